using System.Numerics;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Astrofall.Engine.Physics;

public sealed class CircleCollider2D : Collider
{
    private float m_radius = 0.5f;
    private Vector2 m_offset;

    /// <summary>Radius in the object's local units, scaled by the larger axis of the transform's scale.</summary>
    public float Radius
    {
        get => m_radius;
        set { if (m_radius != value) { m_radius = value; MarkShapeChanged(); } }
    }

    public Vector2 Offset
    {
        get => m_offset;
        set { if (m_offset != value) { m_offset = value; MarkShapeChanged(); } }
    }

    internal override void CreateFixtures(PhysicsWorld world, Body body, in Matrix3x2 toBody, List<Fixture> added)
    {
        float radius = m_radius * LargestAxisScale(toBody);
        world.AddCircle(body, radius, Vector2.Transform(m_offset, toBody), added);
    }
}
