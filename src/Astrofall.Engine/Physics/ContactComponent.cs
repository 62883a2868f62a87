namespace Astrofall.Engine.Physics;

/// <summary>
/// A component that hears the contacts of its object's colliders (and, on a body's object, those
/// of the colliders it carries), delivered right after the physics step that found them. Only
/// components of this kind get them, so the lifecycle in Core knows nothing of physics.
/// </summary>
public abstract class ContactComponent : Component
{
    /// <summary>A trigger started overlapping <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// <summary>A trigger still overlaps <paramref name="other"/> (once per step).</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }
    /// <summary>A trigger stopped overlapping <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
    /// <summary>A solid collider started touching another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
}
