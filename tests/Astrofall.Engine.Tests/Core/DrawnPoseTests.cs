using System.Numerics;

namespace Astrofall.Engine.Tests.Core;

/// <summary>What a physics step moves is drawn between its pose before the step and after it, at
/// the share of the next step the frame's time has reached; anything else is drawn where it is.</summary>
public class DrawnPoseTests
{
    // Moves its object one unit right (and ten degrees) in every physics step.
    private sealed class StepMover : Component
    {
        public Action<Transform>? InStep;
        protected internal override void FixedUpdate()
        {
            Transform.LocalPosition += Vector3.UnitX;
            Transform.LocalRotation += 10f;
            InStep?.Invoke(Transform);
        }
    }

    private static (Scene Scene, Transform Mover, Transform Child) Build()
    {
        var scene = SceneSetup.Create();
        var root = new SceneObject(scene, "root");
        root.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var mover = new SceneObject(scene, "mover", root.Transform);
        mover.AddComponent<StepMover>();
        var child = new SceneObject(scene, "child", mover.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        return (scene, mover.Transform, child.Transform);
    }

    [Theory]
    // frame times run, steps run, share of the next step reached
    [InlineData(new[] { 0.03f }, 1, 0.5f)]
    [InlineData(new[] { 0.015f, 0.015f }, 1, 0.5f)]
    [InlineData(new[] { 0.01f }, 0, 0.5f)]
    [InlineData(new[] { 0.045f }, 2, 0.25f)]
    public void A_pose_moved_in_steps_is_drawn_between_its_last_two(float[] frames, int steps, float share)
    {
        var (scene, mover, child) = Build();
        foreach (float dt in frames) scene.Tick(dt);
        Assert.Equal(share, scene.DrawFraction, 4);
        Assert.Equal(new Vector3(steps, 0f, 0f), mover.LocalPosition);

        // Before the latest step it stood one unit (twice that in world units) to the left.
        float drawnX = steps == 0 ? 0f : 2f * (steps - 1 + share);
        Assert.Equal(drawnX, mover.DrawPosition.X, 4);
        float drawnTurn = steps == 0 ? 0f : 10f * (steps - 1 + share);
        Assert.Equal(drawnTurn, mover.DrawRotation, 3);
        // What it carries goes with it as drawn.
        float a = drawnTurn * MathUtil.Deg2Rad;
        var childDrawn = new Vector2(drawnX - 2f * MathF.Sin(a), 2f * MathF.Cos(a));
        Assert.Equal(childDrawn.X, child.DrawPosition.X, 4);
        Assert.Equal(childDrawn.Y, child.DrawPosition.Y, 4);
        // Logic still reads the pose the steps left.
        Assert.Equal(2f * steps, mover.Position.X, 4);
    }

    [Fact]
    public void Outside_the_latest_step_a_pose_is_drawn_where_it_is()
    {
        // Moved in Update after the step: drawn there at once (position only; the turn still glides).
        var (scene, mover, _) = Build();
        scene.Tick(0.03f);
        mover.LocalPosition = new Vector3(5f, 0f, 0f);
        Assert.Equal(10f, mover.DrawPosition.X, 4);
        Assert.Equal(5f, mover.DrawRotation, 3);

        // Not moved by the latest step: at rest where it is.
        var (scene2, mover2, _) = Build();
        mover2.SceneObject.GetComponent<StepMover>()!.Enabled = false;
        scene2.Tick(0.03f);
        Assert.Equal(0f, mover2.DrawPosition.X, 4);

        // Put somewhere by a step it was shown in (a teleport, a clone taken from a pool), or
        // snapped: drawn where it was put, not swept in.
        foreach (var place in new Action<Transform>[]
                 {
                     t => { t.SceneObject.SetActive(false); t.SceneObject.SetActive(true); },
                     t => t.SetParent(t.Parent!.Parent, keepWorldPose: true),
                     t => t.SnapDrawnPose(),
                 })
        {
            var (scene3, mover3, _) = Build();
            mover3.SceneObject.GetComponent<StepMover>()!.InStep = place;
            scene3.Tick(0.03f);
            Assert.Equal(mover3.Position.X, mover3.DrawPosition.X, 4);
        }
    }

    [Fact]
    public void A_shift_carries_the_drawn_pose_along()
    {
        var (scene, mover, _) = Build();
        scene.Tick(0.03f);
        float before = mover.DrawPosition.X;
        mover.Shift(new Vector3(-100f, 0f, 0f));
        Assert.Equal(before - 200f, mover.DrawPosition.X, 3);
        // And a plain move in Update would have jumped to the pose itself.
        Assert.NotEqual(mover.Position.X, mover.DrawPosition.X);
    }

    [Fact]
    public void A_turn_through_the_half_circle_is_drawn_the_short_way()
    {
        var scene = SceneSetup.Create();
        var o = new SceneObject(scene, "o");
        o.Transform.LocalRotation = 175f;
        o.AddComponent<StepMover>();
        scene.Tick(0.03f); // 175 -> 185 degrees, drawn halfway: 180
        Assert.Equal(180f, MathUtil.Repeat(o.Transform.DrawRotation + 360f, 360f), 3);
    }
}
