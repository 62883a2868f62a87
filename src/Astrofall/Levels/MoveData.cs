/*
 * Bundles the movement settings that MoveView.Init reads when an obstacle starts to move. Path,
 * speeds and turning are fixed once constructed, while the parent flag and child offset can still
 * be set, which has to happen before Init to reach the view.
 */
using System.Numerics;

namespace Astrofall.Levels;

/// <summary>How an obstacle moves along its path and turns (its own copy of the authored lists).</summary>
public sealed class MoveData
{
    private List<Vector2> m_path;
    private float m_moveSpeed = 1f;
    private bool m_constantSpeed;
    private List<float> m_rotation;
    private float m_rotateTime;
    private float m_secondsPerSpin = 1f;
    private bool m_useParent;
    private Vector3 m_childOffset;

    /// <summary>
    /// Both lists are stored as passed, not copied, so the caller must hand over lists that nothing
    /// else will change. Init calls Count on them, so neither may be null.
    /// </summary>
    public MoveData(List<Vector2> path, float moveSpeed, bool constantSpeed, List<float> rotation, float rotateTime,
        float secondsPerSpin, bool useParent, Vector3 childOffset)
    {
        m_path = path;
        m_moveSpeed = moveSpeed;
        m_constantSpeed = constantSpeed;
        m_rotation = rotation;
        m_rotateTime = rotateTime;
        m_secondsPerSpin = secondsPerSpin;
        m_useParent = useParent;
        m_childOffset = childOffset;
    }

    public List<Vector2> Path => m_path;
    public float MoveSpeed => m_moveSpeed;
    public bool ConstantSpeed => m_constantSpeed;
    public List<float> Rotation => m_rotation;
    public float RotateTime => m_rotateTime;
    public float SecondsPerSpin => m_secondsPerSpin;
    public bool UseParent { get => m_useParent; set => m_useParent = value; }
    public Vector3 ChildOffset { get => m_childOffset; set => m_childOffset = value; }
}
