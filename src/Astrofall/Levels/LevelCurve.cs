using System.Numerics;
using Astrofall.Engine;

namespace Astrofall.Levels;

/// <summary>An authored curve of a level: its control points in its own object's local space.
/// A star chain lays its stars along it; the curve passes through the points in order.</summary>
public sealed class LevelCurve : Component
{
    private List<Vector2> m_points = new();

    public List<Vector2> Points { get => m_points; set => m_points = value; }
}
