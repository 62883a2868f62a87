using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Background;

/// <summary>A background element on the canvas that drifts right and up, faster while the course
/// changes level, until it has left the screen.</summary>
public sealed class BGElementView : Component
{
    private Vector2 m_moveSpeed;
    private Vector2 m_fastMoveSpeed;
    private float m_width;
    private float m_height;
    private bool m_movingFast;
    private RectTransform m_rect = null!;

    public float Width => m_width;
    public RectTransform Rect => m_rect;

    protected override void Awake() => m_rect = GetComponent<RectTransform>()!;

    public void SetParams(Vector2 moveSpeed, Vector2 fastMoveSpeed, Vector2 position, float sizeFactor, bool movingFast)
    {
        m_moveSpeed = moveSpeed;
        m_fastMoveSpeed = fastMoveSpeed;
        m_movingFast = movingFast;
        Transform.LocalPosition = new Vector3(position.X, position.Y, 0f);
        Transform.LocalScale = new Vector3(sizeFactor, MathF.Abs(sizeFactor), 0f);
        var rect = m_rect.Rect;
        m_width = MathF.Abs(rect.Width * sizeFactor);
        m_height = MathF.Abs(rect.Height * sizeFactor);
    }

    /// <summary>One step of drift; true while the element has not yet passed the right or top edge.</summary>
    public bool MoveMe()
    {
        var step = m_movingFast ? m_fastMoveSpeed : m_moveSpeed;
        var p = Transform.LocalPosition;
        p = new Vector3(p.X + step.X, p.Y + step.Y, p.Z);
        Transform.LocalPosition = p;
        var manager = ManagerView.Instance;
        return p.X - m_width / 2f <= manager.WidthPixel / 2f && p.Y - m_height / 2f <= manager.HeightPixel / 2f;
    }

    public void LevelTransitionMove() => m_movingFast = true;

    public void LevelTransitionOver() => m_movingFast = false;
}
