using System.Numerics;

namespace Astrofall.Levels;

/// <summary>
/// A curve of a level record: its points (curve-local) and where the curve starts in the level,
/// copied at import, so play never reads the authored curve. The curve passes smoothly through
/// the points in order (two points make a straight segment).
/// </summary>
public sealed class CurvePath
{
    private readonly Vector2[] m_points;
    private readonly Spline? m_curve; // none without points

    public CurvePath(Vector2 origin, IReadOnlyList<Vector2> points)
    {
        Origin = origin;
        m_points = [.. points];
        var controls = new Vector3[m_points.Length];
        for (int i = 0; i < controls.Length; i++) controls[i] = new Vector3(m_points[i], 0f);
        if (controls.Length > 0) m_curve = new Spline(controls);
    }

    /// <summary>Where the curve's own origin sits in the level.</summary>
    public Vector2 Origin { get; }
    /// <summary>The control points, relative to <see cref="Origin"/>.</summary>
    public IReadOnlyList<Vector2> Points => m_points;
    /// <summary>Total length along the curve.</summary>
    public float Length => m_curve?.Length ?? 0f;

    /// <summary>The level-local point <paramref name="distance"/> along the curve from its start,
    /// clamped to its ends.</summary>
    public Vector2 PointAt(float distance)
    {
        if (m_curve == null) return Origin;
        var p = m_curve.GetLocationAtDistance(distance);
        return new Vector2(p.X + Origin.X, p.Y + Origin.Y);
    }
}

/// <summary>One star chain of a level record: the curve it follows and how many stars it holds.</summary>
public sealed class StarChain(CurvePath curve, int numStars)
{
    public CurvePath Curve { get; } = curve;
    public int NumStars { get; } = numStars;
}
