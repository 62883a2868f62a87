using System.Numerics;

namespace Astrofall.Engine.Physics;

internal enum ContactEventKind
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
}

/// <summary>A report waiting to be delivered after the step. Point, normal and relative velocity
/// are seen from <see cref="A"/> (normal from B towards A, velocity of B relative to A).</summary>
internal readonly record struct ContactEvent(ContactEventKind Kind, Collider A, Collider B, Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity);
