using Astrofall.Engine;

namespace Astrofall.Objects;

/// <summary>The enemy's second wing: mirrored on its x axis, it turns opposite to the rocking wing
/// so the two flap together.</summary>
public sealed class MirroredWing : Component
{
    private Transform m_leader = null!;

    public Transform Leader { get => m_leader; set => m_leader = value; }

    protected override void LateUpdate() => Transform.LocalRotation = -m_leader.LocalRotation;
}
