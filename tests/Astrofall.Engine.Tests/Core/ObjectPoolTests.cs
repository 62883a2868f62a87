/*
 * Checks how a scene's pool hands out, takes back and reserves clones of a template. Pooled clones
 * come from Take or Reserve and go back through Release, or by themselves when a one-shot emitter
 * finishes. The tests follow a clone by reference, by the pool's free count and by the wake and
 * enable counts its component keeps. One test plays a particle burst over and over on a headless
 * host and measures the bytes the thread allocates, once the first runs have warmed the path.
 */
using System.Numerics;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Tests.Core;

[Collection(AllocationCollection.Name)]
public class ObjectPoolTests
{
    private sealed class Wakes : Component
    {
        /// <summary>
        /// Awake runs once in a clone's life and OnEnable at each activation, so the pair tells a
        /// reused clone (1, 2) from a fresh one (1, 1).
        /// </summary>
        public int Enables, Wakings;
        protected internal override void Awake() => Wakings++;
        protected internal override void OnEnable() => Enables++;
    }

    private static readonly Template Popup = new("Popup", root =>
    {
        // A scale other than one, so that a clone put back to the recipe's pose differs from one
        // merely reset to unit scale.
        root.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        root.AddComponent<Wakes>();
    });

    [Fact]
    public void A_released_clone_is_taken_again_with_the_recipe_pose_and_woken_under_its_new_parent()
    {
        var scene = SceneSetup.Create();
        var a = new SceneObject(scene, "a");
        var b = new SceneObject(scene, "b");
        var first = scene.Pool.Take(Popup, a.Transform);
        // Move and rescale the clone away from its recipe, or the pose checks after the second
        // Take would prove nothing.
        first.Transform.LocalPosition = new Vector3(5f, 6f, 0f);
        first.Transform.LocalScale = Vector3.One;
        var wakes = first.GetComponent<Wakes>()!;
        Assert.Equal((1, 1), (wakes.Wakings, wakes.Enables));

        scene.Pool.Release(first);
        Assert.False(first.ActiveInHierarchy);
        Assert.Equal(0, a.Transform.ChildCount);
        Assert.DoesNotContain(first, scene.AllObjects()); // waits out of the scene's sight
        Assert.Equal(1, scene.Pool.FreeCount(Popup));

        var again = scene.Pool.Take(Popup, b.Transform);
        Assert.Same(first, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(b.Transform, again.Transform.Parent);
        Assert.Equal(Vector3.Zero, again.Transform.LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 1f), again.Transform.LocalScale);
        // Reuse enables the component a second time but does not wake it again.
        Assert.Equal((1, 2), (wakes.Wakings, wakes.Enables));
        Assert.NotSame(again, scene.Pool.Take(Popup, b.Transform)); // the pool was empty: a new clone
    }

    [Fact]
    public void Releasing_what_the_pool_did_not_make_destroys_it_and_a_destroyed_clone_is_never_handed_out()
    {
        var scene = SceneSetup.Create();
        var loose = scene.Instantiate(Popup);
        scene.Pool.Release(loose);
        Assert.True(loose.IsDestroyed);

        var clone = scene.Pool.Take(Popup);
        scene.Pool.Release(clone);
        // The clone is destroyed while it waits in the pool, so the next Take has to pass it over.
        scene.Destroy(clone);
        Assert.NotSame(clone, scene.Pool.Take(Popup));
    }

    [Fact]
    public void A_pooled_one_shot_burst_goes_back_when_it_ends_and_bursts_again_without_allocating()
    {
        var host = new HeadlessHost(100, 200, seed: 3, frameDelta: 0.1f);
        new SceneObject(host.Scene, "camera").AddComponent<Camera>();
        var holder = new SceneObject(host.Scene, "holder");
        var burst = new Template("Burst", root =>
        {
            var e = root.AddComponent<ParticleEmitter>();
            e.Looping = false;
            e.Duration = 0.1f;
            // With no steady emission the burst at time 0 is the only source, which makes the
            // particle count exactly 10.
            e.EmissionRate = 0f;
            e.StartLifetime = FloatRange.Constant(0.25f);
            e.AddBurst(0f, 10);
            e.DestroyWhenFinished = true;
        });
        int wrong = 0; // counted rather than asserted inside: the assertions allocate
        void Once()
        {
            var o = host.Scene.Pool.Take(burst, holder.Transform);
            o.Transform.Position = new Vector3(1f, 2f, 0f);
            host.Step();
            if (o.GetComponent<ParticleEmitter>()!.ParticleCount != 10) wrong++;
            // The burst needs 0.1 s of duration and 0.25 s of particle life. Five more frames of
            // 0.1 s take it past both, so the clone is back before the next Take.
            host.Step(5);
            if (holder.Transform.ChildCount != 0) wrong++; // finished: back in the pool
        }
        // The first run builds the clone and the second takes the reuse path, so what either sets
        // up once stays out of the measure.
        Once();
        Once();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Once();
        // Read the counter before any assertion runs, since assertions allocate too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, wrong);
        Assert.Equal(0, allocated);
        // One clone served all seven runs; a second one made on the way would be waiting here as
        // well.
        Assert.Equal(1, host.Scene.Pool.FreeCount(burst));
    }

    [Fact]
    public void Reserved_clones_are_woken_once_ahead_then_wait_and_are_the_ones_taken_until_they_run_out()
    {
        var scene = SceneSetup.Create();
        var holder = new SceneObject(scene, "holder");
        scene.Pool.Reserve(Popup, 3);
        // Reserve tops up to a number rather than adding to it: 3 and then 2 leaves 3 waiting, not
        // 5.
        scene.Pool.Reserve(Popup, 2); // already enough
        Assert.Equal(3, scene.Pool.FreeCount(Popup));
        Assert.DoesNotContain(scene.AllObjects(), o => o.Name == "Popup");

        var taken = new List<SceneObject>();
        for (int i = 0; i < 3; i++) taken.Add(scene.Pool.Take(Popup, holder.Transform));

        Assert.Equal(0, scene.Pool.FreeCount(Popup)); // all three came from the pool: none was made
        Assert.Equal(3, taken.Distinct().Count());
        // Woken once when reserved (so what waking makes is made then), enabled again when taken.
        Assert.All(taken, o => Assert.Equal((1, 2), (o.GetComponent<Wakes>()!.Wakings, o.GetComponent<Wakes>()!.Enables)));
        Assert.All(taken, o => Assert.Equal(new Vector3(2f, 2f, 1f), o.Transform.LocalScale));
        var fourth = scene.Pool.Take(Popup, holder.Transform); // then new ones are made
        Assert.DoesNotContain(fourth, taken);
    }
}
