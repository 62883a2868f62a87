using System.Numerics;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Physics;

namespace Astrofall.Engine.Tests.Physics;

/// <summary>A headless scene with helpers to place bodies and shapes.</summary>
internal sealed class PhysicsScene
{
    public HeadlessHost Host { get; } = new();
    public Scene Scene => Host.Scene;

    public SceneObject Ball(string name, Vector2 position, float radius = 0.5f, int layer = 0, BodyType type = BodyType.Dynamic)
    {
        var o = new SceneObject(Scene, name) { Layer = layer };
        o.Transform.Position = new Vector3(position, 0f);
        var rb = o.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        o.AddComponent<CircleCollider2D>().Radius = radius;
        return o;
    }

    /// <summary>A box with no rigid body: it gets a static body of its own.</summary>
    public SceneObject Box(string name, Vector2 position, Vector2 size, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(Scene, name) { Layer = layer };
        o.Transform.Position = new Vector3(position, 0f);
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>Steps whole physics steps (0.02 s each at 1/50 s frames).</summary>
    public void Steps(int count)
    {
        float frame = Host.FrameDelta;
        Host.FrameDelta = Scene.Clock.FixedDeltaTime;
        Host.Step(count);
        Host.FrameDelta = frame;
    }
}
