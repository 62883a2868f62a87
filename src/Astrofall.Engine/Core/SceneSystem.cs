using System.Numerics;

namespace Astrofall.Engine.Core;

/// <summary>
/// A part of the engine that lives with one scene: physics, sound, tweens, world drawing, the user
/// interface. The scene keeps its systems in one ordered list, fixed before its first object, and
/// calls each phase hook on every system in that order. So the scene's loop names no system and
/// Core depends on nothing built above it. A system that also implements
/// <see cref="IComponentObserver"/> hears components come and go.
/// </summary>
public abstract class SceneSystem
{
    /// <summary>Once per physics step, after every component's FixedUpdate (the physics world
    /// steps and reports its contacts here).</summary>
    protected internal virtual void FixedStep(float deltaTime) { }

    /// <summary>Once per frame after the physics steps, before Update (the user interface hands out
    /// this frame's press and release).</summary>
    protected internal virtual void BeforeUpdate() { }

    /// <summary>Once per frame after Update, the timed calls and the routines, before LateUpdate
    /// (tweens advance here).</summary>
    protected internal virtual void AfterRoutines(float deltaTime) { }

    /// <summary>The scene was paused (true) or goes on (false): while paused only
    /// <see cref="BeforeUpdate"/> runs, once a frame (sound holds here).</summary>
    protected internal virtual void PausedChanged(bool paused) { }

    /// <summary>A level was built: make room for <paramref name="more"/> components beyond those
    /// the system holds now (see <see cref="Scene.ReserveWakeRoom"/>).</summary>
    protected internal virtual void ReserveWakeRoom(int more) { }

    /// <summary>An object was put back in the scene's pool: whatever this system runs on it stops.</summary>
    protected internal virtual void OnReturnedToPool(SceneObject sceneObject) { }

    /// <summary>
    /// <paramref name="moved"/> changes parent to <paramref name="newParent"/> keeping its world pose,
    /// given as <paramref name="position"/> and <paramref name="scale"/>. A system whose objects live in
    /// a space of their own (canvases live in screen pixels) maps the pose into the new parent's space.
    /// </summary>
    protected internal virtual void MapPoseToNewParent(Transform moved, Transform? newParent, ref Vector3 position, ref Vector3 scale) { }
}
