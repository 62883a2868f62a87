using System.Numerics;
using Astrofall.Engine.Physics;

namespace Astrofall.Engine.Tests.Physics;

/// <summary>The world looks each step only at colliders that changed: every kind of change must
/// still reach the library by the next step.</summary>
public class ColliderSyncTests
{
    // A circle of radius 0.5 under a holder at (0, 0), with a kinematic body far off at (20, 0).
    private sealed class Setup
    {
        public readonly PhysicsScene S = new();
        public readonly SceneObject Holder, Shape, Carrier;
        public readonly CircleCollider2D Circle;

        public Setup()
        {
            S.Scene.Physics.Gravity = Vector2.Zero;
            Holder = new SceneObject(S.Scene, "holder");
            Shape = new SceneObject(S.Scene, "shape", Holder.Transform);
            Circle = Shape.AddComponent<CircleCollider2D>();
            Circle.Radius = 0.5f;
            Carrier = S.Ball("carrier", new Vector2(20f, 0f), radius: 0.1f, type: BodyType.Kinematic);
            S.Steps(3);
        }

        public bool At(float x, float y) => S.Scene.Physics.OverlapPoint(new Vector2(x, y)) == Circle;
    }

    public static TheoryData<string> Changes => new()
    {
        "the holder moves", "the shape moves", "the shape grows", "moved while switched off",
        "moved while its object sleeps", "moved under a body", "the body it rides moves",
        "its holder moved under a body", "moved under a body while switched off", "moved under a body just after moving",
        "moved on a body in motion",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_a_shape_is_in_the_world_after_the_next_step(string change)
    {
        var t = new Setup();
        Assert.True(t.At(0.3f, 0f));
        (float X, float Y) expected = (5.3f, 0f);
        switch (change)
        {
            case "the holder moves":
                t.Holder.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
                break;
            case "the shape moves":
                t.Shape.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
                break;
            case "the shape grows":
                t.Circle.Radius = 6f;
                break;
            case "moved while switched off":
                t.Circle.Enabled = false;
                t.S.Steps(2);
                Assert.False(t.At(0.3f, 0f));
                t.Holder.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
                t.S.Steps(2);
                t.Circle.Enabled = true;
                break;
            case "moved while its object sleeps":
                t.Holder.SetActive(false);
                t.S.Steps(2);
                t.Holder.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
                t.S.Steps(2);
                t.Holder.SetActive(true);
                break;
            case "moved under a body":
                t.Shape.Transform.SetParent(t.Carrier.Transform, keepWorldPose: false); // at the carrier's origin
                expected = (20.3f, 0f);
                break;
            case "its holder moved under a body":
                t.Holder.Transform.SetParent(t.Carrier.Transform, keepWorldPose: false);
                expected = (20.3f, 0f);
                break;
            case "moved under a body while switched off":
                t.Circle.Enabled = false;
                t.S.Steps(2);
                t.Shape.Transform.SetParent(t.Carrier.Transform, keepWorldPose: false);
                t.S.Steps(2);
                t.Circle.Enabled = true;
                expected = (20.3f, 0f);
                break;
            case "moved under a body just after moving": // its pose is already stale when it is moved
                t.Shape.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
                t.Shape.Transform.SetParent(t.Carrier.Transform, keepWorldPose: false);
                expected = (21.3f, 0f);
                break;
            case "the body it rides moves":
                t.Shape.Transform.SetParent(t.Carrier.Transform, keepWorldPose: false);
                t.S.Steps(2);
                t.Carrier.Transform.Position = new Vector3(25f, 3f, 0f);
                expected = (25.3f, 3f);
                break;
            case "moved on a body in motion":
                // The step writes the body's new pose back, carrying the shape; the shape then
                // moves on the body before anything looked at it.
                t.Shape.Transform.SetParent(t.Carrier.Transform, keepWorldPose: false);
                t.Carrier.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, 1f);
                t.S.Steps(2);
                t.Shape.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
                break;
        }
        t.S.Steps(1);
        if (change == "moved on a body in motion") expected = (25.3f, t.Carrier.Transform.Position.Y);

        Assert.True(t.At(expected.X, expected.Y), $"{change}: not at the new place");
        if (change != "the shape grows") Assert.False(t.At(0.3f, 0f), $"{change}: still at the old place");
    }

