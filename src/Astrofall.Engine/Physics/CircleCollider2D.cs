/*
 * Gives a body one round fixture, sized and placed by the collider's pose on that body. Setters
 * only mark the shape changed; CreateFixtures builds it later, and TryReshape edits an existing
 * circle in place.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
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
        // A circle cannot stretch, so axis scales of 2 and 3 turn radius 0.5 into 1.5.
        float radius = m_radius * LargestAxisScale(toBody);
        world.AddCircle(body, radius, Vector2.Transform(m_offset, toBody), added);
    }

    internal override bool TryReshape(List<Fixture> fixtures, in Matrix3x2 toBody)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not CircleShape circle) return false;
        float radius = m_radius * LargestAxisScale(toBody);
        var centre = Vector2.Transform(m_offset, toBody);
        // Checked before either write, so a false return leaves the circle as it was and the
        // fixtures are made anew.
        if (radius <= PhysicsWorld.SmallestSize || !ShapeGuard.CircleFits(radius, centre, out _)) return false;
        circle.Radius = radius;
        circle.Position = centre.ToAether();
        return true;
    }
}
