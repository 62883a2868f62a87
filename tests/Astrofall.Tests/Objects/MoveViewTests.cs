/*
 * Pins down how MoveView carries an obstacle along a path and turns or spins it. Each test builds
 * a Mover, a small headless scene with a parent, a target and a MoveView on the target's child,
 * and then asks for the pose at chosen moments through At. Times are absolute from the start and
 * must rise within a test, because the scene can only be stepped forward. Tolerances allow for
 * whole frames and for the frame that may pass between one leg or turn and the next.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Hosts;
using Astrofall.Levels;

namespace Astrofall.Tests.Objects;

public sealed class MoveViewTests
{
    private sealed class Mover
    {
        public readonly HeadlessHost Host = new();
        public readonly SceneObject Target;
        public readonly MoveView View;

        /// <summary>
        /// The start position is set before Init, since a path of three or more points begins from
        /// wherever the target stands. The view sits on the child but moves the Target it is given.
        /// </summary>
        public Mover(Vector3 start, Vector2[] path, float speed, float[]? angles = null, float rotateTime = 0f, float secondsPerSpin = 0f)
        {
            var parent = new SceneObject(Host.Scene, "Level");
            Target = new SceneObject(Host.Scene, "Obsticle", parent.Transform);
            Target.Transform.LocalPosition = start;
            var holder = new SceneObject(Host.Scene, "ImageAndPhysics", Target.Transform);
            View = holder.AddComponent<MoveView>();
            View.Init(new MoveData([.. path], speed, false, [.. angles ?? []], rotateTime, secondsPerSpin, false, Vector3.Zero), Target);
        }

        public Vector3 Position => Target.Transform.LocalPosition;
        public float Rotation => Target.Transform.LocalRotation;

        /// <summary>Steps to <paramref name="time"/> seconds after the start.</summary>
        public void At(float time)
        {
            // Rounds to whole frames at 60 a second and steps only the difference: At(2.5) after
            // At(2) goes from frame 120 to 150, so 30 steps.
            int frame = (int)MathF.Round(time * 60f);
            Host.Step(frame - m_frames);
            m_frames = frame;
        }

        private int m_frames;
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(2, 0f)]
    [InlineData(2, -1f)]
    public void Too_short_a_path_or_no_speed_leaves_the_obstacle_where_it_is(int points, float speed)
    {
        Vector2[] path = [new(1f, 0f), new(3f, 0f)];
        // The slice gives no point, one point or both, so the last two rows have a usable path and
        // fail on speed alone. The z of 0.25 also survives, as no move flattens it.
        var m = new Mover(new Vector3(0.5f, 0.5f, 0.25f), path[..points], speed);
        m.At(3f);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.25f), m.Position);
    }

    [Fact]
    public void Two_points_are_visited_back_and_forth_each_leg_taking_its_length_over_the_speed()
    {
        var m = new Mover(new Vector3(0f, 0f, 0.5f), [new(0f, 0f), new(2f, 0f)], 1f);
        m.At(1f);
        Assert.Equal(1f, m.Position.X, 2); // half way at half time: eased in and out evenly
        m.At(2f);
        Assert.Equal(new Vector3(2f, 0f, 0f), m.Position); // a path move flattens z
        m.At(2.5f);
        Assert.InRange(m.Position.X, 1.5f, 1.95f); // eased: slow off the mark
        // Each leg is 2 units at speed 1, so the ends fall near 2, 4 and 6 s. Sampling slightly
        // late leaves room for frames spent between legs.
        m.At(4.05f);
        Assert.Equal(0f, m.Position.X, 1);
        m.At(6.1f);
        Assert.Equal(2f, m.Position.X, 1);
    }

    [Fact]
    public void A_closed_path_starts_from_the_obstacle_and_runs_through_its_points_in_turn()
    {
        // The first leg, from the obstacle's own place to B, takes the time of A to B.
        var m = new Mover(new Vector3(5f, 5f, 0f), [new(0f, 0f), new(3f, 0f), new(3f, 4f)], 1f);
        m.At(3.02f);
        Assert.Equal(new Vector2(3f, 0f), Flat(m.Position), new Vector2Comparer(0.01f));
        m.At(7.05f);
        Assert.Equal(new Vector2(3f, 4f), Flat(m.Position), new Vector2Comparer(0.01f));
        m.At(12.1f);
        Assert.Equal(new Vector2(0f, 0f), Flat(m.Position), new Vector2Comparer(0.01f));
    }

    [Fact]
    public void Two_equal_points_make_a_leg_of_no_time_and_the_path_goes_on()
    {
        var m = new Mover(Vector3.Zero, [new(0f, 0f), new(0f, 0f), new(0f, 2f)], 2f);
        m.At(61f / 60f); // a frame for the empty leg, then a second for the real one
        Assert.Equal(new Vector2(0f, 2f), Flat(m.Position), new Vector2Comparer(0.001f));
    }

    [Fact]
    public void Angles_are_turned_to_in_turn_and_round_again()
    {
        // An empty path and no speed leave just the turning: 0 to 90 in the first second, back to
        // 0 in the next, then to 90 again.
        var m = new Mover(Vector3.Zero, [], 0f, [0f, 90f], rotateTime: 1f);
        m.At(0.5f);
        Assert.Equal(45f, m.Rotation, 0);
        // Each turn starts the frame after the one before ends, so allow a frame's turn (1.5 degrees).
        m.At(1f);
        Assert.InRange(m.Rotation, 88.5f, 90f);
        m.At(2f);
        Assert.InRange(m.Rotation, 0f, 1.5f);
        m.At(3f);
        Assert.InRange(m.Rotation, 88.5f, 90f);
    }

    [Theory]
    [InlineData(2f, 90f)]
    [InlineData(-2f, -90f)]
    [InlineData(0f, 0f)]
    public void With_no_angles_the_obstacle_spins_a_full_turn_per_spin_time(float secondsPerSpin, float afterHalfASecond)
    {
        // At 2 s a turn, half a second is a quarter turn, 90 degrees. At 2.5 s the angle must read
        // 90 again, not 450; a negative time spins the other way.
        var m = new Mover(Vector3.Zero, [], 0f, secondsPerSpin: secondsPerSpin);
        m.At(0.5f);
        Assert.Equal(afterHalfASecond, m.Rotation, 1);
        m.At(2.5f);
        Assert.Equal(afterHalfASecond, m.Rotation, 1); // one full turn later, the same angle again
    }

    [Theory]
    [InlineData(new[] { 45f }, 1f)] // a single angle: no turns and no spin
    [InlineData(new[] { 0f, 90f }, 0f)] // turns that take no time: neither
    public void Angles_that_cannot_be_turned_through_stop_the_spin_as_well(float[] angles, float rotateTime)
    {
        // The spin time would give 180 degrees after a second on its own, so a rotation of 0 shows
        // that unusable angles suppress it.
        var m = new Mover(Vector3.Zero, [], 0f, angles, rotateTime, secondsPerSpin: 2f);
        m.At(1f);
        Assert.Equal(0f, m.Rotation);
    }

    [Fact]
    public void Moving_and_turning_run_together_until_stopped()
    {
        var m = new Mover(Vector3.Zero, [new(0f, 0f), new(4f, 0f)], 2f, [0f, 60f], rotateTime: 2f);
        m.At(1f);
        // Both take 2 s, 4 units at speed 2 and 60 degrees in 2 s, so after one second each is
        // half done: 2 and 30.
        Assert.Equal((2f, 30f), (m.Position.X, m.Rotation), new PairComparer(0.05f));

        m.View.StopAllMovements();
        var (x, r) = (m.Position.X, m.Rotation);
        m.At(3f);
        // Compared exactly, because after the stop not even a small drift over two more seconds is
        // allowed.
        Assert.Equal((x, r), (m.Position.X, m.Rotation));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values that count as equal within the tolerance must share a hash code, and a constant
        /// is the simple way to ensure it. PairComparer does the same.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    private sealed class PairComparer(float tolerance) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= tolerance && MathF.Abs(a.Item2 - b.Item2) <= tolerance;
        public int GetHashCode((float, float) v) => 0;
    }
}
