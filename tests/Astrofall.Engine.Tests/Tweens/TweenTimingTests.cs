/*
 * Tests when tweens start, loop, complete and stop, and which callbacks run on the way. Time moves
 * only when a test steps its scene, in frames of 1/16 s, so a tween's state can be checked on the
 * exact frame where it should change. Callbacks count calls or record values in captured locals,
 * which shows both that something happened and that it did not happen twice. Two small components
 * stand at the receiving end of completion calls made by method name.
 */
using System.Numerics;
using Astrofall.Engine.Tweens;

namespace Astrofall.Engine.Tests.Tweens;

public class TweenTimingTests
{
    private sealed class Listener : Component
    {
        public int Done;
        /// <summary>
        /// Private on purpose for the test: OnComplete gets only the name, so its lookup has to
        /// find non-public methods too.
        /// </summary>
        private void Finished() => Done++;
    }

    [Fact]
    public void A_tween_without_settings_lasts_one_second_with_ease_out_expo()
    {
        var s = new TweenTestScene();
        float seen = float.NaN;
        int completed = 0;
        var tween = Tween.Value(s.Object(), 0f, 10f).OnUpdate(v => seen = v).OnComplete(() => completed++);

        s.Seconds(0.5f);
        // Ease-out-expo is 1 - 2^(-10t), which at t = 0.5 gives 1 - 1/32 = 0.96875.
        Assert.Equal(10f * 0.96875f, seen, 3);
        // Seven more frames bring the total to 15 of 16, so the tween must still be running; the
        // next frame ends it.
        s.Seconds(0.4375f);
        Assert.True(tween.IsRunning);
        s.Seconds(0.0625f);
        Assert.False(tween.IsRunning);
        Assert.Equal(10f, seen);
        // A further second after the end would reveal a second completion call or a tween left in
        // the scene's list.
        s.Seconds(1f);
        Assert.Equal(1, completed);
        Assert.Equal(0, s.Scene.Tweens.Count);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_when_the_delay_is_over()
    {
        var s = new TweenTestScene();
        var o = s.Object();
        Tween.MoveLocal(o, new Vector3(10, 0, 0)).SetEase(Ease.Linear).SetDelay(0.5f);

        s.Seconds(0.25f);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        // Moved during the delay, so the tween must start from x = 2 and not from the 0 it had
        // when created. A quarter of the way to 10 is then 2 + 8 * 0.25 = 4, and the end comes at
        // 0.5 + 1 = 1.5 s.
        o.Transform.LocalPosition = new Vector3(2, 0, 0);
        s.Seconds(0.25f);
        Assert.Equal(new Vector3(2, 0, 0), o.Transform.LocalPosition);
        s.Seconds(0.25f);
        Assert.Equal(4f, o.Transform.LocalPosition.X, 4);
        s.Seconds(0.75f);
        Assert.Equal(new Vector3(10, 0, 0), o.Transform.LocalPosition);
    }

    // Value 0 -> 1 over 0.5 s, linear, sampled every 0.25 s; the last sample is after the end.
    [Theory]
    [InlineData(LoopMode.None, 3, new[] { 0.5f, 1f, 1f }, 2)]
    [InlineData(LoopMode.Loop, 3, new[] { 0.5f, 0f, 0.5f, 0f, 0.5f, 1f, 1f }, 6)]
    [InlineData(LoopMode.PingPong, 3, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 1f }, 6)]
    [InlineData(LoopMode.PingPong, 2, new[] { 0.5f, 1f, 0.5f, 0f, 0f }, 4)]
    [InlineData(LoopMode.PingPong, -1, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f, 0f, 0.5f }, -1)]
    [InlineData(LoopMode.Loop, -1, new[] { 0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0.5f }, -1)]
    public void Loops_restart_or_swing_back_and_complete_once_after_their_count(
        LoopMode mode, int loops, float[] expected, int completesAtSample)
    {
        var s = new TweenTestScene();
        var completedAt = new List<int>();
        // Declared outside the loop so the completion callback, which captures it, records the
        // sample during which it ran.
        int sample = 0;
        var tween = Tween.Value(s.Object(), 0f, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, mode)
            .OnComplete(() => completedAt.Add(sample));

        var seen = new float[expected.Length];
        for (sample = 1; sample <= expected.Length; sample++)
        {
            s.Seconds(0.25f);
            // A Loop cycle that is followed by another already reads 0 at its boundary, while the
            // last one stays at 1. PingPong counts legs, not round trips: two loops are there and
            // back, so they complete after 1 s, at sample 4, with the value at 0. LoopMode.None
            // ignores the count of 3 and completes at sample 2.
            seen[sample - 1] = tween.Current;
        }

        Assert.Equal(expected, seen);
        // Comparing the whole list checks the moment and the number of calls together; a negative
        // completesAtSample means the tween is endless, so the list must stay empty.
        Assert.Equal(completesAtSample < 0 ? Array.Empty<int>() : new[] { completesAtSample }, completedAt);
        Assert.Equal(completesAtSample < 0, tween.IsRunning);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1e-7f)]
    public void An_endless_tween_of_no_length_ends_a_cycle_per_frame_without_hanging(float duration)
    {
        var s = new TweenTestScene();
        var tween = Tween.Value(s.Object(), 0f, 1f, duration).SetLoops(-1, LoopMode.PingPong);
        // A 1/16 s frame holds 625,000 cycles of 1e-7 s, and no number of zero-length cycles would
        // use it up, so a frame may finish only one.
        s.Host.Step(3);
        Assert.True(tween.IsRunning);
        Assert.Equal(1f, tween.Current); // three legs done (there, back, there): the way back starts at the end
    }

    [Fact]
    public void Ping_pong_plays_the_easing_backwards_on_the_way_back()
    {
        var s = new TweenTestScene();
        var tween = Tween.Value(s.Object(), 0f, 1f, 1f).SetEase(Ease.InQuad).SetLoops(-1, LoopMode.PingPong);
        s.Seconds(0.25f);
        Assert.Equal(0.0625f, tween.Current, 5);
        s.Seconds(1.5f); // 0.75 into the way back, i.e. at 0.25 of the curve
        // The way back follows the same curve in reverse, 0.25 squared = 0.0625. Easing the return
        // as a forward move would give 1 - 0.75 squared = 0.4375 instead.
        Assert.Equal(0.0625f, tween.Current, 5);
    }

    [Fact]
    public void Completion_by_method_name_reaches_the_component_once_unless_it_is_destroyed()
    {
        var s = new TweenTestScene();
        var listener = s.Object("listener").AddComponent<Listener>();
        Tween.Value(s.Object(), 0f, 1f, 0.25f).OnComplete(listener, "Finished");
        s.Seconds(1f);
        Assert.Equal(1, listener.Done);

        var gone = s.Object("gone").AddComponent<Listener>();
        // The tween belongs to another object that stays alive, so it runs to its end; only the
        // receiver is destroyed, and the call to it must be dropped.
        Tween.Value(s.Object(), 0f, 1f, 0.25f).OnComplete(gone, "Finished");
        s.Scene.Destroy(gone.SceneObject);
        s.Seconds(1f);
        Assert.Equal(0, gone.Done);

        // No frame is stepped: the name is looked up when OnComplete is called, so a wrong one
        // fails there and not at the end of the tween.
        Assert.Throws<MissingMethodException>(() => Tween.Value(s.Object(), 0f, 1f).OnComplete(listener, "NoSuchMethod"));
    }

    private sealed class Shuttle : Component
    {
        public Vector3[] Points = [];
        public float Speed = 1f;
        public int Index;
        public readonly List<(float time, Vector3 at)> Arrivals = new();

        /// <summary>
        /// Starts the leg to the next point, wrapping after the last, and takes its duration from
        /// the distance between the two points. The tween itself starts from the object's position,
        /// so the object must already be at Points[Index]. Points must not be empty.
        /// </summary>
        public void MoveToNext()
        {
            var from = Points[Index];
            Index = (Index + 1) % Points.Length;
            var to = Points[Index];
            Tween.MoveLocal(SceneObject, to, Vector3.Distance(from, to) / Speed)
                .SetEase(Ease.InOutSine)
                .OnComplete(this, nameof(Arrived));
        }

        private void Arrived()
        {
            Arrivals.Add((Time.UnscaledTime, Transform.LocalPosition));
            // Starting the next leg from inside the completion call keeps the shuttle going
            // without end.
            MoveToNext();
        }
    }

    [Fact]
    public void A_tween_started_from_a_completion_call_chains_legs_without_losing_time()
    {
        var s = new TweenTestScene();
        var shuttle = s.Object().AddComponent<Shuttle>();
        shuttle.Points = [new(0, 0, 0), new(2, 0, 0), new(2, 2, 0), new(2, 2, 0)];
        shuttle.Speed = 4f; // legs of 0.5 s, 0.5 s, 0 s, then 0.707 s back to the start
        shuttle.MoveToNext();

        s.Seconds(1.5f);

        Assert.Equal(new Vector3(2, 0, 0), shuttle.Arrivals[0].at);
        Assert.Equal(0.5f, shuttle.Arrivals[0].time, 4);
        Assert.Equal(new Vector3(2, 2, 0), shuttle.Arrivals[1].at);
        Assert.Equal(1f, shuttle.Arrivals[1].time, 4);
        // The zero-length leg ends one frame later (a tween made by a callback starts next frame).
        Assert.Equal(new Vector3(2, 2, 0), shuttle.Arrivals[2].at);
        Assert.Equal(1f + TweenTestScene.Frame, shuttle.Arrivals[2].time, 4);
        // The fourth leg began at 1.0625 s and needs 0.707 s, so it is still under way at 1.5 s.
        Assert.Equal(3, shuttle.Arrivals.Count);
    }

    [Fact]
    public void Stop_all_freezes_or_completes_only_the_tweens_of_that_object()
    {
        var s = new TweenTestScene();
        var a = s.Object("a");
        var b = s.Object("b");
        int completed = 0;
        Tween.ScaleLocal(a, new Vector3(2, 2, 2)).SetEase(Ease.Linear).SetLoops(-1, LoopMode.PingPong);
        Tween.MoveLocal(a, new Vector3(4, 0, 0)).SetEase(Ease.Linear).OnComplete(() => completed++);
        var other = Tween.MoveLocal(b, new Vector3(4, 0, 0)).SetEase(Ease.Linear);

        s.Seconds(0.25f);
        Tween.StopAll(a);
        s.Seconds(0.25f);
        // A quarter second in, scale is 1 + 0.25 and x is 4 * 0.25 = 1; unchanged values after
        // another quarter second show that both tweens froze, while b went on to 2.
        Assert.Equal(new Vector3(1.25f), a.Transform.LocalScale);
        Assert.Equal(1f, a.Transform.LocalPosition.X, 5);
        Assert.False(Tween.IsTweening(a));
        Assert.Equal(0, completed);
        Assert.True(other.IsRunning);
        Assert.Equal(2f, b.Transform.LocalPosition.X, 5);

        Tween.MoveLocal(a, new Vector3(-3, 0, 0)).OnComplete(() => completed++);
        // No frame runs between start and stop, so completing must itself write the end value and
        // call OnComplete.
        Tween.StopAll(a, complete: true);
        Assert.Equal(new Vector3(-3, 0, 0), a.Transform.LocalPosition);
        Assert.Equal(1, completed);
        Assert.True(other.IsRunning);
    }

    [Fact]
    public void Destroying_an_object_stops_its_tweens_and_those_of_its_children_silently()
    {
        var s = new TweenTestScene();
        var parent = s.Object("parent");
        var child = s.Object("child", parent);
        int calls = 0;
        var own = Tween.MoveLocal(parent, Vector3.One).OnUpdate(_ => calls++).OnComplete(() => calls++);
        var childs = Tween.Value(child, 0f, 1f).OnUpdate(_ => calls++).OnComplete(() => calls++);
        s.Seconds(0.25f);
        int before = calls;

        s.Scene.Destroy(parent);
        // Both tweens stop within Destroy, before another frame is stepped; the later frames show
        // that no callback follows.
        Assert.False(own.IsRunning);
        Assert.False(childs.IsRunning);
        s.Seconds(2f);
        Assert.Equal(before, calls);
        Assert.Equal(0, s.Scene.Tweens.Count);

        // Starting a tween on a destroyed object still returns a tween, one that is not running,
        // and stopping it must not throw.
        var late = Tween.MoveLocal(child, Vector3.One);
        Assert.False(late.IsRunning);
        late.Stop(complete: true);
    }

    [Fact]
    public void An_object_can_destroy_itself_from_its_tween_callbacks()
    {
        var s = new TweenTestScene();
        var star = s.Object("star");
        var fade = s.Object("fade", star);
        // The default ease leaves 2^-1.25, about 0.42, after the first frame, so the parent is
        // destroyed from inside its child's update, while the tweens are being stepped.
        Tween.Value(fade, 1f, 0f, 0.5f).OnUpdate(v => { if (v < 0.5f) s.Scene.Destroy(star); });
        Tween.MoveLocal(star, Vector3.One, 0.5f).OnComplete(() => s.Scene.Destroy(star));
        s.Seconds(1f);
        Assert.True(star.IsDestroyed);
        Assert.Equal(0, s.Scene.Tweens.Count);
    }

    [Fact]
    public void Tweens_keep_running_while_their_object_is_inactive()
    {
        var s = new TweenTestScene();
        var o = s.Object();
        int completed = 0;
        Tween.MoveLocal(o, new Vector3(1, 0, 0), 0.5f).OnComplete(() => completed++);
        o.SetActive(false);
        s.Seconds(0.5f);
        Assert.Equal(new Vector3(1, 0, 0), o.Transform.LocalPosition);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Time_scale_slows_tweens()
    {
        var s = new TweenTestScene();
        var tween = Tween.Value(s.Object(), 0f, 1f).SetEase(Ease.Linear);
        // Set after the tween was made, so the scale has to be applied as frames pass: one second
        // stepped is half a second for the tween.
        s.Scene.Clock.TimeScale = 0.5f;
        s.Seconds(1f);
        Assert.Equal(0.5f, tween.Current, 4);
    }
}
