using System.Numerics;

namespace Astrofall.Engine.Rendering;

/// <summary>
/// A ribbon that follows its object: while <see cref="Emitting"/>, the object's position is laid
/// down as a point each time it has moved <see cref="MinVertexDistance"/>, and the ribbon's head
/// stays on the object. Each point lives <see cref="Lifetime"/> seconds; width and colour run from the
/// start values (a new point) to the end values (a point about to vanish). Points are kept in a
/// ring allocated once for <see cref="MaxPoints"/>; when it is full the oldest point goes first.
/// </summary>
public sealed class TrailRenderer : WorldDrawable
{
    private Vector2[] m_points = Array.Empty<Vector2>();
    private float[] m_births = Array.Empty<float>();
    private Vector2[] m_left = Array.Empty<Vector2>();
    private Vector2[] m_right = Array.Empty<Vector2>();
    private Color[] m_colors = Array.Empty<Color>();
    private int m_oldest;
    private int m_count;
    private Vector2 m_head;
    private bool m_headLive;

    public TrailRenderer() => MaxPoints = 64;

    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 0.5f;
    public float MinVertexDistance { get; set; } = 0.1f;
    public float WidthStart { get; set; } = 0.2f;
    public float WidthEnd { get; set; }
    public Color ColorStart { get; set; } = Color.White;
    public Color ColorEnd { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Lays down new points while true; when false the ribbon stays behind and fades out.</summary>
    public bool Emitting { get; set; } = true;

    public int MaxPoints
    {
        get => m_points.Length;
        set
        {
            if (value < 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A trail needs room for two points.");
            m_points = new Vector2[value];
            m_births = new float[value];
            m_left = new Vector2[value + 1];
            m_right = new Vector2[value + 1];
            m_colors = new Color[value + 1];
            Clear();
        }
    }

    /// <summary>Points laid down and still alive (the head on the object is not counted).</summary>
    public int PointCount => m_count;

    /// <summary>Removes the whole ribbon at once.</summary>
    public void Clear()
    {
        m_count = 0;
        m_oldest = 0;
        m_headLive = false;
    }

    /// <summary>Moves the whole ribbon by <paramref name="delta"/> world units, for a world that is
    /// moved back toward its origin together with the object.</summary>
    public void ShiftWorld(Vector2 delta)
    {
        for (int i = 0; i < m_points.Length; i++) m_points[i] += delta;
        m_head += delta;
    }

    /// <summary>The <paramref name="index"/>-th live point, oldest first, world units.</summary>
    public Vector2 GetPoint(int index) => m_points[(m_oldest + index) % m_points.Length];



    protected internal override void OnEnable() => Clear();

    // After the frame's movement, so the head sits where the object is drawn.
    protected internal override void LateUpdate()
    {
        float now = Scene.Clock.Time;
        while (m_count > 0 && now - m_births[m_oldest] >= Lifetime)
        {
            m_oldest = (m_oldest + 1) % m_points.Length;
            m_count--;
        }
        var p = Transform.DrawPosition;
        var position = new Vector2(p.X, p.Y);
        if (!Emitting)
        {
            // The head becomes the ribbon's last point, so stopping leaves no gap behind the object.
            if (m_headLive) AddPoint(m_head, now);
            m_headLive = false;
            return;
        }
        if (m_count == 0 || Vector2.Distance(position, GetPoint(m_count - 1)) >= MinVertexDistance)
        {
            AddPoint(position, now);
            m_headLive = false;
        }
        else
        {
            m_head = position;
            m_headLive = true;
        }
    }

    private void AddPoint(Vector2 position, float time)
    {
        if (m_count == m_points.Length)
        {
            m_oldest = (m_oldest + 1) % m_points.Length;
            m_count--;
        }
        int slot = (m_oldest + m_count) % m_points.Length;
        m_points[slot] = position;
        m_births[slot] = time;
        m_count++;
    }

    internal override void DrawWorld(IRenderBackend backend, in WorldView view)
    {
        int n = m_count + (m_headLive ? 1 : 0);
        if (n < 2 || Lifetime <= 0f) return;
        float now = Scene.Clock.Time;
        for (int i = 0; i < n; i++)
        {
            var at = view.ToTarget(VertexAt(i));
            var direction = view.ToTarget(VertexAt(Math.Min(i + 1, n - 1))) - view.ToTarget(VertexAt(Math.Max(i - 1, 0)));
            float length = direction.Length();
            var normal = length > 1e-5f ? new Vector2(-direction.Y, direction.X) / length : Vector2.Zero;
            float age = i < m_count ? MathUtil.Clamp01((now - m_births[(m_oldest + i) % m_points.Length]) / Lifetime) : 0f;
            float halfWidth = 0.5f * MathUtil.LerpUnclamped(WidthStart, WidthEnd, age) * view.PixelsPerUnit;
            m_left[i] = at + normal * halfWidth;
            m_right[i] = at - normal * halfWidth;
            m_colors[i] = Color.Lerp(ColorStart, ColorEnd, age);
        }
        for (int i = 0; i + 1 < n; i++)
            backend.DrawQuad(m_left[i], m_left[i + 1], m_right[i + 1], m_right[i], m_colors[i], m_colors[i + 1], m_colors[i + 1], m_colors[i]);
    }

    private Vector2 VertexAt(int i) => i < m_count ? GetPoint(i) : m_head;
}
