using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Tweens;
using Astrofall.Levels;

namespace Astrofall.Objects;

// Flapping in place and firing at the astro whenever it is in reach and the enemy is ready.
public sealed partial class EnemyView
{
    private const float WINGS_ANGLE = 35f;
    private const float WINGS_TIME = 0.75f;
    // The enemy's up direction faces its target.
    private const float AIM_OFFSET = -90f;
    private const float SHOT_SCALE = 0.4f;
    // A shot covers the distance to where the astro was in 1 / SHOT_SPEED_FACTOR seconds.
    private const float SHOT_SPEED_FACTOR = 5f;

    private bool m_coolDown;

    public bool IsCoolingDown => m_coolDown;

    public void Init(EnemyData enemyData)
    {
        Tween.RotateLocal(m_wings, WINGS_ANGLE, WINGS_TIME).SetEase(Ease.InOutCirc).SetLoops(-1, LoopMode.PingPong);
        Transform.LocalPosition = enemyData.Position;
        m_coolDownTime = enemyData.CoolDownTime;
    }

    // Any game state: the enemy fires whenever the astro is inside its sensing area.
    protected override void Awake() => PrepareInvoke(nameof(FinishCoolDown));

    protected override void OnTriggerStay(Collider other)
    {
        if (m_coolDown || other.SceneObject.Tag != "Ball") return;
        var p = other.Transform.Position;
        ShotAtPig(new Vector2(p.X, p.Y));
        m_coolDown = true;
        Invoke(nameof(FinishCoolDown), m_coolDownTime);
    }

    /// <summary>Turns to face <paramref name="target"/> (a world point) and fires a shot at it.</summary>
    public void ShotAtPig(Vector2 target)
    {
        var own = Transform.Position;
        var d = target - new Vector2(own.X, own.Y);
        Transform.LocalRotation = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg + AIM_OFFSET;
        var shot = Scene.Pool.Take(m_projectile, Transform.Parent); // back in the pool when it leaves the course
        shot.Transform.Position = m_exitPoint.Position;
        shot.Transform.LocalScale = new Vector3(SHOT_SCALE, SHOT_SCALE, SHOT_SCALE);
        shot.GetComponent<Rigidbody2D>()!.Velocity = d * SHOT_SPEED_FACTOR;
    }

    public void FinishCoolDown() => m_coolDown = false;
}
