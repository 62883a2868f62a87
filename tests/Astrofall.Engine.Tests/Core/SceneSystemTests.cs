/*
 * Checks how a Scene drives its SceneSystem list: the order of the phases within a frame, the
 * notices to component observers, the lookup by type and the hooks for reparenting and pooling.
 * Recording systems and components write to one shared list, whose order is then compared. Systems
 * have to be added before the first object is created, so each test builds its list first. Most
 * tests use a bare Scene, which keeps the engine's own systems out of the log.
 */
using System.Numerics;

namespace Astrofall.Engine.Tests.Core;

public class SceneSystemTests
{
    private sealed class Phases(string id, List<string> log) : SceneSystem
    {
        protected internal override void FixedStep(float deltaTime) => log.Add(id + ".FixedStep");
        protected internal override void BeforeUpdate() => log.Add(id + ".BeforeUpdate");
        protected internal override void AfterRoutines(float deltaTime) => log.Add(id + ".AfterRoutines");
        protected internal override void OnReturnedToPool(SceneObject sceneObject) => log.Add(id + ".Pooled " + sceneObject.Name);
        protected internal override void MapPoseToNewParent(Transform moved, Transform? newParent, ref Vector3 position, ref Vector3 scale)
        {
            log.Add(id + ".MapPose");
            // Shifts x by 1, so a test can tell that the scene uses the changed position and does
            // not merely call the hook.
            position += new Vector3(1f, 0f, 0f);
        }
    }

    // A second type, so two recorders can sit in one scene.
    private sealed class Watcher(List<string> log) : SceneSystem, IComponentObserver
    {
        protected internal override void FixedStep(float deltaTime) => log.Add("w.FixedStep");
        protected internal override void BeforeUpdate() => log.Add("w.BeforeUpdate");
        protected internal override void AfterRoutines(float deltaTime) => log.Add("w.AfterRoutines");
        public void OnComponentAdded(Component component) => log.Add("w.Added " + component.Name);
        public void OnComponentStateChanged(Component component) => log.Add("w.State " + component.Name + " " + component.IsActiveAndEnabled);
        public void OnComponentDestroyed(Component component) => log.Add("w.Destroyed " + component.Name);
        public void OnLayerChanged(SceneObject sceneObject) { }
    }

    // Hooks only one phase: the others must pass it by, and that one still comes in list order.
    private sealed class AfterRoutinesOnly(List<string> log) : SceneSystem
    {
        protected internal override void AfterRoutines(float deltaTime) => log.Add("a.AfterRoutines");
    }

    private sealed class Stepper : Component
    {
        /// <summary>
        /// Static, so that it is in place before AddComponent creates the component. A test that
        /// reads the lines has to assign its own list first.
        /// </summary>
        public static List<string> Log = new();
        protected internal override void FixedUpdate() => Log.Add("c.FixedUpdate");
        protected internal override void Update() => Log.Add("c.Update");
        protected internal override void LateUpdate() => Log.Add("c.LateUpdate");
    }

    [Fact]
    public void Each_phase_runs_every_system_in_list_order_at_its_place_in_the_frame()
    {
        var log = Stepper.Log = new List<string>();
        var scene = new Scene(fixedStep: 0.02f);
        scene.AddSystem(new Phases("p", log));
        scene.AddSystem(new AfterRoutinesOnly(log));
        scene.AddSystem(new Watcher(log));
        var o = new SceneObject(scene, "o");
        o.AddComponent<Stepper>();
        scene.AddLoggingRoutine(o, log);
        scene.Tick(0.02f); // starts, and the routine reaches its first wait
        log.Clear();

        scene.Tick(0.04f); // two physics steps
        // Each physics step is finished before the next begins: components first, then the
        // systems. The routine runs between Update and the AfterRoutines hooks, so those hooks see
        // what routines did in this frame, and LateUpdate sees the work of both.
        Assert.Equal(new[]
        {
            "c.FixedUpdate", "p.FixedStep", "w.FixedStep",
            "c.FixedUpdate", "p.FixedStep", "w.FixedStep",
            "p.BeforeUpdate", "w.BeforeUpdate",
            "c.Update",
            "routine",
            "p.AfterRoutines", "a.AfterRoutines", "w.AfterRoutines",
            "c.LateUpdate",
        }, log);
    }

