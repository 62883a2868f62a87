using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.UI;

/// <summary>
/// A screen-space canvas: the root of a user interface laid over the whole screen. Its children
/// are placed in canvas units, which the scaler maps to screen pixels so a layout made for the
/// reference resolution fits any screen. The canvas drives its own transform: local position at
/// the screen centre and local scale equal to <see cref="Scale"/>, so the world space of
/// everything under it is screen pixels (origin bottom-left, y up, like the pointer).
/// Keep canvases at the top of the scene; a canvas inside another canvas is not drawn by it.
/// </summary>
public sealed class Canvas : Component, Rendering.IScreenSpaceRoot
{
    private float m_referenceWidth = 1080f;
    private float m_referenceHeight = 1920f;
    private float m_match;
    private bool m_dirty = true;
    private int m_screenWidth, m_screenHeight;
    private float m_scale = 1f, m_width, m_height;

    public float ReferenceWidth
    {
        get => m_referenceWidth;
        set { m_referenceWidth = value; Invalidate(); }
    }

    public float ReferenceHeight
    {
        get => m_referenceHeight;
        set { m_referenceHeight = value; Invalidate(); }
    }

    /// <summary>0 scales the canvas by the screen width, 1 by the height, between blends in log space.</summary>
    public float MatchWidthOrHeight
    {
        get => m_match;
        set { m_match = Math.Clamp(value, 0f, 1f); Invalidate(); }
    }

    /// <summary>Canvases are drawn in ascending order (ties: the order in the scene), later ones on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>The font of texts under this canvas that name none of their own.</summary>
    public Font? DefaultFont { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get { Refresh(); return m_scale; } }

    /// <summary>Width of the canvas rectangle in canvas units.</summary>
    public float Width { get { Refresh(); return m_width; } }

    /// <summary>Height of the canvas rectangle in canvas units.</summary>
    public float Height { get { Refresh(); return m_height; } }

    /// <summary>The canvas rectangle in its own space: centred on the canvas origin.</summary>
    public RectF Rect
    {
        get
        {
            Refresh();
            return new RectF(-m_width * 0.5f, -m_height * 0.5f, m_width, m_height);
        }
    }

    /// <summary>The scale of the common engines' scaler: the width and height ratios blended in log2 space.</summary>
    public static float ComputeScale(float screenWidth, float screenHeight, float referenceWidth, float referenceHeight, float match)
    {
        float logWidth = MathF.Log2(screenWidth / referenceWidth);
        float logHeight = MathF.Log2(screenHeight / referenceHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>A screen pixel (origin bottom-left, y up) as a point of the canvas, (0, 0) at its centre.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPixel)
    {
        Refresh();
        return new Vector2((screenPixel.X - m_screenWidth * 0.5f) / m_scale, (screenPixel.Y - m_screenHeight * 0.5f) / m_scale);
    }

    /// <summary>A point of the canvas ((0, 0) at its centre) as a screen pixel (origin bottom-left, y up).</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint)
    {
        Refresh();
        return new Vector2(canvasPoint.X * m_scale + m_screenWidth * 0.5f, canvasPoint.Y * m_scale + m_screenHeight * 0.5f);
    }

    protected internal override void Awake() => Refresh();

    protected internal override void OnEnable() => UISystem.Of(Scene).AddCanvas(this);

    protected internal override void OnDisable() => UISystem.Of(Scene).RemoveCanvas(this);

    // The transform follows at once: start-up code reads the local scale right after changing the match.
    private void Invalidate()
    {
        m_dirty = true;
        if (SceneObject != null) Refresh();
    }

    /// <summary>Recomputes the scale when the screen or the scaler settings changed.</summary>
    internal void Refresh()
    {
        var screen = Scene.Screen;
        if (!m_dirty && screen.Width == m_screenWidth && screen.Height == m_screenHeight) return;
        m_dirty = false;
        m_screenWidth = screen.Width;
        m_screenHeight = screen.Height;
        m_scale = ComputeScale(m_screenWidth, m_screenHeight, m_referenceWidth, m_referenceHeight, m_match);
        m_width = m_screenWidth / m_scale;
        m_height = m_screenHeight / m_scale;
        Transform.LocalScale = new Vector3(m_scale, m_scale, m_scale);
        Transform.LocalRotation = 0f;
        Transform.LocalPosition = new Vector3(m_screenWidth * 0.5f, m_screenHeight * 0.5f, 0f);
    }
}
