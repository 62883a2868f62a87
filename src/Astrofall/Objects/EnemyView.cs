using Astrofall.Engine;

namespace Astrofall.Objects;

/// <summary>An enemy. This part holds its authoring field; the shooting lives in the other part.</summary>
public sealed partial class EnemyView : Component
{
    private float m_coolDownTime = 0.75f;

    public float CoolDownTime { get => m_coolDownTime; set => m_coolDownTime = value; }
}
