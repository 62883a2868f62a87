using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Sound;

namespace Astrofall.Objects;

/// <summary>A side wall: the astro bumping into it sounds like a wall (the sound controller's
/// cool-down keeps a slide along it from rattling).</summary>
public sealed class SideWallView : ContactComponent
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Rigidbody?.SceneObject ?? collision.SceneObject;
        if (other.Tag != "Ball") return;
        SoundsController.Instance?.PlayCollisionSFX("sideWalls");
    }
}
