using System.Numerics;
using Astrofall.Engine;

namespace Astrofall.Levels;

/// <summary>An authored curve of a level: its control points in its own object's local space.
/// A star chain lays its stars along it; the curve passes through the points in order.</summary>
public sealed class LevelCurve : Component
{
    private List<Vector2> m_points = new();

    public List<Vector2> Points { get => m_points; set => m_points = value; }

    /// <summary>Total length along the points.</summary>
    public float GetLength()
    {
        float length = 0f;
        for (int i = 1; i < m_points.Count; i++) length += Vector2.Distance(m_points[i - 1], m_points[i]);
        return length;
    }

    /// <summary>The point <paramref name="distance"/> along the curve from its start, clamped to its ends.</summary>
    public Vector3 GetLocationAtDistance(float distance)
    {
        if (m_points.Count == 0) return Vector3.Zero;
        for (int i = 1; i < m_points.Count; i++)
        {
            float segment = Vector2.Distance(m_points[i - 1], m_points[i]);
            if (distance <= segment && segment > 0f)
            {
                var p = Vector2.Lerp(m_points[i - 1], m_points[i], MathF.Max(0f, distance) / segment);
                return new Vector3(p, 0f);
            }
            distance -= segment;
        }
        return new Vector3(m_points[^1], 0f);
    }
}
