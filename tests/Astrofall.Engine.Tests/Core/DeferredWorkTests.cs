/*
 * Tests work a scene puts off: timed calls, made by method name or as delegates, and routines that
 * resume frame by frame. Each test creates a scene, adds a small component that logs what runs,
 * moves time on with scene.Tick and compares the log with the expected order. Timed calls and
 * routines differ on deactivation: the first still fire, the second stop. Several tests also read
 * the thread's allocation counter around a stretch of work, after a warm-up or a prepared lookup,
 * and so the class belongs to the allocation collection.
 */
using System.Collections;

namespace Astrofall.Engine.Tests.Core;

[Collection(AllocationCollection.Name)]
public class DeferredWorkTests
{
    /// <summary>
    /// A sixtieth is not exact in binary, so the tests check a frame or more to either side of a
    /// due time: a call due at 0.1 s, six frames, is looked for after five and after eight.
    /// </summary>
    private const float Frame = 1f / 60f;

    private sealed class Caller : Component
    {
        public readonly List<string> Calls = new();
        private void First() => Calls.Add("First");
        private void Second() => Calls.Add("Second");
        private void Again()
        {
            Calls.Add("Again");
            // The count is read after the entry is added, so the first two runs schedule another
            // and the third ends the chain.
            if (Calls.Count < 3) Invoke(nameof(Again), 0.1f);
        }
    }

    [Fact]
    public void Timed_calls_fire_in_due_order_after_their_delay()
    {
        var scene = SceneSetup.Create();
        var c = new SceneObject(scene, "c").AddComponent<Caller>();
        // Scheduled first but due last, so order of scheduling alone would give the wrong log.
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
        // Destroyed while its call is still pending; the 20 ticks that follow go well past the 0.1
        // s delay, so an empty log means the call was dropped and not merely late.
        scene.Destroy(doomed.SceneObject);
        for (int i = 0; i < 20; i++) scene.Tick(Frame);
        Assert.Empty(doomed.Calls);
        // An unknown name fails at once in Invoke, not a second later when the call would be due.
        Assert.Throws<MissingMethodException>(() => c.Invoke("NoSuchMethod", 1f));
    }

    private class Lettered : Component
    {
        public readonly List<string> Calls = new();
        private void A() => Calls.Add("A");
        private void B() => Calls.Add("B");
        private void C() => Calls.Add("C");
        private void D() => Calls.Add("D");
        private void E() => Calls.Add("E");
        private void F() => Calls.Add("F");
        private void G() => Calls.Add("G");
        private void H() => Calls.Add("H");
        private void I() => Calls.Add("I");
        private void J() => Calls.Add("J");
    }

    /// <summary>
    /// Shares the method name A with Lettered, so a lookup remembered by name without its type
    /// would reach the wrong method.
    /// </summary>
    private sealed class OtherLettered : Component
    {
        public readonly List<string> Calls = new();
        private void A() => Calls.Add("other A");
    }

    [Fact]
    public void A_named_call_reaches_the_method_named_whatever_string_carries_the_name()
    {
        var scene = SceneSetup.Create();
        var c = new SceneObject(scene, "c").AddComponent<Lettered>();
        var other = new SceneObject(scene, "o").AddComponent<OtherLettered>();
        const string names = "ABCDEFGHIJ";
        var expected = new List<string>();
        // Each name as a literal and as a string built anew, twice over, more names than a type keeps at hand.
        for (int round = 0; round < 2; round++)
            foreach (char n in names)
            {
                // This call and the next pass equal text in separate string objects, so the lookup
                // has to match by content and not by reference alone.
                c.Invoke(n.ToString(), 0f);
                c.Invoke(new string(n, 1), 0f);
                expected.Add(n.ToString());
                expected.Add(n.ToString());
            }
        other.Invoke("A", 0f);
        scene.Tick(Frame);

        Assert.Equal(expected, c.Calls);
        Assert.Equal(["other A"], other.Calls);
    }

