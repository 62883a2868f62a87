/*
 * Compares how far a block travels along a 20 degree slope with no friction and with friction 1.
 * The tangent of 20 degrees is about 0.36, so the two values lie on either side of the grip needed
 * to hold.
 */
using System.Numerics;
using Astrofall.Engine.Physics;

namespace Astrofall.Engine.Tests.Physics;

public class FrictionTests
{
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void A_block_slides_down_a_slope_only_without_grip(float friction, bool slides)
    {
        var s = new PhysicsScene();
        var slope = s.Box("slope", Vector2.Zero, new Vector2(20f, 1f));
        // A negative angle lowers the right-hand end, so sliding shows as growing X.
        slope.Transform.LocalRotation = -20f;
        slope.GetComponent<BoxCollider2D>()!.Friction = friction;

        var block = new SceneObject(s.Scene, "block");
        block.Transform.Position = new Vector3(0f, 1.1f, 0f);
        block.Transform.LocalRotation = -20f;
        var body = block.AddComponent<Rigidbody2D>();
        // Without rotation the block cannot tumble, so movement means sliding.
        body.FreezeRotation = true;
        block.AddComponent<BoxCollider2D>().Friction = friction;

        s.Steps(25); // settle onto the slope
        float before = block.Transform.Position.X;
        s.Steps(50);
        float moved = block.Transform.Position.X - before;

        if (slides) Assert.True(moved > 1f, $"moved {moved}");
        else Assert.True(MathF.Abs(moved) < 0.05f, $"moved {moved}");
    }
}
