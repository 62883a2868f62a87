/*
 * Drives physics steps through a PhysicsScene and checks which contact reports reach the
 * components on either side of a pair. The usual test places a ball and a trigger or solid box,
 * attaches a ContactLog to one or both, advances a fixed number of steps and compares the logged
 * strings. ThrowThroughGate supplies the common crossing, which several tests then alter before
 * stepping. The step counts follow from speed and distance at 0.02 s a step, so changing a
 * position, size or velocity means working them out again.
 */
using System.Numerics;
using Astrofall.Engine.Physics;

namespace Astrofall.Engine.Tests.Physics;

public class ContactReportTests
{
    /// <summary>A ball thrown sideways through a trigger box, with no gravity.</summary>
    private static (PhysicsScene Scene, SceneObject Ball, SceneObject Gate) ThrowThroughGate()
    {
        // The ball's centre starts 3 units left of a gate 1 unit wide, so with radius 0.25 the two
        // overlap while its x lies between -0.75 and 0.75. The PhysicsScene is handed back too,
        // since the callers do their own stepping.
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var ball = s.Ball("ball", new Vector2(-3, 0), radius: 0.25f);
        ball.Tag = "Ball";
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5, 0);
        var gate = s.Box("gate", Vector2.Zero, new Vector2(1, 4), trigger: true);
        return (s, ball, gate);
    }

    [Fact]
    public void PassingThroughATriggerReportsEnterStaysExitToBothSides()
    {
        var (s, ball, gate) = ThrowThroughGate();
        var ballLog = ball.AddComponent<ContactLog>();
        var gateLog = gate.AddComponent<ContactLog>();
        // 80 steps are 1.6 s, so 8 units at 5 units/s: the ball goes from x = -3 to 5 and ends
        // well clear of the gate, which the exit entry needs.
        s.Steps(80);

        Assert.Equal(new[] { "enter:gate", "stay:gate", "exit:gate" }, ballLog.Collapsed());
        Assert.Equal(new[] { "enter:ball", "stay:ball", "exit:ball" }, gateLog.Collapsed());
        // Overlap lasts (1 + 2 * 0.25) units at 5 units/s = 0.3 s = 15 steps: one enter, then stays.
        int stays = gateLog.Entries.Count(e => e == "stay:ball");
        // Of about 15 overlapping steps the first gives the enter, leaving about 14 stays; the
        // range allows for where the step ends fall against the gate's edges.
        Assert.InRange(stays, 13, 16);
        Assert.Equal(5f, ball.GetComponent<Rigidbody2D>()!.Velocity.X, 4); // a trigger pushes nothing
    }

    [Fact]
    public void ReportsReachTheBodyObjectOfAChildCollider()
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var root = new SceneObject(s.Scene, "root");
        root.Transform.Position = new Vector3(-3, 0, 0);
        root.AddComponent<Rigidbody2D>().Velocity = new Vector2(5, 0);
        var rootLog = root.AddComponent<ContactLog>();
        // The circle sits on a child with no Rigidbody2D of its own, so it attaches to the root's
        // body, and its reports go both to the child and to the object carrying that body.
        var child = new SceneObject(s.Scene, "shape", root.Transform);
        child.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var childLog = child.AddComponent<ContactLog>();
        s.Box("gate", Vector2.Zero, new Vector2(1, 4), trigger: true);
        s.Steps(80);

        Assert.Equal(new[] { "enter:gate", "stay:gate", "exit:gate" }, rootLog.Collapsed());
        Assert.Equal(rootLog.Entries, childLog.Entries);
        Assert.Same(root.GetComponent<Rigidbody2D>(), child.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
        Assert.True(root.Transform.Position.X > 2f); // the child's shape moved with the root's body
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void TakingTheColliderAwayEndsTheOverlap(string how)
    {
        var (s, ball, gate) = ThrowThroughGate();
        // Slower than the usual throw: 70 steps at 2 units/s bring the ball from x = -3 to about
        // -0.2, inside the overlap range.
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(2, 0);
        var gateLog = gate.AddComponent<ContactLog>();
        s.Steps(70); // inside the gate by now
        Assert.Equal("stay:ball", gateLog.Entries[^1]);

        switch (how)
        {
            case "disable": ball.GetComponent<CircleCollider2D>()!.Enabled = false; break;
            case "destroy": s.Scene.Destroy(ball); break;
            case "deactivate": ball.SetActive(false); break;
        }
        // Five more steps would carry the ball only to about x = 0, still over the gate, so the
        // exit can come only from the collider being taken away and not from the ball leaving.
        s.Steps(5);
        Assert.Equal("exit:ball", gateLog.Entries[^1]);
        Assert.Single(gateLog.Entries, e => e == "exit:ball");
    }

    [Fact]
    public void DestroyingTheBodyFromItsOwnTriggerReportIsSafe()
    {
        var (s, ball, gate) = ThrowThroughGate();
        var ballLog = ball.AddComponent<ContactLog>();
        var gateLog = gate.AddComponent<ContactLog>();
        ballLog.OnEnter = _ =>
        {
            s.Scene.Destroy(ball);
            Assert.False(ball.ActiveInHierarchy); // leaves play at once, torn down after the step
        };
        s.Steps(40);

        Assert.True(ball.IsDestroyed);
        // ContactLog adds its entry before calling the hook, so the ball's own enter is kept;
        // after that it hears neither stay nor exit, while the gate still gets an exit that closes
        // the overlap.
        Assert.Equal(new[] { "enter:gate" }, ballLog.Entries);
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, gateLog.Entries);
        var lastSeen = new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y);
        Assert.Null(s.Scene.Physics.OverlapPoint(lastSeen)); // its centre was still short of the gate; its shape is gone
    }

    [Fact]
    public void DestroyingFromACollisionReportIsSafeAndTheReportDescribesTheHit()
    {
        var s = new PhysicsScene();
        var ball = s.Ball("ball", new Vector2(0, 3), radius: 0.5f);
        var floor = s.Box("floor", Vector2.Zero, new Vector2(10, 1));
        var ballLog = ball.AddComponent<ContactLog>();
        var floorLog = floor.AddComponent<ContactLog>();
        floorLog.OnHit = hit => s.Scene.Destroy(hit.SceneObject);
        s.Steps(60);

        Assert.True(ball.IsDestroyed);
        Assert.Equal(new[] { "hit:floor" }, ballLog.Entries);
        Assert.Equal(new[] { "hit:ball" }, floorLog.Entries);
        var seenByBall = ballLog.Collisions[0];
        Assert.Equal(0.5f, seenByBall.Point.Y, 1);
        Assert.True(seenByBall.Normal.Y > 0.99f); // from the floor towards the ball
        Assert.True(seenByBall.RelativeVelocity.Y > 5f); // the floor comes at the ball from below
        Assert.True(floorLog.Collisions[0].Normal.Y < -0.99f);
    }

    [Theory]
    [InlineData(BodyType.Static)]
    [InlineData(BodyType.Kinematic)]
    public void AFastBodyIsNotStoppedAtAThinTrigger(BodyType gateType)
    {
        // Fast enough to cross the gate within one step, where the continuous pass looks for
        // the moment of impact against non-dynamic bodies.
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var ball = s.Ball("ball", new Vector2(-6, 0), radius: 0.25f);
        // 90 units/s is 1.8 units a step, giving step ends at x = -0.6 and then 1.2, while an
        // overlap needs x within 0.35 of the gate's centre (half of 0.2 plus the radius).
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(90, 0);
        var gate = s.Box("gate", Vector2.Zero, new Vector2(0.2f, 4), trigger: true);
        gate.AddComponent<Rigidbody2D>().BodyType = gateType;
        var gateLog = gate.AddComponent<ContactLog>();
        s.Steps(6);

        Assert.True(ball.Transform.Position.X > 3f);
        Assert.Equal(90f, ball.GetComponent<Rigidbody2D>()!.Velocity.X, 3);
        // The pass finds the crossing that no step's end shows: it is reported, and closed.
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, gateLog.Entries);
    }

    [Theory]
    [InlineData("on the trigger")]
    [InlineData("on the body of a shape below it")]
    public void A_listener_added_during_an_overlap_hears_its_stays(string where)
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var field = s.Box("field", Vector2.Zero, new Vector2(10, 10), trigger: true);
        var ball = s.Ball("ball", Vector2.Zero);
        var shape = new SceneObject(s.Scene, "shape", ball.Transform);
        shape.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.2f);
        s.Steps(5); // overlapping, with no one listening for stays

        var log = (where == "on the trigger" ? field : ball).AddComponent<ContactLog>();
        s.Steps(3);

        // Two pairs a step either way: the field with the ball and with its shape (which the
        // ball's object hears as the body carrying it).
        Assert.Equal(2 * 3, log.Entries.Count(e => e.StartsWith("stay:", StringComparison.Ordinal)));
    }

    [Fact]
    public void StaticTriggerAndKinematicBodyDoNotReport()
    {
        // Like common engines: a trigger reports only against a pair with a dynamic body.
        var (s, ball, gate) = ThrowThroughGate();
        ball.GetComponent<Rigidbody2D>()!.BodyType = BodyType.Kinematic;
        var gateLog = gate.AddComponent<ContactLog>();
        s.Steps(80);
        Assert.True(ball.Transform.Position.X > 2f);
        Assert.Empty(gateLog.Entries);
    }

    [Fact]
    public void TriggersReportAgainstTriggersWhenOneIsDynamic()
    {
        var (s, ball, gate) = ThrowThroughGate();
        ball.GetComponent<CircleCollider2D>()!.IsTrigger = true;
        var gateLog = gate.AddComponent<ContactLog>();
        s.Steps(80);
        Assert.Equal(new[] { "enter:ball", "stay:ball", "exit:ball" }, gateLog.Collapsed());
    }

    [Fact]
    public void ASecondShapeOfTheSameBodyDoesNotTouchASwitchedOffTrigger()
    {
        var (s, ball, gate) = ThrowThroughGate();
        var second = new SceneObject(s.Scene, "second", ball.Transform);
        // Same radius as the ball's own circle and given no offset, so both shapes come to the
        // gate in the same step; the second must not produce another enter once the hook has
        // disabled the gate.
        second.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var ballLog = ball.AddComponent<ContactLog>();
        ballLog.OnEnter = other => other.Enabled = false; // eaten: switched off by the first toucher
        s.Steps(80);
        Assert.Equal(new[] { "enter:gate", "exit:gate" }, ballLog.Entries);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(11, false)]
    [InlineData(31, false)]
    public void LayerMatrixDecidesWhoPassesThroughAWall(int layer, bool stopped)
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        s.Scene.Physics.SetLayerCollision(11, 0, false);
        s.Scene.Physics.SetLayerCollision(31, 0, false);
        // Set as (11, 0) and read as (0, 11): the setting holds in both directions, and layer 11
        // still collides with itself.
        Assert.False(s.Scene.Physics.GetLayerCollision(0, 11));
        Assert.True(s.Scene.Physics.GetLayerCollision(11, 11));
        s.Box("wall", Vector2.Zero, new Vector2(0.5f, 10));
        var ball = s.Ball("ball", new Vector2(-3, 0), layer: layer);
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(5, 0);
        s.Steps(60);
        // Unhindered, 60 steps carry the ball 6 units to x = 3; against the wall its centre stays
        // near -0.75, the wall's half width 0.25 plus the default radius 0.5. The sign of x
        // therefore tells the two apart.
        Assert.Equal(stopped, ball.Transform.Position.X < 0f);
    }

    [Fact]
    public void ChangingALayerAtRunTimeRefilters()
    {
        var s = new PhysicsScene();
        s.Scene.Physics.SetLayerCollision(11, 0, false);
        s.Box("floor", Vector2.Zero, new Vector2(10, 1));
        var ball = s.Ball("ball", new Vector2(0, 1.5f));
        s.Steps(50);
        Assert.Equal(1f, ball.Transform.Position.Y, 1); // resting on the floor
        // The ball already rests on the floor, so the new layer has to take effect on a shape and
        // a contact that exist.
        ball.Layer = 11;
        s.Steps(50);
        Assert.True(ball.Transform.Position.Y < -2f);
    }
}
