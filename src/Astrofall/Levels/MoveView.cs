using System.Numerics;
using Astrofall.Engine;

namespace Astrofall.Levels;

/// <summary>Moves an obstacle along a closed path and turns or spins it. On authored obstacles its
/// fields describe the movement and <see cref="GetCurrModelData"/> turns them into a record; the
/// run-time movement lives in the other part of this class.</summary>
public sealed partial class MoveView : Component
{
    private List<Vector2> m_path = new();
    private float m_moveSpeed;
    private bool m_constantSpeed;
    private List<float> m_rotation = new();
    private float m_rotateTime;
    private float m_secondsPerSpin = 1f;
    private Vector3 m_childtOffset;
    private bool m_useParent;

    public List<Vector2> Path { get => m_path; set => m_path = value; }
    public float MoveSpeed { get => m_moveSpeed; set => m_moveSpeed = value; }
    public bool ConstantSpeed { get => m_constantSpeed; set => m_constantSpeed = value; }
    public List<float> Rotation { get => m_rotation; set => m_rotation = value; }
    public float RotateTime { get => m_rotateTime; set => m_rotateTime = value; }
    public float SecondsPerSpin { get => m_secondsPerSpin; set => m_secondsPerSpin = value; }
    public Vector3 ChildtOffset { get => m_childtOffset; set => m_childtOffset = value; }
    public bool UseParent { get => m_useParent; set => m_useParent = value; }

    /// <summary>A new record of the current values, with its own copies of the two lists.</summary>
    public MoveData GetCurrModelData() =>
        new([.. m_path], m_moveSpeed, m_constantSpeed, [.. m_rotation], m_rotateTime, m_secondsPerSpin, m_useParent, m_childtOffset);
}
