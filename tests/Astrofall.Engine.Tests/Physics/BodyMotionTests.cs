/*
 * Exercises how bodies move in a stepped scene: gravity, drag, impulses, pose write-back,
 * kinematic driving, sweeping of fast bodies and switching of body type. Each test builds its own
 * PhysicsScene, sets velocities or transforms, advances it with Steps and compares the result with
 * hand-worked figures. A step is 0.02 s, so 50 steps make one second, and the expected numbers
 * rest on that. The knock tests share KnockScene, Reach and StepsToHit, which build the mover,
 * measure its front and time its first hit.
 */
using System.Numerics;
using Astrofall.Engine.Physics;

namespace Astrofall.Engine.Tests.Physics;

public class BodyMotionTests
{
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.75f)]
    public void GravityScaleScalesTheFall(float scale)
    {
        var s = new PhysicsScene();
        var full = s.Ball("full", new Vector2(-5, 0)).GetComponent<Rigidbody2D>()!;
        var scaled = s.Ball("scaled", new Vector2(5, 0)).GetComponent<Rigidbody2D>()!;
        full.AngularDrag = scaled.AngularDrag = 0f;
        scaled.GravityScale = scale;
        s.Steps(50);

        // 50 steps are one second, so free fall from rest reaches -9.8. This pins the absolute
        // speed, as the two ratio checks after it would also pass if neither ball moved.
        Assert.Equal(-9.8f, full.Velocity.Y, 2);
        Assert.Equal(scale * full.Velocity.Y, scaled.Velocity.Y, tolerance: 1e-4);
        // Both balls start at y = 0 and at rest, so the position is itself the distance fallen and
        // scales like the speed.
        Assert.Equal(scale * full.Transform.Position.Y, scaled.Transform.Position.Y, tolerance: 1e-4);
    }

    [Fact]
    public void WorldGravityIsSettable()
    {
        var s = new PhysicsScene();
        Assert.Equal(new Vector2(0, -9.8f), s.Scene.Physics.Gravity);
        s.Scene.Physics.Gravity = new Vector2(2, 0);
        var rb = s.Ball("b", Vector2.Zero).GetComponent<Rigidbody2D>()!;
        // One second under a pull of 2 units/s² along x gives a speed of 2, with nothing left
        // along y.
        s.Steps(50);
        Assert.Equal(new Vector2(2, 0), rb.Velocity, new Vector2Comparer(0.01f));
    }

    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(1f, 4f * 0.98f)] // v *= (1 - dt * drag) each step: one step of 0.02 s
    [InlineData(5f, 4f * 0.90f)]
    public void LinearDragSlowsTheBody(float drag, float expectedAfterOneStep)
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var rb = s.Ball("b", Vector2.Zero).GetComponent<Rigidbody2D>()!;
        rb.LinearDrag = drag;
        rb.Velocity = new Vector2(4, 0);
        s.Steps(1);
        Assert.Equal(expectedAfterOneStep, rb.Velocity.X, 4);
        s.Steps(50);
        // With drag 1 the speed falls to 3.92 * 0.98^50, about 1.43, under the limit of 1.96.
        // Without drag it stays at 4, so that case is left out.
        if (drag > 0) Assert.True(rb.Velocity.X < expectedAfterOneStep * 0.5f);
    }

    [Theory]
    [InlineData(1f, 3f, 0f)]
    [InlineData(2f, 3f, -4f)]
    [InlineData(0.5f, 0f, 1f)]
    public void ImpulseChangesVelocityByImpulseOverMass(float mass, float ix, float iy)
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var rb = s.Ball("b", Vector2.Zero, radius: 0.3f).GetComponent<Rigidbody2D>()!;
        rb.Mass = mass;
        s.Steps(1); // the body exists now, with its colliders' mass replaced by the set one
        // A starting speed other than zero shows that the impulse is added to it. Mass 2 with
        // impulse (3, -4) gives (1 + 1.5, 1 - 2) = (2.5, -1), read back with no step in between.
        rb.Velocity = new Vector2(1, 1);
        rb.AddImpulse(new Vector2(ix, iy));
        Assert.Equal(new Vector2(1 + ix / mass, 1 + iy / mass), rb.Velocity, new Vector2Comparer(1e-4f));
    }

    [Fact]
    public void DynamicBodyWritesItsPoseBackAndFollowsATeleport()
    {
        var s = new PhysicsScene();
        var ball = s.Ball("b", new Vector2(1, 2));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.AngularVelocity = 90f;
        rb.AngularDrag = 0f;
        s.Steps(10);
        Assert.True(ball.Transform.Position.Y < 2f - 0.1f);
        // 90 degrees a second over 10 steps of 0.02 s is 18 degrees, which holds only because the
        // angular drag was set to zero.
        Assert.Equal(18f, ball.Transform.Rotation, 1);

        ball.Transform.Position = new Vector3(7, 7, 0);
        s.Steps(1);
        Assert.True(MathF.Abs(rb.Position.X - 7f) < 1e-3f, $"x {rb.Position.X} v {rb.Velocity} rot {ball.Transform.Rotation}");
        // The fall's speed outlives the teleport: about 2.2 units/s by now, or 0.04 units in this
        // step, so y is a little under 7.
        Assert.True(rb.Position.Y > 6.5f);
    }

    [Fact]
    public void KinematicBodyFollowsItsMovedTransformAndPushesDynamicBodies()
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var paddle = s.Ball("paddle", Vector2.Zero, type: BodyType.Kinematic);
        var target = s.Ball("target", new Vector2(3, 0)).GetComponent<Rigidbody2D>()!;
        for (int i = 1; i <= 25; i++)
        {
            // Moves of 0.1 a step amount to 5 units/s. The body must arrive within the same step,
            // not one behind, which the check in the loop holds it to.
            paddle.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            s.Steps(1);
            Assert.Equal(i * 0.1f, paddle.GetComponent<Rigidbody2D>()!.Position.X, 4);
        }
        // Both balls have radius 0.5, so they meet when the paddle reaches x = 2. With the paddle
        // at 2.5 the target has to be near 3.5 or further; 3.4 leaves room for a slight overlap.
        Assert.True(target.Position.X > 3.4f, $"pushed to {target.Position.X}");
        Assert.Equal(2.5f, paddle.Transform.Position.X, 4);
    }

    [Fact]
    public void A_kinematic_body_moved_far_jumps_there_and_pushes_nothing_on_the_way()
    {
        // A move longer than a step's drive is a jump (the course shifting to the next level):
        // the body is placed, not driven through what lies between.
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var carrier = s.Ball("carrier", Vector2.Zero, type: BodyType.Kinematic);
        var bystander = s.Ball("bystander", new Vector2(5, 0)).GetComponent<Rigidbody2D>()!;
        // The bodies must already stand in the world at their first places, or the next placement
        // would be a starting pose and not a move.
        s.Steps(2);

        carrier.Transform.Position = new Vector3(10, 0, 0);
        s.Steps(3);

        Assert.Equal(10f, carrier.GetComponent<Rigidbody2D>()!.Position.X, 4);
        // The jump must leave no speed behind, or the carrier would drift on from x = 10 in later
        // steps.
        Assert.Equal(Vector2.Zero, carrier.GetComponent<Rigidbody2D>()!.Velocity);
        Assert.Equal(new Vector2(5, 0), bystander.Position, new Vector2Comparer(1e-4f));
    }

    // Fast enough to cross the wall several times over within one step.
    public static TheoryData<string, BodyType> FastAgainstThinWalls => new()
    {
        { "ball", BodyType.Static }, { "ball", BodyType.Kinematic }, { "plank", BodyType.Static }, { "turning plank", BodyType.Static },
    };

    [Theory]
    [MemberData(nameof(FastAgainstThinWalls))]
    public void A_fast_body_does_not_pass_through_a_thin_wall(string mover, BodyType wallType)
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        // The wall spans x 2.975 to 3.025. Stepped without a sweep, the mover's centre would go 0,
        // 1.6, 3.2 and be beyond the wall in the second step.
        var wall = s.Box("wall", new Vector2(3, 0), new Vector2(0.05f, 6));
        wall.AddComponent<Rigidbody2D>().BodyType = wallType;
        SceneObject body;
        if (mover == "ball") body = s.Ball("ball", Vector2.Zero, radius: 0.2f);
        else
        {
            body = new SceneObject(s.Scene, "plank");
            body.AddComponent<Rigidbody2D>();
            body.AddComponent<BoxCollider2D>().Size = new Vector2(0.05f, 1f); // thin across its way
        }
        var rb = body.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(80, 0); // 1.6 units a step
        if (mover == "turning plank") rb.AngularVelocity = 720f;
        s.Steps(10);

        // Only the side is checked: the mover may rest against the wall or bounce back, but its
        // centre may not pass the wall's middle.
        Assert.True(body.Transform.Position.X < 3f, $"{mover} went through to x {body.Transform.Position.X}");
    }

    // Knocked hard along x, the mover slows to rest short of a still ball: a step of the knock
    // grows its broad-phase box far ahead of it, into the ball's.
    public static TheoryData<string> KnockedToRest => new() { "ball", "turning plank" };

    [Theory]
    [MemberData(nameof(KnockedToRest))]
    public void A_body_knocked_to_rest_keeps_no_contact_with_a_shape_it_stopped_short_of_and_meets_it_on_time(string mover)
    {
        const float targetX = 1.9f;
        var s = KnockScene(mover, out var rb, out var log);
        var target = s.Ball("target", new Vector2(targetX, 0), radius: 0.2f).GetComponent<Rigidbody2D>()!;
        var contacts = s.Scene.Physics.Library.ContactManager;
        // Drag 20 keeps 0.6 of the speed each step, so the moves are 0.48, 0.288 and so on, adding
        // up to 1.2. The ball's front then rests at 1.4, 0.3 short of the target's near side at
        // 1.7.
        rb.Velocity = new Vector2(40, 0);
        if (mover == "turning plank") rb.AngularVelocity = 600f;
        int most = 0;
        for (int i = 0; i < 40; i++)
        {
            s.Steps(1);
            // The count is taken after each step because the contact is short-lived: it has to
            // appear during the knock and be gone at rest.
            most = Math.Max(most, contacts.ContactCount);
        }
        Assert.True(most > 0, "the knock never brought the boxes together: the case shows nothing");
        Assert.Equal(Vector2.Zero, rb.Velocity, new Vector2Comparer(1e-3f));
        Assert.Equal(Vector2.Zero, target.Velocity);
        float gap = targetX - 0.2f - Reach(rb);
        Assert.True(gap > 0.25f, $"at rest {gap} short of the target: within the boxes' own margins");
        Assert.Equal(0, contacts.ContactCount);

        // Pushed on slowly, it meets the target on the step a body that had never moved would.
        var rest = new Vector3(rb.Position, 0f);
        float turned = rb.Transform.Rotation;
        int hit = StepsToHit(s, rb, log);
        var fresh = KnockScene(mover, out var freshBody, out var freshLog);
        // The fresh mover takes the rest pose before its first step, so its world has no trace of
        // a knock.
        freshBody.Transform.Position = rest;
        freshBody.Transform.Rotation = turned;
        fresh.Ball("target", new Vector2(targetX, 0), radius: 0.2f);
        fresh.Steps(1);
        Assert.Equal(StepsToHit(fresh, freshBody, freshLog), hit);
    }

    /// <summary>
    /// Builds the mover without stepping, so the caller can still place it or add a target. The
    /// strong drag is there to end the knock; StepsToHit clears it again.
    /// </summary>
    private static PhysicsScene KnockScene(string mover, out Rigidbody2D rb, out ContactLog log)
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        SceneObject body;
        if (mover == "ball") body = s.Ball("mover", Vector2.Zero, radius: 0.2f);
        else
        {
            body = new SceneObject(s.Scene, "mover");
            body.AddComponent<Rigidbody2D>();
            body.AddComponent<BoxCollider2D>().Size = new Vector2(0.1f, 0.4f);
        }
        rb = body.GetComponent<Rigidbody2D>()!;
        rb.LinearDrag = 20f;
        rb.AngularDrag = 20f;
        log = body.AddComponent<ContactLog>();
        return s;
    }

    // How far the mover's shape reaches along +x from the origin (its front).
    private static float Reach(Rigidbody2D rb)
    {
        var front = rb.Position.X;
        foreach (var f in rb.Handle!.Body.FixtureList)
        {
            // The box is worked out from the body's present pose, so a turned plank is measured at
            // its actual angle and without the broad phase's margins.
            rb.Handle.Body.GetTransform(out var xf);
            f.Shape.ComputeAABB(out var box, ref xf, 0);
            front = MathF.Max(front, box.UpperBound.X);
        }
        return front;
    }

    /// <summary>
    /// Returns the number of the step that first logs a hit on the target, or -1 after 200 steps,
    /// which is 4 units of travel. The log must hold no such hit beforehand, or the answer is 1.
    /// </summary>
    private static int StepsToHit(PhysicsScene s, Rigidbody2D rb, ContactLog log)
    {
        rb.LinearDrag = 0f;
        rb.AngularDrag = 0f;
        rb.AngularVelocity = 0f;
        for (int i = 1; i <= 200; i++)
        {
            // Set anew each step to hold the pace at 0.02 units a step, so the count depends on
            // the gap alone: 0.3 takes about 15 steps.
            rb.Velocity = new Vector2(1, 0);
            s.Steps(1);
            if (log.Entries.Contains("hit:target")) return i;
        }
        return -1;
    }

    /// <summary>A body fast enough to be swept every step lands on a thin floor at a slant: the
    /// sweep stops it on the floor, touching, and from there it slides on along it at its speed
    /// (touching from the start of each step is that step's own contact, not something struck).</summary>
    [Theory]
    [InlineData("ball")]
    [InlineData("crate")]
    public void A_fast_body_landing_on_a_thin_floor_slides_on_along_it(string mover)
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var floor = s.Box("floor", new Vector2(20, 0), new Vector2(60, 0.05f));
        // Friction is zero on both shapes, so any loss of speed along x would come from the sweep
        // or the contact itself.
        floor.GetComponent<BoxCollider2D>()!.Friction = 0f;
        var body = new SceneObject(s.Scene, mover);
        body.Transform.Position = new Vector3(0, 1.5f, 0);
        var rb = body.AddComponent<Rigidbody2D>();
        Collider shape;
        if (mover == "ball")
        {
            var ball = body.AddComponent<CircleCollider2D>();
            ball.Radius = 0.2f;
            shape = ball;
        }
        else
        {
            var box = body.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.4f, 0.4f);
            // Keeps the crate flat; a corner catching the floor would otherwise turn it and change
            // its height and speed.
            rb.FreezeRotation = true;
            shape = box;
        }
        shape.Friction = 0f;
        rb.Velocity = new Vector2(30, -30); // 0.6 units a step each way, more than the room the floor leaves
        // 30 steps are 0.6 s, at most 18 units along x; the range below allows 1.5 units lost in
        // landing. Unswept, the centre's height would go 1.5, 0.9, 0.3, -0.3, through the floor in
        // the third step.
        s.Steps(30);

        // Down to the floor within the first few steps, along it at 30 units/s for the rest.
        Assert.InRange(body.Transform.Position.X, 30f * 0.6f - 1.5f, 30f * 0.6f);
        Assert.Equal(30f, rb.Velocity.X, 1);
        Assert.InRange(body.Transform.Position.Y, 0.15f, 0.3f); // on the floor, not through it
    }

    [Fact]
    public void BodyTypeSwitchesAtRunTime()
    {
        var s = new PhysicsScene();
        var ball = s.Ball("b", Vector2.Zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        s.Steps(10);
        Assert.True(rb.Velocity.Y < 0f);

        // Cleared before the switch, since a kinematic body keeps moving by whatever velocity it
        // has and would not hold its height.
        rb.Velocity = Vector2.Zero;
        rb.BodyType = BodyType.Kinematic;
        float y = ball.Transform.Position.Y;
        s.Steps(10);
        Assert.Equal(y, ball.Transform.Position.Y, 5);
        rb.Velocity = new Vector2(1, 0); // a kinematic body moves by its velocity alone
        s.Steps(10);
        Assert.Equal(0.2f, ball.Transform.Position.X, 3);
        Assert.Equal(y, ball.Transform.Position.Y, 5);

        rb.BodyType = BodyType.Dynamic;
        rb.Velocity = Vector2.Zero;
        rb.AddImpulse(new Vector2(0, 1)); // mass is back to the set 1, not zero
        Assert.Equal(1f, rb.Velocity.Y, 4);
        // In 0.4 s the impulse lifts the ball 0.4 units while gravity takes it down about 0.8, so
        // ending below y shows that gravity acts again.
        s.Steps(20);
        Assert.True(ball.Transform.Position.Y < y);

        // The ball is still falling here, so a zero reading shows that turning static drops the
        // speed.
        rb.BodyType = BodyType.Static;
        s.Steps(1);
        Assert.Equal(Vector2.Zero, rb.Velocity);
    }

    [Fact]
    public void ChangingTypeFromInsideAReportIsApplied()
    {
        var s = new PhysicsScene();
        var ball = s.Ball("ball", new Vector2(0, 2));
        s.Box("floor", Vector2.Zero, new Vector2(10, 1));
        var log = ball.AddComponent<ContactLog>();
        // The type changes inside the hit callback, while a step is under way, and must still hold
        // once the steps are done.
        log.OnHit = _ => ball.GetComponent<Rigidbody2D>()!.BodyType = BodyType.Kinematic;
        // The ball falls 1 unit before it touches, from y = 2 to 1, which takes about 0.45 s; 60
        // steps give it 1.2 s.
        s.Steps(60);
        Assert.Contains("hit:floor", log.Entries);
        Assert.Equal(BodyType.Kinematic, ball.GetComponent<Rigidbody2D>()!.BodyType);
    }

    /// <summary>
    /// Compares by straight-line distance, so the tolerance bounds the error of both components
    /// together and not each one apart.
    /// </summary>
    internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within tolerance count as equal and equal values must share a hash, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
