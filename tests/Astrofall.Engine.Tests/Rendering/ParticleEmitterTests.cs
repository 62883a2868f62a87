/*
 * Runs particle emitters in a headless host with frames of 0.1 s and checks how many particles
 * live, where they are drawn and when the effect ends. Make builds the host, a camera and an
 * emitter, applying a test's settings before the emitter's object becomes active. Tests about
 * counts read the emitter itself, while tests about positions swap in a RecordingBackend before
 * stepping and work back from the recorded quads. Expected numbers follow from the frame length,
 * so changing it alters most of them.
 */
using System.Numerics;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    /// <summary>
    /// Builds an emitter that emits nothing unless the setup adds bursts or a rate, with particles
    /// living 10 s so that they outlast the short runs. The camera's half height of 10 units on 200
    /// pixels gives 10 pixels per unit.
    /// </summary>
    private static (HeadlessHost Host, ParticleEmitter Emitter) Make(int seed = 1, Action<ParticleEmitter>? setup = null)
    {
        var host = new HeadlessHost(100, 200, seed, frameDelta: 0.1f);
        var camera = new SceneObject(host.Scene, "camera").AddComponent<Camera>();
        camera.OrthographicSize = 10f;
        var o = new SceneObject(host.Scene, "fx");
        // Kept inactive while it is set up, so that an effect playing on awake starts with the
        // finished settings and not with the defaults.
        o.SetActive(false);
        var e = o.AddComponent<ParticleEmitter>();
        e.StartLifetime = FloatRange.Constant(10f);
        e.EmissionRate = 0f;
        setup?.Invoke(e);
        o.SetActive(true);
        return (host, e);
    }

    /// <summary>
    /// The counts come from the cycle's length. Looping for 25 frames is 2.5 s, so a burst of 4 at
    /// time 0 fires at 0, 1 and 2 s and gives 12. A one-shot of 2 s at rate 10 stops at 20 though 3
    /// s pass, and rate 5 for 1 s plus a burst of 3 gives 8.
    /// </summary>
    public static TheoryData<string, float, bool, float, (float, int)[], int, int> Counts => new()
    {
        // name, duration, looping, rate, bursts, frames of 0.1 s, expected live particles
        { "one burst at the start", 1f, false, 0f, new[] { (0f, 12) }, 3, 12 },
        { "bursts fire once each", 1f, false, 0f, new[] { (0f, 5), (0.45f, 7) }, 20, 12 },
        { "a burst past the duration never fires", 1f, false, 0f, new[] { (1.5f, 9) }, 20, 0 },
        { "looping repeats the bursts", 1f, true, 0f, new[] { (0f, 4) }, 25, 12 },
        { "rate over a one-shot cycle", 2f, false, 10f, System.Array.Empty<(float, int)>(), 30, 20 },
        { "rate and burst together", 1f, false, 5f, new[] { (0.5f, 3) }, 15, 8 },
        { "the store caps the count", 1f, false, 0f, new[] { (0f, 500) }, 1, 50 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Emits_the_bursts_and_rate_of_its_cycles(string name, float duration, bool looping, float rate, (float, int)[] bursts, int frames, int expected)
    {
        var (host, e) = Make(setup: e =>
        {
            e.Duration = duration;
            e.Looping = looping;
            e.EmissionRate = rate;
            e.MaxParticles = 50;
            foreach (var (time, count) in bursts) e.AddBurst(time, count);
        });

        host.Step(frames);

        Assert.True(expected == e.ParticleCount, $"{name}: expected {expected}, got {e.ParticleCount}");
    }

    /// <summary>
    /// Returns one corner of each quad in drawing order, over three frames. Comparing two such
    /// lists therefore compares the order and the movement of the particles as well as where they
    /// started.
    /// </summary>
    private static List<Vector2> Positions(int seed)
    {
        var (host, _) = Make(seed, e => e.AddBurst(0f, 20));
        var backend = new RecordingBackend(100, 200);
        host.Backend = backend;
        host.Step(3);
        return backend.Quads.Select(q => q.P0).ToList();
    }

    [Fact]
    public void The_same_seed_throws_the_same_particles()
    {
        var first = Positions(7);
        Assert.Equal(60, first.Count); // 20 particles drawn in each of 3 frames
        Assert.Equal(first, Positions(7));
        Assert.NotEqual(first, Positions(8));
    }

    [Fact]
    public void Emitting_uses_none_of_the_games_random_numbers()
    {
        var (host, _) = Make(3, e => e.AddBurst(0f, 30));
        host.Step(2);
        // A fresh generator with the host's seed must give the same first number as the scene's
        // generator. Had throwing the 30 particles drawn from the scene's generator, it would be
        // further along its sequence.
        Assert.Equal(new GameRandom(3).Range(0, 1_000_000), host.Scene.Random.Range(0, 1_000_000));
    }

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(45f, 30f, 1f)]
    [InlineData(-90f, 180f, 0.5f)]
    public void Particles_start_on_the_shapes_arc_and_fly_outward(float rotation, float arc, float thickness)
    {
        var (host, e) = Make(setup: e =>
        {
            e.ShapeRadius = 2f;
            e.ShapeArc = arc;
            e.ShapeRotation = rotation;
            e.RadiusThickness = thickness;
            e.StartSpeed = FloatRange.Constant(1f);
            e.AddBurst(0f, 200);
            e.MaxParticles = 200;
        });
        e.Transform.LocalPosition = new Vector3(3f, -1f, 0f);
        var backend = new RecordingBackend(100, 200);
        host.Backend = backend;

        host.Step(); // a burst is thrown after the frame's movement, so it is drawn where it started

        Assert.Equal(200, backend.Quads.Count);
        var view = WorldView.Of(host.Scene.MainCamera!, 100, 200);
        foreach (var q in backend.Quads)
        {
            // P0 and P2 are opposite corners, so their midpoint is the particle's centre. Dividing
            // by the pixels per unit and flipping y, which runs downward on the target, gives the
            // offset from the emitter in world units.
            var centreOnTarget = (q.P0 + q.P2) * 0.5f;
            var offset = (centreOnTarget - view.ToTarget(new Vector2(3f, -1f))) / view.PixelsPerUnit;
            offset.Y = -offset.Y;
            float distance = offset.Length();
            // The thickness sets how far inward from the radius of 2 particles may start: 0 allows
            // the rim alone, 0.5 distances from 1 to 2, and 1 the whole disc.
            Assert.InRange(distance, 2f * (1f - thickness) - 1e-3f, 2f + 1e-3f);
            // The small addition keeps an angle that rounding put just below the arc's start from
            // wrapping round to nearly 360. The upper bound below is widened to make up for it.
            float angle = MathUtil.Repeat(MathUtil.Atan2Deg(offset.Y, offset.X) - rotation + 1e-3f, 360f);
            Assert.InRange(angle, 0f, arc + 2e-3f);
        }
    }

    [Fact]
    public void Gravity_speed_and_lifetime_move_and_end_the_particles()
    {
        var (host, e) = Make(setup: e =>
        {
            e.ShapeRadius = 0f;
            e.ShapeArc = 0f; // straight along x
            e.StartSpeed = FloatRange.Constant(2f);
            e.StartLifetime = FloatRange.Constant(0.45f);
            e.Gravity = new Vector2(0f, -10f);
            e.Looping = false;
            e.Duration = 0.3f;
            e.AddBurst(0f, 1);
        });
        var backend = new RecordingBackend(100, 200);
        host.Backend = backend;

        host.Step(3); // thrown in frame 1, then moved twice by 0.1 s with semi-implicit steps
        var view = WorldView.Of(host.Scene.MainCamera!, 100, 200);
        var centre = (backend.Quads[^1].P0 + backend.Quads[^1].P2) * 0.5f;
        // Speed changes before position: the y velocity is -1 and then -2, so y goes to -0.1 and
        // then -0.3, while x gains 0.2 twice.
        Assert.True(Vector2.Distance(view.ToTarget(new Vector2(0.4f, -0.3f)), centre) < 1e-2f, $"at {centre}");
        // After frame 6 the particle has aged 0.5 s, past its 0.45 s, and the 0.3 s cycle is over
        // too.
        host.Step(3);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Play_stop_clear_and_emit_control_the_effect()
    {
        var (host, e) = Make(setup: e =>
        {
            e.PlayOnAwake = false;
            e.EmissionRate = 10f;
        });
        host.Step(5);
        Assert.False(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);

        e.Emit(3);
        Assert.Equal(3, e.ParticleCount);
        e.Play();
        host.Step(5);
        Assert.True(e.IsPlaying);
        // Three emitted by hand while stopped, plus 0.5 s at 10 per second.
        Assert.Equal(8, e.ParticleCount);

        e.Stop();
        host.Step(5);
        Assert.False(e.IsPlaying);
        // Stopping ends emission but leaves the particles, so the effect stays alive until they
        // die or are cleared.
        Assert.True(e.IsAlive);
        Assert.Equal(8, e.ParticleCount);
        e.Clear();
        Assert.False(e.IsAlive);
    }

    [Fact]
    public void A_one_shot_that_destroys_itself_goes_when_its_last_particle_dies()
    {
        var (host, e) = Make(setup: e =>
        {
            e.Looping = false;
            e.Duration = 0.5f;
            e.StartLifetime = FloatRange.Constant(1f);
            e.AddBurst(0f, 5);
            e.DestroyWhenFinished = true;
        });
        // The burst is thrown in frame 1, so after 10 frames the particles are 0.9 s old and still
        // live. Two more frames take them past their lifetime of 1 s.
        host.Step(10);
        Assert.False(e.SceneObject.IsDestroyed);
        host.Step(2);
        Assert.True(e.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Reactivating_a_play_on_awake_effect_starts_it_afresh()
    {
        var (host, e) = Make(setup: e =>
        {
            e.Looping = false;
            e.AddBurst(0f, 4);
        });
        host.Step(15);
        Assert.False(e.IsEmitting);
        e.SceneObject.SetActive(false);
        e.SceneObject.SetActive(true);
        host.Step();
        Assert.True(e.IsEmitting);
        // The first four particles live 10 s and would still be here, so 4 and not 8 shows that
        // the restart dropped them.
        Assert.Equal(4, e.ParticleCount);
    }
}