    /// <summary>Hundreds of pending calls with many ties: each frame runs exactly the due ones, by
    /// due time and then in the order they were made; a call made while they run waits a frame.</summary>
    [Fact]
    public void Many_timed_calls_run_by_due_time_then_by_order_made()
    {
        var scene = SceneSetup.Create();
        var c = new SceneObject(scene, "c").AddComponent<Caller>();
        // The fixed seed gives the same delays on each run, so a failure can be repeated.
        var random = new Random(5);
        var ran = new List<int>();
        int frames = 0, frameOfFirst = -1, frameOfLate = -1;
        var expected = new List<(float Due, int Order)>();
        for (int i = 0; i < 400; i++)
        {
            // The lambda needs its own copy: a for loop has one shared i, which would read 400 by
            // the time the calls run.
            int order = i;
            float delay = random.Next(0, 12) * 0.05f; // whole steps of 0.05 s: lots of equal due times
            expected.Add((delay, order));
            scene.TimedCalls.Schedule(c, () =>
            {
                ran.Add(order);
                // Only call 0 goes on to schedule another, with no delay, while the due calls are
                // still being run.
                if (order != 0) return;
                frameOfFirst = frames;
                scene.TimedCalls.Schedule(c, () => { ran.Add(-1); frameOfLate = frames; }, 0f);
            }, delay);
        }
        // The counter goes up before the body, so callbacks see the number of the tick they run
        // in. The limit of 100 frames, about 1.67 s against a longest delay of 0.55 s, ends the
        // loop if calls never drain.
        while (scene.TimedCalls.PendingCount > 0 && frames++ < 100)
        {
            int before = ran.Count;
            scene.Tick(Frame);
            float now = scene.Clock.Time;
            // Looks only at the calls this tick added. The late call logs -1, which has no entry
            // in expected and must be skipped; the small margin absorbs float rounding in the
            // clock.
            for (int k = before; k < ran.Count; k++)
                if (ran[k] >= 0) Assert.True(expected[ran[k]].Due <= now + 1e-6f);
        }
        Assert.Equal(frameOfFirst + 1, frameOfLate);
        // Removes the value -1, not an index, leaving just the 400 calls that the sorted list
        // covers.
        ran.Remove(-1);
        var sorted = expected.OrderBy(e => e.Due).ThenBy(e => e.Order).Select(e => e.Order).ToList();
        Assert.Equal(sorted, ran);
        Assert.Equal(0, scene.TimedCalls.PendingCount);
    }

    /// <summary>
    /// Deactivating an object does not cancel its timed calls, unlike its routines: the call is due
    /// after three frames and is found after five.
    /// </summary>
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

        /// <summary>
        /// Never finishes by itself, so it ends only when something stops it from outside.
        /// </summary>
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

        /// <summary>
        /// Logs on each late update, which is why the tests clear the list after a first tick or
        /// filter it by prefix.
        /// </summary>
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
        // No tick has passed since the start: StartRoutine runs the body up to its first yield at
        // once.
        Assert.Equal(new[] { "start 1" }, r.Steps);

        // At half speed, 0.5 s of scaled time takes a full second of ticks, 60 frames. The wait
        // must hold after 59, and the two further ticks leave one spare for rounding.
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
        // Starting logs frame 0 straight away, and the tick of that same frame does not resume the
        // routine; the second tick adds frame 1.
        Assert.Equal(new[] { "frame 0", "frame 1" }, r.Steps.Where(s => s.StartsWith("frame")));

        r.StopRoutine(handle);
        Assert.False(handle.IsRunning);
        scene.Tick(Frame);
        Assert.Equal(2, r.Steps.Count(s => s.StartsWith("frame")));

