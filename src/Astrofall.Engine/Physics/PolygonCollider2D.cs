using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Physics;

/// <summary>A collider following the opaque outline of a sprite, in convex pieces.</summary>
public sealed class PolygonCollider2D : Collider
{
    public Sprite? Sprite { get; set; }
}
