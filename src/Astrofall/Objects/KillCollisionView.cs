using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Game;

namespace Astrofall.Objects;

/// <summary>The course boundary: obstacles leaving it meet their fate, shots leaving it are gone.</summary>
public sealed class KillCollisionView : ContactComponent
{
    protected override void OnTriggerExit(Collider other)
    {
        if (GameController.Instance.GameState != GameStates.Active) return;
        var leaving = other.SceneObject;
        if (leaving.Tag == "Obsticle")
        {
            // The collider holder sits two levels under the obstacle's root.
            leaving.Transform.Parent?.Parent?.SceneObject.GetComponent<ObsticleView>()?.HitTheExternalWalls();
        }
        if (leaving.Tag == "projectile") Scene.Pool.Release(leaving);
    }
}
