using Astrofall.Engine.Physics;
using Astrofall.Sound;

namespace Astrofall.Objects;

// The obstacle's contacts: the astro bumping into it, and leaving the course.
public sealed partial class ObsticleView
{
    /// <summary>The astro bumping into the obstacle sounds by the kind of obstacle (its scene tag).</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Rigidbody?.SceneObject ?? collision.SceneObject;
        if (other.Tag != "Ball") return;
        SoundsController.Instance?.PlayCollisionSFX(Tag);
    }

    public void HitTheExternalWalls()
    {
        switch (m_collisionType)
        {
            case CollisionType.Die:
                KillMe();
                break;
            case CollisionType.PassThrough:
                Scene.Log.Debug("Passing");
                break;
        }
    }

    public void KillMe() => Scene.Destroy(SceneObject);
}