    [Fact]
    public void Observers_hear_components_come_and_go_and_the_list_closes_at_the_first_object()
    {
        var log = new List<string>();
        var scene = new Scene();
        scene.AddSystem(new Watcher(log));
        var o = new SceneObject(scene, "o");
        var c = o.AddComponent<Stepper>();
        // The observer hears of the component first and of its enabled state second.
        Assert.Equal(["w.Added o", "w.State o True"], log);
        log.Clear();
        c.Enabled = false;
        scene.Destroy(o);
        // The component was already disabled when its object was destroyed, so no second state
        // line comes before the destroyed line.
        Assert.Equal(["w.State o False", "w.Destroyed o"], log);

        // The object is gone by now, yet the list stays closed: having once held an object is
        // enough.
        Assert.Throws<InvalidOperationException>(() => scene.AddSystem(new Phases("late", log)));
    }

    [Fact]
    public void A_scene_without_a_system_says_which_one_is_missing()
    {
        var scene = new Scene();
        var e = Assert.Throws<InvalidOperationException>(() => scene.GetSystem<Astrofall.Engine.Physics.PhysicsWorld>());
        // The message has to name the missing type, since that is what tells the caller which
        // system to add.
        Assert.Contains("PhysicsWorld", e.Message);
        // TryGetSystem reports a missing system by its return value, where GetSystem throws.
        Assert.False(scene.TryGetSystem<Astrofall.Engine.Physics.PhysicsWorld>(out _));
        Assert.Throws<InvalidOperationException>(() =>
        {
            var twice = new Scene();
            var log = new List<string>();
            twice.AddSystem(new Watcher(log));
            // A scene takes one system of a given type, so the second Watcher is refused.
            twice.AddSystem(new Watcher(log));
        });
    }

    [Fact]
    public void The_engine_scene_lists_its_systems_in_frame_order_world_drawn_before_the_canvas()
    {
        var names = SceneSetup.Create().Systems.Select(s => s.GetType().Name).ToArray();
        // The list order is also the order within each phase, so moving an entry changes what runs
        // first in a frame. The names are the class names, and renaming a system breaks this test.
        Assert.Equal(["PhysicsWorld", "AudioSystem", "TweenRunner", "WorldRenderer", "UISystem"], names);
    }

    [Fact]
    public void A_kept_pose_is_mapped_by_the_systems_and_a_pooled_object_is_announced()
    {
        var log = new List<string>();
        var scene = new Scene();
        scene.AddSystem(new Phases("p", log));
        var parent = new SceneObject(scene, "parent");
        var child = new SceneObject(scene, "child");
        child.Transform.Position = new Vector3(2f, 3f, 0f);
        child.Transform.SetParent(parent.Transform, keepWorldPose: true);
        Assert.Equal(["p.MapPose"], log);
        // The parent sits at the origin, so the kept x would be 2. The system's shift makes it 3.
        Assert.Equal(new Vector3(3f, 3f, 0f), child.Transform.Position);

        log.Clear();
        var template = new Template("pooled", _ => { });
        var clone = scene.Pool.Take(template);
        scene.Pool.Release(clone);
        // The notice carries the clone's name, which comes from the template. Contains allows for
        // other lines that taking and releasing may log.
        Assert.Contains("p.Pooled pooled", log);
    }
}

internal static class SceneSystemTestExtensions
{
    // A routine that logs every frame, to show where the routines run between the hooks.
    public static void AddLoggingRoutine(this Scene scene, SceneObject o, List<string> log)
    {
        o.AddComponent<RoutineHost>().Log = log;
    }

    private sealed class RoutineHost : Component
    {
        /// <summary>
        /// Null until AddLoggingRoutine sets it. That is early enough, because Start waits for the
        /// next Tick and the routine logs only after its first wait.
        /// </summary>
        public List<string> Log = null!;
        protected internal override void Start() => StartRoutine(Run());
        private System.Collections.IEnumerator Run()
        {
            while (true)
            {
                // Waiting before logging means the frame that starts the routine adds no line; the
                // first one comes a frame later.
                yield return null;
                Log.Add("routine");
            }
        }
    }
}
