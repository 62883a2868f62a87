using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Physics;

namespace Astrofall.Objects;

/// <summary>
/// The side walls on their carrier, sized for the level in play: each wall covers the heights the
/// game asks for (the level, the carry from the level above, the camera's reach past both ends),
/// however long the level. Laid once per level, so the walls cost nothing while it is played; a
/// wall stays one static box, so what bumps into it feels the same at any height.
/// </summary>
public sealed class CourseWalls : Component
{
    private readonly List<BoxCollider2D> m_walls = new();
    private float m_bottom, m_top;

    public float Bottom => m_bottom;
    public float Top => m_top;

    /// <summary>Makes every wall reach from <paramref name="bottom"/> to <paramref name="top"/>,
    /// heights in the carrier's parent (the course). Called again whenever the carrier moves, so
    /// the walls stay where the course needs them.</summary>
    public void Cover(float bottom, float top)
    {
        if (!(top > bottom)) return;
        m_bottom = bottom;
        m_top = top;
        if (m_walls.Count == 0) SceneObject.GetComponentsInChildren(m_walls, includeInactive: true);
        float middle = (bottom + top) / 2f - Transform.LocalPosition.Y;
        for (int i = 0; i < m_walls.Count; i++)
        {
            var wall = m_walls[i];
            var at = wall.Transform.LocalPosition;
            // Unchanged numbers leave the body as it is: no new fixture, no contact lost.
            if (at.Y != middle) wall.Transform.LocalPosition = new Vector3(at.X, middle, at.Z);
            wall.Size = new Vector2(wall.Size.X, top - bottom);
        }
    }
}
