using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Astrofall.Engine.Physics;

namespace Astrofall.Bench;

/// <summary>The floor under the game's physics: a bare library world holding copies of the same
/// bodies and fixtures (types, poses, velocities, masses, filters, sweep flags), stepped with nothing around it.
/// Triggers are switched off before each solve exactly as the game does, so the floor does the
/// same contact work, and bodies falling at a scaled gravity get their share by hand each step
/// as the game's do (the library has no per-body scale), so they keep falling onto what they fall on.</summary>
public static class AetherFloor
{
    /// <summary>A bare world and the bodies in it that fall at a scaled gravity.</summary>
    public sealed class Bare(World world, List<(Body Body, float Scale)> scaled)
    {
        public World World { get; } = world;

        public void Step(float dt)
        {
            var gravityStep = World.Gravity * dt;
            foreach (var (body, scale) in scaled) body.LinearVelocity += gravityStep * scale;
            World.Step(dt);
        }
    }

    private static readonly object TriggerMark = new();

    /// <summary>Where each body of the game's world is now (for <see cref="CopyOf"/>'s motion).</summary>
    public static Dictionary<Body, (nkast.Aether.Physics2D.Common.Vector2 Position, float Rotation)> Poses(PhysicsWorld physics)
    {
        var poses = new Dictionary<Body, (nkast.Aether.Physics2D.Common.Vector2, float)>();
        foreach (var body in physics.Library.BodyList) poses[body] = (body.Position, body.Rotation);
        return poses;
    }

    /// <summary>A bare world of copies of the game's bodies. Bodies the game places each step (moving
    /// obstacles, the course boundary riding with the camera) move in the copy too: kinematic, at the
    /// velocity their move since <paramref name="before"/> (one step earlier) shows.</summary>
    public static Bare CopyOf(PhysicsWorld physics, out int bodies, out int fixtures,
        Dictionary<Body, (nkast.Aether.Physics2D.Common.Vector2 Position, float Rotation)>? before = null, float step = 0.02f)
    {
        var source = physics.Library;
        var copy = new World(source.Gravity);
        var scaled = new List<(Body, float)>();
        copy.ContactManager.PreSolve = PreSolve;
        bodies = fixtures = 0;
        foreach (var body in source.BodyList)
        {
            var clone = body.DeepClone(copy);
            clone.Tag = null;
            for (int i = 0; i < body.FixtureList.Count; i++)
            {
                var trigger = body.FixtureList[i].Tag is Collider { BuiltAsTrigger: true };
                clone.FixtureList[i].Tag = trigger ? TriggerMark : null;
            }
            // The copy's mass comes from its pieces' areas; the game sets each body's own.
            if (body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            {
                clone.Mass = body.Mass;
                clone.Inertia = body.Inertia;
            }
            clone.LinearVelocity = body.LinearVelocity;
            clone.AngularVelocity = body.AngularVelocity;
            if (body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic && before != null && before.TryGetValue(body, out var was)
                && (was.Position != body.Position || was.Rotation != body.Rotation))
            {
                clone.BodyType = nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic;
                clone.LinearVelocity = (body.Position - was.Position) / step;
                clone.AngularVelocity = (body.Rotation - was.Rotation) / step;
            }
            clone.Awake = body.Awake;
            clone.Enabled = body.Enabled; // a body out of the step (far from the camera) stays out
            if (body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic && body.Tag is Rigidbody2D { GravityScale: not 1f and not 0f } rb)
                scaled.Add((clone, rb.GravityScale));
            bodies++;
            fixtures += body.FixtureList.Count;
        }
        return new Bare(copy, scaled);
    }

    private static void PreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag == TriggerMark || contact.FixtureB.Tag == TriggerMark) contact.Enabled = false;
    }

    /// <summary>Touching contacts now (the library's list also holds pairs whose boxes merely overlap).</summary>
    public static int TouchingContacts(World world)
    {
        int n = 0;
        foreach (var c in world.ContactList) if (c.IsTouching) n++;
        return n;
    }
}
