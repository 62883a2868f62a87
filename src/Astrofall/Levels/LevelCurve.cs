using System.Numerics;
using Astrofall.Engine;

namespace Astrofall.Levels;

/// <summary>An authored curve of a level: its control points in its own object's local space.
/// A star chain lays its stars along it; the curve passes smoothly through the points in order
/// (two points make a straight segment).</summary>
public sealed class LevelCurve : Component
{
    private List<Vector2> m_points = new();
    private Spline? m_spline;

    public List<Vector2> Points
    {
        get => m_points;
        set
        {
            m_points = value;
            m_spline = null;
        }
    }

    /// <summary>Total length along the curve.</summary>
    public float GetLength() => Curve().Length;

    /// <summary>The point <paramref name="distance"/> along the curve from its start, clamped to its ends.</summary>
    public Vector3 GetLocationAtDistance(float distance) =>
        m_points.Count == 0 ? Vector3.Zero : Curve().GetLocationAtDistance(distance);

    private Spline Curve()
    {
        if (m_spline != null && m_spline.PointCount == m_points.Count) return m_spline;
        var points = new Vector3[m_points.Count];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(m_points[i], 0f);
        return m_spline = new Spline(points);
    }
}
