using System.Numerics;

namespace Astrofall.Engine.Physics;

/// <summary>Makes its object (and the colliders at or below it that have no nearer body) one
/// rigid body of the physics world.</summary>
public sealed class Rigidbody2D : Component
{
    public BodyType BodyType { get; set; } = BodyType.Dynamic;
    public float Mass { get; set; } = 1f;
    public float LinearDrag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public float GravityScale { get; set; } = 1f;
    public bool FreezeRotation { get; set; }
    public Vector2 Velocity { get; set; }
    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity { get; set; }

    /// <summary>Changes the velocity by impulse / mass at once.</summary>
    public void AddImpulse(Vector2 impulse) => Velocity += impulse / Mass;
}
