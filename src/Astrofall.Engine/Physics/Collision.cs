namespace Astrofall.Engine.Physics;

/// <summary>What a solid contact report tells: the other collider and its object.</summary>
public readonly record struct Collision(Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;
}
