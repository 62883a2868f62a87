using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Tweens;

namespace Astrofall.Levels;

/// <summary>An authored curve of a level: its control points in its own object's local space.
/// A star chain lays its stars along it; the curve passes smoothly through the points in order.</summary>
public sealed class LevelCurve : Component
{
    private List<Vector2> m_points = new();
    private CatmullRomPath? m_path;

    public List<Vector2> Points
    {
        get => m_points;
        set
        {
            m_points = value;
            m_path = null;
        }
    }

    /// <summary>Total length along the curve.</summary>
    public float GetLength() => m_points.Count == 0 ? 0f : Path().Length;

    /// <summary>The point <paramref name="distance"/> along the curve from its start, clamped to its ends.</summary>
    public Vector3 GetLocationAtDistance(float distance) => m_points.Count == 0 ? Vector3.Zero : Path().PointAtDistance(distance);

    // Authored points do not change after the import, so the measured curve is built once.
    private CatmullRomPath Path()
    {
        if (m_path != null) return m_path;
        var points = new Vector3[m_points.Count];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(m_points[i], 0f);
        return m_path = new CatmullRomPath(points);
    }
}
