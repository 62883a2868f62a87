/*
 * Pairs an enemy's position with its cool-down time; neither is range-checked here, and both can
 * be changed after construction.
 */
using System.Numerics;

namespace Astrofall.Levels;

/// <summary>One enemy of a level.</summary>
public sealed class EnemyData
{
    private Vector3 m_position;
    private float m_coolDownTime;

    public EnemyData(Vector3 position, float coolDownTime)
    {
        m_position = position;
        m_coolDownTime = coolDownTime;
    }

    public Vector3 Position { get => m_position; set => m_position = value; }
    public float CoolDownTime { get => m_coolDownTime; set => m_coolDownTime = value; }
}
