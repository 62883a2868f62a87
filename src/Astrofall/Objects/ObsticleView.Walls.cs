using Astrofall.Engine;
using Astrofall.Levels;

namespace Astrofall.Objects;

// Placement from the model and the fate of an obstacle that leaves the course.
public sealed partial class ObsticleView
{
    private ObsticleData m_model = null!;

    public ObsticleData Model => m_model;

    /// <summary>Places the obstacle from its model. Its dressing (picture, collider, body, path,
    /// pull field, layers, tag) is not built yet.</summary>
    public void InitMe(ObsticleData model)
    {
        m_model = model;
        m_isDeadly = model.IsDeadly;
        m_collisionType = model.CollisionType;
        Transform.LocalPosition = model.Position;
    }

    public void HitTheExternalWalls()
    {
        switch (m_collisionType)
        {
            case CollisionType.Die:
                KillMe();
                break;
            case CollisionType.PassThrough:
                Scene.Log.Info("Passing");
                break;
        }
    }

    public void KillMe() => Scene.Destroy(SceneObject);
}
