using System.Numerics;

namespace Astrofall.Engine.Physics;

public sealed class CircleCollider2D : Collider
{
    /// <summary>Radius in the object's local units (scaled by the transform).</summary>
    public float Radius { get; set; } = 0.5f;
    public Vector2 Offset { get; set; }
}