        var second = r.StartRoutine(r.EveryFrame());
        r.SceneObject.SetActive(false);
        // Turning the object back on does not revive the routine that turning it off stopped.
        r.SceneObject.SetActive(true);
        scene.Tick(Frame);
        Assert.False(second.IsRunning);
        // Two entries come from the first routine and one from the start of the second, which took
        // no step after that.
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
        // The start logs "begin" before the tick; within the tick LateUpdate runs first and the
        // routine resumes after it, still in frame 1.
        Assert.Equal(new[] { "begin", "late 1", "end of frame 1" }, r.Steps);
    }

    /// <summary>
    /// The refusal is an exception from StartRoutine, so a caller has to make sure the object is
    /// active first.
    /// </summary>
    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused()
    {
        var scene = SceneSetup.Create();
        var r = new SceneObject(scene, "r").AddComponent<Runner>();
        r.SceneObject.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => r.StartRoutine(r.EveryFrame()));
    }

    [Fact]
    public void A_named_call_is_found_once_per_type_so_a_new_component_schedules_it_without_allocating()
    {
        var scene = SceneSetup.Create();
        var callers = new List<Caller>();
        for (int i = 0; i < 8; i++) callers.Add(new SceneObject(scene, "c" + i).AddComponent<Caller>());
        long allocated = 0;
        foreach (var c in callers)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            c.Invoke("Second", 0.1f);
            c.Invoke("First", 0.05f);
            // Assigned and not summed: the earlier components bear the cost of finding the
            // methods, and only the eighth must schedule for free.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before; // the last component's
        }

        for (int i = 0; i < 8; i++) scene.Tick(Frame);
        Assert.Equal(0, allocated);
        Assert.All(callers, c => Assert.Equal(new[] { "First", "Second" }, c.Calls));
    }

    /// <summary>Logs each step it takes as "name step"; started again it begins from its first step.</summary>
    private sealed class Steps(string name, List<string> log) : IEnumerator
    {
        private int m_step;

        /// <summary>
        /// Hands back the same object, so a restart needs no new enumerator. The earlier run and
        /// the new one therefore share m_step, and a leftover earlier run would show up as extra
        /// lines in the log.
        /// </summary>
        public IEnumerator Again()
        {
            m_step = 0;
            return this;
        }

        public object? Current => null;

        /// <summary>
        /// Always reports more to come, so the routine runs until it is stopped or restarted.
        /// </summary>
        public bool MoveNext()
        {
            log.Add(name + " " + m_step++);
            return true;
        }

        public void Reset() => m_step = 0;
    }

    [Fact]
    public void A_routine_restarted_on_its_handle_drops_its_earlier_run_and_goes_last()
    {
        var scene = SceneSetup.Create();
        var r = new SceneObject(scene, "r").AddComponent<Runner>();
        var log = new List<string>();
        var a = new Steps("a", log);
        // With no handle to reuse yet, passing null makes a new one.
        var handle = r.RestartRoutine(null, a.Again());
        r.StartRoutine(new Steps("b", log).Again());
        scene.Tick(Frame); // both began before the frame: they step from the next one on
        scene.Tick(Frame);
        Assert.Equal(new[] { "a 0", "b 0", "a 1", "b 1" }, log);

        log.Clear();
        // The restart logs "a 0" at once. The next tick steps only b, since a began before that
        // frame, and the one after steps b and then a.
        Assert.Same(handle, r.RestartRoutine(handle, a.Again()));
        scene.Tick(Frame);
        scene.Tick(Frame);
        // The earlier run of "a" takes no more steps; the new one runs after "b", as a new routine would.
        Assert.Equal(new[] { "a 0", "b 2", "b 3", "a 1" }, log);

        r.StopRoutine(handle);
        log.Clear();
        scene.Tick(Frame);
        Assert.False(handle.IsRunning);
        Assert.Equal(new[] { "b 4" }, log);
    }

    private sealed class Debouncer : Component
    {
        /// <summary>
        /// One wait object serves each restart, which together with the kept handle and delegate
        /// lets Poke run without allocating.
        /// </summary>
        private readonly WaitThenCall m_wait = new();
        private Routine? m_handle;
        private Action m_done = null!;
        public int Done;

        /// <summary>
        /// The delegate is built once here; a lambda written in Poke that touches Done would make a
        /// new one on each call.
        /// </summary>
        protected internal override void Awake() => m_done = () => Done++;

        /// <summary>
        /// The handle is null on the first poke and is passed back on later ones, so a new poke
        /// replaces the pending wait instead of adding a second.
        /// </summary>
        public void Poke() => m_handle = RestartRoutine(m_handle, m_wait.For(0.1f, m_done));
    }

    [Fact]
    public void A_wait_restarted_before_it_is_due_calls_once_after_the_last_start_and_allocates_nothing()
    {
        var scene = SceneSetup.Create();
        var d = new SceneObject(scene, "d").AddComponent<Debouncer>();
        // A poke each frame restarts the 0.1 s wait long before it is due, so the 30 pokes lead to
        // a single call once they cease. This also warms up the code before the counted stretch.
        for (int i = 0; i < 30; i++)
        {
            d.Poke();
            scene.Tick(Frame);
        }
        for (int i = 0; i < 10; i++) scene.Tick(Frame);
        Assert.Equal(1, d.Done);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            if (i % 3 == 0) d.Poke(); // every 0.05 s: never due
            scene.Tick(Frame);
        }
        // Read before the assertions, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(1, d.Done);
        for (int i = 0; i < 3; i++) scene.Tick(Frame); // 0.067 s after the last poke
        Assert.Equal(1, d.Done);
        for (int i = 0; i < 3; i++) scene.Tick(Frame);
        Assert.Equal(2, d.Done);
        Assert.Equal(0, allocated);
    }

    // A type no other test uses: the method is found for the first time by its own Awake.
    private sealed class PreparedBell : Component
    {
        public int Rings;
        /// <summary>
        /// Looks the method up while the component wakes, so the first Invoke finds it ready.
        /// </summary>
        protected internal override void Awake() => PrepareInvoke(nameof(Ring));
        private void Ring() => Rings++;
    }

    [Fact]
    public void A_timed_call_prepared_on_waking_allocates_nothing_when_first_scheduled()
    {
        var scene = SceneSetup.Create();
        var bell = new SceneObject(scene, "bell").AddComponent<PreparedBell>();
        scene.Tick(Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The delay is shorter than one frame of about 0.017 s, so the next tick fires the call.
        bell.Invoke("Ring", 0.01f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        scene.Tick(Frame);
        Assert.Equal(1, bell.Rings);
        Assert.Equal(0, allocated);
    }
    // Each closed type has its own list of remembered names, so every one is a fresh race.
    private sealed class EightCalls<T> : Component
    {
        /// <summary>
        /// These methods are only looked up, never run, so they need no body. They are public
        /// because nameof in the enclosing class could not reach private members of a nested one.
        /// </summary>
        public void A() { }
        public void B() { }
        public void C() { }
        public void D() { }
        public void E() { }
        public void F() { }
        public void G() { }
        public void H() { }
    }

    /// <summary>The endless worker's scenes schedule the same components' calls as the game's, on
    /// another thread: a name one thread remembers must not be dropped by the other, or the game
    /// finds it again, allocating, in the middle of play.</summary>
    [Fact]
    public void Names_resolved_on_several_threads_at_once_are_all_remembered()
    {
        Type[] types =
        [
            typeof(EightCalls<byte>), typeof(EightCalls<sbyte>), typeof(EightCalls<short>), typeof(EightCalls<ushort>),
            typeof(EightCalls<int>), typeof(EightCalls<uint>), typeof(EightCalls<long>), typeof(EightCalls<ulong>),
            typeof(EightCalls<float>), typeof(EightCalls<double>), typeof(EightCalls<decimal>), typeof(EightCalls<char>),
            typeof(EightCalls<bool>), typeof(EightCalls<string>), typeof(EightCalls<object>), typeof(EightCalls<Type>),
        ];
        string[] names =
        [
            nameof(EightCalls<int>.A), nameof(EightCalls<int>.B), nameof(EightCalls<int>.C), nameof(EightCalls<int>.D),
            nameof(EightCalls<int>.E), nameof(EightCalls<int>.F), nameof(EightCalls<int>.G), nameof(EightCalls<int>.H),
        ];
        foreach (var type in types)
        {
            var info = ComponentTypeInfo.Of(type);
            foreach (var name in names) ComponentTypeInfo.NamedCall(type, name); // the shared table is not what races
            // Holds the threads until all eight have arrived, then lets them go together so that
            // their lookups overlap. Its count has to equal the number of threads, or they would
            // wait for ever.
            using var start = new Barrier(names.Length);
            var threads = Array.ConvertAll(names, name => new Thread(() =>
            {
                start.SignalAndWait();
                info.NamedCall(name);
            }));
            foreach (var t in threads) t.Start();
            // Waits for each thread before the barrier is disposed and before the next type
            // begins.
            foreach (var t in threads) t.Join();
        }

        // Looks up all 128 pairs, 16 types with 8 names each, on this one thread. A name lost in
        // the race would have to be found again, and the allocation that takes would make the
        // difference more than zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var type in types)
        {
            var info = ComponentTypeInfo.Of(type);
            foreach (var name in names) info.NamedCall(name);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
