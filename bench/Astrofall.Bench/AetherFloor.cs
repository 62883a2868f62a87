using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Astrofall.Engine.Physics;

namespace Astrofall.Bench;

/// <summary>The floor under the game's physics: a bare library world holding copies of the same
/// bodies and fixtures (types, poses, velocities, masses, filters), stepped with nothing around it.
/// Triggers are switched off before each solve exactly as the game does, so the floor does the
/// same contact work.</summary>
public static class AetherFloor
{
    private static readonly object TriggerMark = new();

    public static World CopyOf(PhysicsWorld physics, out int bodies, out int fixtures)
    {
        var source = physics.Library;
        var copy = new World(source.Gravity);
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
            clone.LinearVelocity = body.LinearVelocity;
            clone.AngularVelocity = body.AngularVelocity;
            clone.Awake = body.Awake;
            bodies++;
            fixtures += body.FixtureList.Count;
        }
        return copy;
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
