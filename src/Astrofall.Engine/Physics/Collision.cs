using System.Numerics;

namespace Astrofall.Engine.Physics;

/// <summary>What a solid contact report tells: the other collider and its object, where the two
/// first touched, the normal pointing from the other collider towards this one, and the velocity
/// of the other body relative to this one at that point, taken before the impact was resolved.</summary>
public readonly record struct Collision(Collider Collider, Vector2 Point = default, Vector2 Normal = default, Vector2 RelativeVelocity = default)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
}
