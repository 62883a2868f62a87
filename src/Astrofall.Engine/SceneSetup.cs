using Astrofall.Engine.Audio;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.Tweens;
using Astrofall.Engine.UI;

namespace Astrofall.Engine;

/// <summary>
/// Puts the engine together: a scene with every engine system, in the one order their phase hooks
/// run. Core knows none of them; this is the only place that names them all.
/// </summary>
public static class SceneSetup
{
    /// <summary>A scene with the engine's systems, in frame order:
    /// physics (its world steps after each round of FixedUpdate and reports contacts),
    /// sound (the backend every channel plays through),
    /// tweens (advanced after the routines),
    /// world drawing (drawn first: the camera's view of sprites, particles and trails),
    /// user interface (hands out the pointer before Update, draws the canvases over the world and
    /// maps poses across a canvas's edge).</summary>
    public static Scene Create(int seed = 0, float fixedStep = 0.02f)
    {
        var scene = new Scene(seed, fixedStep);
        scene.AddSystem(new PhysicsWorld(scene));
        scene.AddSystem(new AudioSystem(scene.Clock));
        scene.AddSystem(new TweenRunner());
        scene.AddSystem(new WorldRenderer(scene));
        scene.AddSystem(new UISystem(scene));
        return scene;
    }
}

/// <summary>The scene's systems by name, as a game reads them.</summary>
public static class SceneSystemAccess
{
    extension(Scene scene)
    {
        public PhysicsWorld Physics => scene.GetSystem<PhysicsWorld>();
        public AudioSystem Audio => scene.GetSystem<AudioSystem>();
        public TweenRunner Tweens => scene.GetSystem<TweenRunner>();

        /// <summary>The camera the world is drawn through (the first camera to wake, unless set).</summary>
        public Camera? MainCamera
        {
            get => scene.GetSystem<WorldRenderer>().MainCamera;
            set => scene.GetSystem<WorldRenderer>().MainCamera = value;
        }
    }
}