    // A flat box (2 x 0.2) on a child of a kinematic body, turned or scaled about its own origin,
    // which stays where it is on the body: only the shape's turn or size says it changed.
    [Theory]
    [InlineData("turned", false)]
    [InlineData("turned", true)]
    [InlineData("scaled", true)]
    public void A_shape_turned_or_scaled_on_its_body_is_rebuilt_as_the_body_goes_on(string change, bool bodyMoves)
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        var carrier = s.Ball("carrier", new Vector2(0f, 0f), radius: 0.1f, type: BodyType.Kinematic);
        var part = new SceneObject(s.Scene, "part", carrier.Transform);
        part.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var box = part.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2f, 0.2f);
        if (bodyMoves) carrier.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(1f, 0f);
        s.Steps(3);
        var physics = s.Scene.Physics;
        Collider? At(float x, float y) => physics.OverlapPoint(carrier.Transform.TransformPoint(new Vector2(x, y)));
        Assert.Equal(box, At(3.8f, 0f));
        Assert.Null(At(3f, 0.8f));

        if (change == "turned") part.Transform.LocalRotation = 90f;
        else part.Transform.LocalScale = new Vector3(1.5f, 6f, 1f);
        s.Steps(1);

        Assert.Equal(box, At(3f, 0.5f));
        Assert.Equal(change == "scaled" ? box : null, At(3.8f, 0f));
    }

    // A fixed trigger box (1 x 1, a body of its own) is placed a short way each step, as the course
    // boundary riding with the camera is; a still ball of radius 0.25 waits at (3, 0.2).
    public static TheoryData<string, float, float, int, float> Paths => new()
    {
        { "rightwards", 0.3f, 0f, 12, 0f },
        { "leftwards from beyond", -0.3f, 0f, 12, 6f },
        { "upwards beside it", 0f, 0.3f, 12, 3f },
        { "right, then back", 0.35f, 0f, 7, 0f },
        { "diagonally", 0.27f, 0.02f, 13, 0f },
        // Longer than the boxes' margins: the pair is found only by the search before the step.
        { "rightwards in long moves", 0.6f, 0f, 7, 0f },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_fixed_shape_placed_a_little_each_step_is_where_it_was_placed_and_met_on_time(
        string path, float dx, float dy, int stepsOut, float startX)
    {
        var s = new PhysicsScene();
        s.Scene.Physics.Gravity = Vector2.Zero;
        float startY = path == "upwards beside it" ? -3f : 0f;
        var box = s.Box("box", new Vector2(startX, startY), Vector2.One, trigger: true);
        var ball = s.Ball("ball", new Vector2(3f, 0.2f), radius: 0.25f);
        var log = ball.AddComponent<ContactLog>();
        s.Steps(2);
        var collider = box.GetComponent<BoxCollider2D>()!;
        var moves = new List<Vector2>();
        for (int i = 0; i < stepsOut; i++) moves.Add(new Vector2(dx, dy));
        if (path == "right, then back") for (int i = 0; i < stepsOut; i++) moves.Add(new Vector2(-dx, -dy));

        bool wasTouching = false;
        var at = new Vector2(startX, startY);
        for (int i = 0; i < moves.Count; i++)
        {
            var from = at;
            at += moves[i];
            box.Transform.Position = new Vector3(at, 0f);
            int entersBefore = log.Entries.Count(e => e == "enter:box");
            s.Steps(1);
            Assert.True(s.Scene.Physics.OverlapPoint(at + new Vector2(0.45f, -0.45f)) == collider, $"{path}, step {i}: not at its place");
            if (Vector2.Distance(from, at) > 0f && s.Scene.Physics.OverlapPoint(from - moves[i] * 2f) == collider)
                Assert.Fail($"{path}, step {i}: still at an old place");
            // Square against circle: the ball's middle within the box grown by its radius (corners aside).
            var d = Vector2.Abs(new Vector2(3f, 0.2f) - at);
            bool touching = d.X < 0.75f && d.Y < 0.75f && !(d.X > 0.5f && d.Y > 0.5f);
            bool entered = log.Entries.Count(e => e == "enter:box") > entersBefore;
            Assert.True(entered == (touching && !wasTouching), $"{path}, step {i}: entered {entered}, touching {touching}");
            wasTouching = touching;
        }
    }
}
