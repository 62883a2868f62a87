using System.Numerics;
using nkast.Aether.Physics2D.Common;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;

namespace Astrofall.Engine.Physics;

public sealed class BoxCollider2D : Collider
{
    private Vector2 m_size = Vector2.One;
    private Vector2 m_offset;

    /// <summary>Full width and height in the object's local units (scaled by the transform).</summary>
    public Vector2 Size
    {
        get => m_size;
        set { if (m_size != value) { m_size = value; MarkShapeChanged(); } }
    }

    public Vector2 Offset
    {
        get => m_offset;
        set { if (m_offset != value) { m_offset = value; MarkShapeChanged(); } }
    }

    internal override void CreateFixtures(PhysicsWorld world, Body body, in Matrix3x2 toBody, List<Fixture> added)
    {
        var half = m_size * 0.5f;
        // Corners through the whole matrix, so a rotated or sheared chain gives the true quad.
        var corners = new Vertices(4)
        {
            Vector2.Transform(m_offset + new Vector2(-half.X, -half.Y), toBody).ToAether(),
            Vector2.Transform(m_offset + new Vector2(half.X, -half.Y), toBody).ToAether(),
            Vector2.Transform(m_offset + new Vector2(half.X, half.Y), toBody).ToAether(),
            Vector2.Transform(m_offset + new Vector2(-half.X, half.Y), toBody).ToAether(),
        };
        world.AddPolygon(body, corners, added);
    }
}
