using System.Numerics;
using Astrofall.Engine.Rendering;
using nkast.Aether.Physics2D.Common;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Astrofall.Engine.Physics;

/// <summary>A collider following the opaque outline of a sprite, in convex pieces of at most
/// eight vertices (traced once per sprite and shared), or one circle where the picture is a
/// disc and the scale keeps it one.</summary>
public sealed class PolygonCollider2D : Collider
{
    private Sprite? m_sprite;

    public Sprite? Sprite
    {
        get => m_sprite;
        set { if (m_sprite != value) { m_sprite = value; MarkShapeChanged(); } }
    }

    internal override void CreateFixtures(PhysicsWorld world, Body body, in Matrix3x2 toBody, List<Fixture> added)
    {
        if (m_sprite == null) return;
        if (world.RoundOf(m_sprite, out var centre, out float radius))
        {
            float sx = MathF.Sqrt(toBody.M11 * toBody.M11 + toBody.M12 * toBody.M12);
            float sy = MathF.Sqrt(toBody.M21 * toBody.M21 + toBody.M22 * toBody.M22);
            if (MathF.Abs(sx - sy) <= 0.02f * MathF.Max(sx, sy))
            {
                world.AddCircle(body, radius * sx, System.Numerics.Vector2.Transform(centre, toBody), added);
                return;
            }
        }
        var pieces = world.OutlineOf(m_sprite);
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var placed = new Vertices(piece.Count);
            for (int k = 0; k < piece.Count; k++)
                placed.Add(System.Numerics.Vector2.Transform(piece[k].ToNumerics(), toBody).ToAether());
            world.AddPolygon(body, placed, added);
        }
    }
}
