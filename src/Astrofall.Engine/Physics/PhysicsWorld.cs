using System.Numerics;

namespace Astrofall.Engine.Physics;

/// <summary>The scene's 2D physics world.</summary>
public sealed class PhysicsWorld
{
    private readonly Scene m_scene;

    internal PhysicsWorld(Scene scene) => m_scene = scene;

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    internal void Step(float dt) { _ = m_scene; _ = dt; }
}
