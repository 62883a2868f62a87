namespace Astrofall.Engine.Physics;

/// <summary>Base of the shapes that take part in physics.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps but pushes nothing.</summary>
    public bool IsTrigger { get; set; }
}
