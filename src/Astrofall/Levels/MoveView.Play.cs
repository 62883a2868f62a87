/*
 * Drives an obstacle's movement with tweens on a single target object. Init copies the settings
 * from a MoveData and starts the path and the turning independently, so both can run at once. Each
 * path or angle step starts one tween whose completion callback starts the next, which keeps the
 * loop going until StopAllMovements. Init must run before the other methods, since they use the
 * target and lists it sets.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Tweens;

namespace Astrofall.Levels;

// The movement in play: one tween at a time along the path, turns through the angles, or a spin.
public sealed partial class MoveView
{
    private const float FULL_TURN = 360f;

    private MoveData m_moveModel = null!;
    private int m_pathMoveIndex;
    private int m_pathRotateIndex;
    private SceneObject m_gameObject = null!;

    public MoveData MoveModel => m_moveModel;
    public SceneObject Target => m_gameObject;

    /// <summary>Takes the record's movement and starts moving and turning <paramref name="target"/>.</summary>
    public void Init(MoveData moveModel, SceneObject target)
    {
        m_moveModel = moveModel;
        m_path = moveModel.Path;
        m_moveSpeed = moveModel.MoveSpeed;
        m_constantSpeed = moveModel.ConstantSpeed;
        m_rotation = moveModel.Rotation;
        m_rotateTime = moveModel.RotateTime;
        m_secondsPerSpin = moveModel.SecondsPerSpin;
        m_childtOffset = moveModel.ChildOffset;
        m_useParent = moveModel.UseParent;
        m_gameObject = target;

        // A path needs two points to have a segment, and a positive speed because the duration is
        // divided by it.
        if (m_path.Count >= 2 && m_moveSpeed > 0f)
        {
            m_pathMoveIndex = 0;
            MoveToNextMovePointLoop();
        }
        if (m_rotation.Count >= 2 && m_rotateTime > 0f)
        {
            m_pathRotateIndex = 0;
            MoveToNextRotatePointLoop();
            return;
        }
        // The spin applies only when no angles are listed; a single angle gives neither turning
        // nor spin. The sign sets the direction: -2 turns by -360 degrees every 2 seconds,
        // endlessly.
        if (m_rotation.Count == 0 && m_secondsPerSpin != 0f)
        {
            float turn = m_secondsPerSpin < 0f ? -FULL_TURN : FULL_TURN;
            Tween.RotateLocalBy(m_gameObject, turn, MathF.Abs(m_secondsPerSpin)).SetEase(Ease.Linear).SetLoops(-1, LoopMode.Loop);
        }
    }

    /// <summary>Heads for the next path point, taking the time of the path's own segment to it.</summary>
    public void MoveToNextMovePointLoop()
    {
        var from = m_path[m_pathMoveIndex];
        // The index wraps, so three points are visited as 1, 2, 0, 1 and the path closes on
        // itself.
        m_pathMoveIndex = (m_pathMoveIndex + 1) % m_path.Count;
        var to = m_path[m_pathMoveIndex];
        // From (0,0) to (3,4) at speed 2 this gives 5 / 2 = 2.5 seconds.
        float duration = Vector2.Distance(from, to) / m_moveSpeed;
        Tween.MoveLocal(m_gameObject, new Vector3(to, 0f), duration).SetEase(Ease.InOutSine)
            .OnComplete(this, nameof(ObsticleMoveDone));
    }

    public void MoveToNextRotatePointLoop()
    {
        // Advances before reading, so the first turn heads for the second angle; every turn takes
        // the same time, however large.
        m_pathRotateIndex = (m_pathRotateIndex + 1) % m_rotation.Count;
        Tween.RotateLocal(m_gameObject, m_rotation[m_pathRotateIndex], m_rotateTime).SetEase(Ease.Linear)
            .OnComplete(this, nameof(ObsticleRotateDone));
    }

    public void ObsticleMoveDone() => MoveToNextMovePointLoop();

    public void ObsticleRotateDone() => MoveToNextRotatePointLoop();

    public void StopAllMovements() => Tween.StopAll(m_gameObject);
}
