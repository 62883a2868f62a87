using System.Collections;

namespace Astrofall.Engine.Tests.Core;

public class DeferredWorkTests
{
    private const float Frame = 1f / 60f;

    private sealed class Caller : Component
    {
        public readonly List<string> Calls = new();
        private void First() => Calls.Add("First");
        private void Second() => Calls.Add("Second");
        private void Again()
        {
            Calls.Add("Again");
            if (Calls.Count < 3) Invoke(nameof(Again), 0.1f);
        }
    }

    [Fact]
    public void Timed_calls_fire_in_due_order_after_their_delay()
    {
        var scene = SceneSetup.Create();
        var c = new SceneObject(scene, "c").AddComponent<Caller>();
        c.Invoke("Second", 0.2f);
        c.Invoke("First", 0.1f);

        for (int i = 0; i < 5; i++) scene.Tick(Frame); // 0.083 s
        Assert.Empty(c.Calls);
        for (int i = 0; i < 3; i++) scene.Tick(Frame); // 0.133 s
        Assert.Equal(new[] { "First" }, c.Calls);
        for (int i = 0; i < 5; i++) scene.Tick(Frame); // 0.217 s
        Assert.Equal(new[] { "First", "Second" }, c.Calls);
    }

    [Fact]
    public void Timed_calls_reschedule_themselves_and_skip_destroyed_objects()
    {
        var scene = SceneSetup.Create();
        var c = new SceneObject(scene, "c").AddComponent<Caller>();
        c.Invoke("Again", 0f);
        for (int i = 0; i < 60; i++) scene.Tick(Frame);
        Assert.Equal(3, c.Calls.Count);

        var doomed = new SceneObject(scene, "d").AddComponent<Caller>();
        doomed.Invoke("Second", 0.1f);
        scene.Destroy(doomed.SceneObject);
        for (int i = 0; i < 20; i++) scene.Tick(Frame);
        Assert.Empty(doomed.Calls);
        Assert.Throws<MissingMethodException>(() => c.Invoke("NoSuchMethod", 1f));
    }

    /// <summary>Hundreds of pending calls with many ties: each frame runs exactly the due ones, by
    /// due time and then in the order they were made; a call made while they run waits a frame.</summary>
    [Fact]
    public void Many_timed_calls_run_by_due_time_then_by_order_made()
    {
        var scene = SceneSetup.Create();
        var c = new SceneObject(scene, "c").AddComponent<Caller>();
        var random = new Random(5);
        var ran = new List<int>();
        int frames = 0, frameOfFirst = -1, frameOfLate = -1;
        var expected = new List<(float Due, int Order)>();
        for (int i = 0; i < 400; i++)
        {
            int order = i;
            float delay = random.Next(0, 12) * 0.05f; // whole steps of 0.05 s: lots of equal due times
            expected.Add((delay, order));
            scene.TimedCalls.Schedule(c, () =>
            {
                ran.Add(order);
                if (order != 0) return;
                frameOfFirst = frames;
                scene.TimedCalls.Schedule(c, () => { ran.Add(-1); frameOfLate = frames; }, 0f);
            }, delay);
        }
        while (scene.TimedCalls.PendingCount > 0 && frames++ < 100)
        {
            int before = ran.Count;
            scene.Tick(Frame);
            float now = scene.Clock.Time;
            for (int k = before; k < ran.Count; k++)
                if (ran[k] >= 0) Assert.True(expected[ran[k]].Due <= now + 1e-6f);
        }
        Assert.Equal(frameOfFirst + 1, frameOfLate);
        ran.Remove(-1);
        var sorted = expected.OrderBy(e => e.Due).ThenBy(e => e.Order).Select(e => e.Order).ToList();
        Assert.Equal(sorted, ran);
        Assert.Equal(0, scene.TimedCalls.PendingCount);
    }

    [Fact]
    public void Timed_calls_still_fire_on_inactive_objects()
    {
        var scene = SceneSetup.Create();
        var c = new SceneObject(scene, "c").AddComponent<Caller>();
        c.Invoke("Second", 0.05f);
        c.SceneObject.SetActive(false);
        for (int i = 0; i < 5; i++) scene.Tick(Frame);
        Assert.Equal(new[] { "Second" }, c.Calls);
    }

    private sealed class Runner : Component
    {
        public readonly List<string> Steps = new();
        private static readonly WaitForSeconds s_half = new(0.5f);

        public IEnumerator WaitSeconds()
        {
            Steps.Add("start " + Time.FrameCount);
            yield return s_half;
            Steps.Add("after wait " + Time.FrameCount);
        }

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Steps.Add("frame " + Time.FrameCount);
                yield return null;
            }
        }

        public IEnumerator EndOfFrame()
        {
            Steps.Add("begin");
            yield return WaitForEndOfFrame.Instance;
            Steps.Add("end of frame " + Time.FrameCount);
        }

        protected internal override void LateUpdate() => Steps.Add("late " + Time.FrameCount);
    }

    [Fact]
    public void Routine_waits_scaled_seconds()
    {
        var scene = SceneSetup.Create();
        var r = new SceneObject(scene, "r").AddComponent<Runner>();
        scene.Tick(Frame); // frame 0 done
        r.Steps.Clear();
        r.StartRoutine(r.WaitSeconds());
        Assert.Equal(new[] { "start 1" }, r.Steps);

        scene.Clock.TimeScale = 0.5f;
        for (int i = 0; i < 59; i++) scene.Tick(Frame);
        Assert.DoesNotContain(r.Steps, s => s.StartsWith("after"));
        scene.Tick(Frame);
        scene.Tick(Frame);
        Assert.Contains(r.Steps, s => s.StartsWith("after"));
    }

    [Fact]
    public void Routine_stops_by_handle_and_on_deactivation()
    {
        var scene = SceneSetup.Create();
        var r = new SceneObject(scene, "r").AddComponent<Runner>();
        var handle = r.StartRoutine(r.EveryFrame());
        scene.Tick(Frame);
        scene.Tick(Frame);
        Assert.Equal(new[] { "frame 0", "frame 1" }, r.Steps.Where(s => s.StartsWith("frame")));

        r.StopRoutine(handle);
        Assert.False(handle.IsRunning);
        scene.Tick(Frame);
        Assert.Equal(2, r.Steps.Count(s => s.StartsWith("frame")));

        var second = r.StartRoutine(r.EveryFrame());
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        scene.Tick(Frame);
        Assert.False(second.IsRunning);
        Assert.Equal(3, r.Steps.Count(s => s.StartsWith("frame")));
    }

    [Fact]
    public void End_of_frame_resumes_after_late_update_of_the_same_frame()
    {
        var scene = SceneSetup.Create();
        var r = new SceneObject(scene, "r").AddComponent<Runner>();
        scene.Tick(Frame);
        r.Steps.Clear();
        r.StartRoutine(r.EndOfFrame());
        scene.Tick(Frame);
        Assert.Equal(new[] { "begin", "late 1", "end of frame 1" }, r.Steps);
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused()
    {
        var scene = SceneSetup.Create();
        var r = new SceneObject(scene, "r").AddComponent<Runner>();
        r.SceneObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => r.StartRoutine(r.EveryFrame()));
    }
}
