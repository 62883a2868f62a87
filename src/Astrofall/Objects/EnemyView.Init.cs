using Astrofall.Levels;

namespace Astrofall.Objects;

public sealed partial class EnemyView
{
    /// <summary>Places the enemy from its model. Its wings, sensing and shots are not built yet.</summary>
    public void Init(EnemyData enemyData)
    {
        Transform.LocalPosition = enemyData.Position;
        m_coolDownTime = enemyData.CoolDownTime;
    }
}
