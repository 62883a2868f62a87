/*
 * Puts balls and a box into a small physics scene, moves the simulation band with
 * SetSimulationBand or ClearSimulationBand, and checks what waiting bodies do before and after.
 * Gravity is zero wherever bodies are stepped, so a change of position comes from a set velocity,
 * a contact or a moved transform. The flag WaitsOutsideBand opts a body in, and IsWaiting is read
 * after steps have run, since the tests step the scene after changing the band.
 */
using System.Numerics;
using Astrofall.Engine.Physics;

namespace Astrofall.Engine.Tests.Physics;

/// <summary>Bodies that may wait are out of the simulation while their centre lies outside the
/// world's band, and carry on as they were once it reaches them.</summary>
public class SimulationBandTests
{
    [Fact]
    public void A_body_outside_the_band_waits_where_it_is_and_goes_on_with_its_motion_once_the_band_reaches_it()
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        // Two far balls drifting into each other, and one that may not wait beside them.
        var left = s.Ball("left", new Vector2(-0.6f, 100f)).GetComponent<Rigidbody2D>()!;
        var right = s.Ball("right", new Vector2(0.6f, 100f)).GetComponent<Rigidbody2D>()!;
        var free = s.Ball("free", new Vector2(5f, 100f)).GetComponent<Rigidbody2D>()!;
        left.WaitsOutsideBand = right.WaitsOutsideBand = true;
        left.Velocity = new Vector2(1f, 0f);
        right.Velocity = new Vector2(-1f, 0f);
        free.Velocity = new Vector2(0f, 1f);
        s.Scene.Physics.SetSimulationBand(-10f, 10f);
        // Fifty steps make one second here: the free ball climbs from 100 to 101 at speed 1. The
        // other two close at 2 units per second, so a second of motion would have brought them
        // together if they were not held.
        s.Steps(50);

        Assert.True(left.IsWaiting && right.IsWaiting);
        Assert.False(free.IsWaiting);
        Assert.Equal(new Vector3(-0.6f, 100f, 0f), left.Transform.Position);
        Assert.Equal(new Vector3(0.6f, 100f, 0f), right.Transform.Position);
        Assert.Equal(101f, free.Transform.Position.Y, 2);

        // The band moves up over them: they come back drifting as before, and meet.
        s.Scene.Physics.SetSimulationBand(90f, 120f);
        s.Steps(1);
        Assert.False(left.IsWaiting);
        Assert.Equal(1f, left.Velocity.X, 3);
        Assert.True(left.Transform.Position.X > -0.6f);
        // With the step above, 31 steps of 0.02 s at a closing speed of 2 cover 1.24 units, more
        // than the 1.2 between the centres. Without a contact the balls would have crossed, so the
        // distance check can fail.
        s.Steps(30);
        Assert.True(right.Transform.Position.X - left.Transform.Position.X >= 0.99f, "the balls passed through each other");
        Assert.True(left.Velocity.X < 1f, "the balls never met");
    }

    [Fact]
    public void A_waiting_body_is_out_of_the_contacts_and_keeps_a_velocity_given_while_it_waits()
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var a = s.Ball("a", new Vector2(0f, 50f)).GetComponent<Rigidbody2D>()!;
        var b = s.Ball("b", new Vector2(0.8f, 50f)).GetComponent<Rigidbody2D>()!; // overlapping a
        a.WaitsOutsideBand = b.WaitsOutsideBand = true;
        s.Scene.Physics.SetSimulationBand(-5f, 5f);
        s.Steps(20);
        Assert.Equal(0f, a.Transform.Position.X); // not pushed apart while they wait
        Assert.Equal(0, s.Scene.Physics.Library.ContactManager.ContactCount);

        a.Velocity = new Vector2(0f, -2f);
        s.Scene.Physics.ClearSimulationBand();
        s.Steps(1);
        // The overlap pushes along x, so the y velocity set during the wait should come through
        // nearly unchanged.
        Assert.Equal(-2f, a.Velocity.Y, 1);
        s.Steps(20);
        Assert.True(b.Transform.Position.X - a.Transform.Position.X > 0.9f, "the overlap was never pushed apart");
    }

    [Fact]
    public void A_shape_moved_on_a_waiting_body_is_where_its_object_is_once_the_body_is_back()
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var root = new SceneObject(s.Scene, "mover");
        root.Transform.Position = new Vector3(0f, 80f, 0f);
        var body = root.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Static;
        body.WaitsOutsideBand = true;
        var part = new SceneObject(s.Scene, "part", root.Transform);
        part.AddComponent<BoxCollider2D>().Size = Vector2.One;
        s.Scene.Physics.SetSimulationBand(-5f, 5f);
        // Stepping before the loop lets the body start waiting first, so the moves below happen to
        // a body already out of the world.
        s.Steps(2);
        for (int i = 1; i <= 10; i++)
        {
            part.Transform.LocalPosition = new Vector3(0.3f * i, 0f, 0f); // moved along a path while it waits
            s.Steps(1);
        }
        Assert.True(body.IsWaiting);
        Assert.Null(s.Scene.Physics.OverlapPoint(new Vector2(3f, 80f))); // out of the world

        s.Scene.Physics.SetSimulationBand(70f, 90f);
        s.Steps(1);
        // The last move is 0.3 * 10 = 3, so the unit box covers x from 2.5 to 3.5. The empty point
        // at x = 0 shows that no shape stayed at the starting place.
        Assert.Same(part.GetComponent<BoxCollider2D>(), s.Scene.Physics.OverlapPoint(new Vector2(3f, 80f)));
        Assert.Null(s.Scene.Physics.OverlapPoint(new Vector2(0f, 80f)));
    }

    [Fact]
    public void A_band_upside_down_is_refused()
    {
        var s = new PhysicsScene();
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Scene.Physics.SetSimulationBand(1f, -1f));
    }
}
