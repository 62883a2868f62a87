/*
 * Pins the order in which a Scene calls component callbacks, and what happens when components are
 * disabled, idled or destroyed while those calls are under way. Small private components write to
 * a log or act on the scene from inside a callback, and the tests compare the log or the objects'
 * state after each Tick. Setup has to run before a Recorder is added, because Awake already writes
 * to the static list. Its scene has a fixed step of 0.02 s, so a Tick of that length brings one
 * physics step.
 */
namespace Astrofall.Engine.Tests.Core;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// AddComponent runs Awake before it returns, so a list held by the instance could not be
        /// handed over in time. Setup puts a fresh list here for each test that uses it.
        /// </summary>
        public static List<string> Log = new();
        public string Id = "";
        protected internal override void Awake() => Log.Add(Id + ".Awake");
        protected internal override void OnEnable() => Log.Add(Id + ".OnEnable");
        protected internal override void Start() => Log.Add(Id + ".Start");
        protected internal override void FixedUpdate() => Log.Add(Id + ".FixedUpdate");
        protected internal override void Update() => Log.Add(Id + ".Update");
        protected internal override void LateUpdate() => Log.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Log.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    private static (Scene, List<string>) Setup()
    {
        var log = new List<string>();
        Recorder.Log = log;
        return (SceneSetup.Create(fixedStep: 0.02f), log);
    }

    [Fact]
    public void A_frame_runs_start_fixed_update_late_in_order()
    {
        var (scene, log) = Setup();
        var o = new SceneObject(scene, "o");
        var r = o.AddComponent<Recorder>();
        r.Id = "r";
        // Awake and OnEnable happen inside AddComponent, before Id was set.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, log);
        log.Clear();

        scene.Tick(0.02f);
        Assert.Equal(new[] { "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, log);

        log.Clear();
        // Outside a Tick the teardown is immediate: both callbacks are in the log before another
        // frame runs.
        scene.Destroy(o);
        Assert.Equal(new[] { "r.OnDisable", "r.OnDestroy" }, log);
        log.Clear();
        scene.Tick(0.02f);
        Assert.Empty(log);
    }

    [Fact]
    public void Template_fields_are_set_before_awake_and_inactive_objects_wake_on_activation()
    {
        var (scene, log) = Setup();
        // The Ids set in the recipe show up in the Awake lines, so waking waits until the recipe
        // is through, unlike a plain AddComponent. The child is switched off inside the recipe and
        // therefore does not wake with the root.
        var template = new Template("t", root =>
        {
            root.AddComponent<Recorder>().Id = "root";
            var child = new SceneObject(root.Scene, "child", root.Transform);
            child.AddComponent<Recorder>().Id = "child";
            child.SetActive(false);
        });

        var clone = scene.Instantiate(template);
        Assert.Equal(new[] { "root.Awake", "root.OnEnable" }, log);

        log.Clear();
        clone.Transform.Find("child")!.SceneObject.SetActive(true);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, log);

        log.Clear();
        clone.SetActive(false);
        // Switching off the root disables the whole branch, parent before child. The child keeps
        // its own ActiveSelf flag and is inactive only through its parent.
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable" }, log);
        Assert.False(clone.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
        Assert.True(clone.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Disabled_component_skips_updates_until_enabled()
    {
        var (scene, log) = Setup();
        var r = new SceneObject(scene, "o").AddComponent<Recorder>();
        r.Id = "r";
        r.Enabled = false;
        log.Clear();
        // Half a physics step. Together with the next 0.01 s tick it makes one whole step, so the
        // FixedUpdate expected below falls due after r is enabled again, and Start still comes
        // before it.
        scene.Tick(0.01f);
        Assert.Empty(log);

        r.Enabled = true;
        scene.Tick(0.01f);
        Assert.Equal(new[] { "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, log);
    }

    /// <summary>
    /// Runs one queued action per Update, which lets a test change the scene in the middle of the
    /// update walk. With an empty queue it does nothing.
    /// </summary>
    private sealed class Driver : Component
    {
        public readonly Queue<Action> Frames = new();
        protected internal override void Update()
        {
            if (Frames.Count > 0) Frames.Dequeue()();
        }
    }

    [Fact]
    public void The_update_walk_follows_components_switched_destroyed_and_swept_during_it()
    {
        var (scene, log) = Setup();
        // The driver is created before the recorders so that it updates first. A change it makes
        // can then still affect all of them in the same frame.
        var driver = new SceneObject(scene, "driver").AddComponent<Driver>();
        var r = new Dictionary<string, Recorder>();
        foreach (var id in new[] { "a", "b", "c", "d" })
            (r[id] = new SceneObject(scene, id).AddComponent<Recorder>()).Id = id;
        // What the driver (first in the walk) does in each frame's Update, and who updates after it.
        var frames = new (Action Act, string[] Updated)[]
        {
            (() => { }, ["a", "b", "c", "d"]),
            (() => r["c"].Enabled = false, ["a", "b", "d"]),
            (() => { r["c"].Enabled = true; scene.Destroy(r["a"].SceneObject); }, ["b", "c", "d"]),
            // The walk was swept after a's end: d's place in it moved.
            (() => r["d"].SceneObject.SetActive(false), ["b", "c"]),
            (() => { r["b"].Enabled = false; r["d"].SceneObject.SetActive(true); }, ["c", "d"]),
            (() => r["b"].Enabled = true, ["b", "c", "d"]),
        };
        foreach (var f in frames) driver.Frames.Enqueue(f.Act);

        for (int i = 0; i < frames.Length; i++)
        {
            log.Clear();
            scene.Tick(0.02f);
            // Other callbacks share the log, so it is filtered by suffix. The leading dot matters:
            // without it FixedUpdate and LateUpdate lines would pass as Update lines.
            Assert.Equal(frames[i].Updated.Select(id => id + ".Update"), log.Where(l => l.EndsWith(".Update")));
            Assert.Equal(frames[i].Updated.Select(id => id + ".LateUpdate"), log.Where(l => l.EndsWith(".LateUpdate")));
        }
    }

    /// <summary>
    /// Logs to its own static list, which the test replaces before adding the component. Nap
    /// changes Idle alone and leaves Enabled as it is.
    /// </summary>
    private sealed class Napper : Component
    {
        public static List<string> Log = new();
        public void Nap(bool idle) => Idle = idle;
        protected internal override void FixedUpdate() => Log.Add("FixedUpdate");
        protected internal override void Update() => Log.Add("Update");
        protected internal override void LateUpdate() => Log.Add("LateUpdate");
    }

    [Fact]
    public void An_idle_component_gets_no_updates_until_it_wakes_and_stays_enabled_meanwhile()
    {
        var (scene, _) = Setup();
        var log = Napper.Log = new List<string>();
        var driver = new SceneObject(scene, "driver").AddComponent<Driver>();
        var napper = new SceneObject(scene, "napper").AddComponent<Napper>();
        scene.Tick(0.02f);
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate"], log);

        log.Clear();
        napper.Nap(true);
        scene.Tick(0.02f);
        Assert.Empty(log);
        Assert.True(napper.IsActiveAndEnabled);

        // Woken by a component before it in the walk: updated from there on in that very frame
        // (the frame's physics step came before).
        log.Clear();
        driver.Frames.Enqueue(() => napper.Nap(false));
        scene.Tick(0.02f);
        Assert.Equal(["Update", "LateUpdate"], log);
        log.Clear();
        scene.Tick(0.02f);
        Assert.Equal(["FixedUpdate", "Update", "LateUpdate"], log);
    }

    /// <summary>
    /// Destroys its own object from the callback that InUpdate picks, while the scene is still
    /// walking its components.
    /// </summary>
    private sealed class SelfDestroyer : Component
    {
        public bool InUpdate;
        protected internal override void FixedUpdate()
        {
            if (!InUpdate) Scene.Destroy(SceneObject);
        }
        protected internal override void Update()
        {
            if (InUpdate) Scene.Destroy(SceneObject);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_from_inside_a_callback_is_safe(bool inUpdate)
    {
        var (scene, _) = Setup();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            var o = new SceneObject(scene, "o" + i);
            o.AddComponent<SelfDestroyer>().InUpdate = inUpdate;
            objects.Add(o);
        }
        // Each of the five removes itself during the walk. If a removal shifted the walk, a
        // neighbour would be skipped and survive the tick.
        scene.Tick(0.02f);
        Assert.All(objects, o => Assert.True(o.IsDestroyed));
        Assert.Single(scene.Roots); // only the staging holder is left
        // One more tick shows that the walks still run after the five entries are gone.
        scene.Tick(0.02f);
    }

    [Fact]
    public void Destroy_in_a_physics_step_leaves_play_at_once_and_tears_down_after_the_step()
    {
        var (scene, log) = Setup();
        var victim = new SceneObject(scene, "victim");
        victim.AddComponent<Recorder>().Id = "v";
        // The killer is created after the victim, so the victim has already had its FixedUpdate
        // when the killer destroys it in the same step.
        var killer = new SceneObject(scene, "killer").AddComponent<Killer>();
        killer.Target = victim;
        scene.Tick(0.02f);

        Assert.True(victim.IsDestroyed);
        int disable = log.IndexOf("v.OnDisable"), destroy = log.IndexOf("v.OnDestroy");
        Assert.True(disable >= 0 && destroy > disable);
        // The entry right before OnDisable is FixedUpdate, which proves that the victim got no
        // Update or LateUpdate before its end.
        Assert.Equal("v.FixedUpdate", log[disable - 1]);
    }

    private sealed class Killer : Component
    {
        public SceneObject? Target;
        protected internal override void FixedUpdate()
        {
            // The pattern skips a null target as well as one already destroyed, so later steps do
            // not destroy it twice. Right after Destroy the target is out of play but not yet torn
            // down, because the step is still running.
            if (Target is { IsDestroyed: false })
            {
                Scene.Destroy(Target);
                Assert.False(Target.ActiveInHierarchy);
                Assert.False(Target.IsDestroyed);
            }
        }
    }

    [Fact]
    public void Destroy_after_a_delay_waits_for_game_time()
    {
        var (scene, _) = Setup();
        var o = new SceneObject(scene, "o");
        scene.Destroy(o, 0.5f);
        // 29 frames make about 0.483 s, short of the delay. The 30th lands on 0.5 s, where
        // rounding may fall either way, so two more frames are run before the object must be gone.
        for (int i = 0; i < 29; i++) scene.Tick(1f / 60f);
        Assert.False(o.IsDestroyed);
        scene.Tick(1f / 60f);
        scene.Tick(1f / 60f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Components_are_found_added_and_removed_by_type()
    {
        var (scene, log) = Setup();
        var root = new SceneObject(scene, "root");
        var child = new SceneObject(scene, "child", root.Transform);
        var r = child.AddComponent<Recorder>();

        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        Assert.Same(r, child.GetComponentInParent<Recorder>());
        // GetComponent looks at the object itself only, so the root does not find what sits on its
        // child.
        Assert.Null(root.GetComponent<Recorder>());
        Assert.True(child.RemoveComponent<Recorder>());
        Assert.Null(child.GetComponent<Recorder>());
        // The Id was never set here, so the line has no name before the dot.
        Assert.Contains(".OnDestroy", log);
    }
}
