using Astrofall.Engine;
using Astrofall.Engine.Physics;

namespace Astrofall.Objects;

/// <summary>An enemy. This part holds its authoring field and the parts of its template; the
/// shooting lives in the other part.</summary>
public sealed partial class EnemyView : ContactComponent
{
    private SceneObject m_wings = null!;
    private Transform m_exitPoint = null!;
    private Template m_projectile = null!;
    private float m_coolDownTime = 0.75f;

    public SceneObject Wings { get => m_wings; set => m_wings = value; }
    public Transform ExitPoint { get => m_exitPoint; set => m_exitPoint = value; }
    public Template Projectile { get => m_projectile; set => m_projectile = value; }
    public float CoolDownTime { get => m_coolDownTime; set => m_coolDownTime = value; }
}
