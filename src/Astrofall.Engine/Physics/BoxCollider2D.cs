using System.Numerics;

namespace Astrofall.Engine.Physics;

public sealed class BoxCollider2D : Collider
{
    /// <summary>Full width and height in the object's local units (scaled by the transform).</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }
}
