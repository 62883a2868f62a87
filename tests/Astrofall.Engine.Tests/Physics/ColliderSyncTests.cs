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
}
