/*
 * Tests what tweens write to their targets: scale, rotation, position, sprite colour and plain
 * colour values. The tests set a starting state, start a tween, step the scene by exact fractions
 * of a second and compare the target halfway and at the end. Nearly all use linear easing, so the
 * expected halfway value is simply the midpoint.
 */
using System.Numerics;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.Tweens;

namespace Astrofall.Engine.Tests.Tweens;

public class TweenTargetTests
{
    [Fact]
    public void A_scale_tween_drives_only_its_axes()
    {
        var s = new TweenTestScene();
        var o = s.Object();
        o.Transform.LocalScale = new Vector3(1, 1, 0.5f);
        Tween.ScaleLocal(o, new Vector3(1.25f, 1.25f, 9f), 1f, Axes.XY).SetEase(Ease.Linear);

        s.Seconds(0.5f);
        // Z is changed while the tween runs: the end must keep this 3, neither restoring the 0.5
        // it began with nor taking the 9 in the target.
        o.Transform.LocalScale = o.Transform.LocalScale with { Z = 3f };
        s.Seconds(0.5f);
        Assert.Equal(new Vector3(1.25f, 1.25f, 3f), o.Transform.LocalScale);
    }

    [Theory]
    [InlineData(350f, 10f, 360f)]  // the shorter way crosses zero
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 90f, 45f)]
    public void Turning_to_an_angle_goes_the_shorter_way(float from, float to, float halfway)
    {
        var s = new TweenTestScene();
        var o = s.Object();
        o.Transform.LocalRotation = from;
        Tween.RotateLocal(o, to).SetEase(Ease.Linear);
        s.Seconds(0.5f);
        // From 350 to 10 the short way is +20, so halfway reads 360, not wrapped to 0; from 10 to
        // 350 it is -20, so halfway is 0.
        Assert.Equal(halfway, o.Transform.LocalRotation, 3);
        s.Seconds(0.5f);
        // Compared as an angle difference because the final rotation may be a whole turn away from
        // the requested one.
        Assert.Equal(0f, MathUtil.DeltaAngle(o.Transform.LocalRotation, to), 3);
    }

    [Theory]
    [InlineData(360f, 90f)]
    [InlineData(-360f, -90f)]
    public void An_endless_spin_turns_by_its_amount_every_cycle(float degrees, float afterAQuarter)
    {
        var s = new TweenTestScene();
        var o = s.Object();
        var spin = Tween.RotateLocalBy(o, degrees, 2f).SetEase(Ease.Linear).SetLoops(-1);
        s.Seconds(10.5f);
        // 10.5 s is 5.25 cycles of 2 s, and a quarter of 360 is 90; the five full turns must not
        // add up in the reading.
        Assert.Equal(afterAQuarter, o.Transform.LocalRotation, 3);
        Assert.True(spin.IsRunning);
    }

    [Fact]
    public void Wings_rock_between_their_own_angle_and_the_target()
    {
        var s = new TweenTestScene();
        var wings = s.Object();
        wings.Transform.LocalRotation = 10f;
        Tween.RotateLocal(wings, 35f, 0.75f).SetEase(Ease.InOutCirc).SetLoops(-1, LoopMode.PingPong);
        s.Seconds(0.75f);
        Assert.Equal(35f, wings.Transform.LocalRotation, 3);
        s.Seconds(0.75f);
        Assert.Equal(10f, wings.Transform.LocalRotation, 3);
    }

    [Fact]
    public void A_sprite_colour_tween_starts_from_the_colour_the_sprite_has()
    {
        var s = new TweenTestScene();
        var sprite = s.Object().AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1, 0, 0, 1);
        Tween.SpriteColor(sprite, new Color(0, 0, 1, 0)).SetEase(Ease.Linear);
        s.Seconds(0.5f);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0.5f), sprite.Color);
        s.Seconds(0.5f);
        Assert.Equal(new Color(0, 0, 1, 0), sprite.Color);
    }

    [Fact]
    public void A_world_move_reaches_its_world_point_under_a_scaled_parent()
    {
        var s = new TweenTestScene();
        var parent = s.Object("parent");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = s.Object("child", parent);
        Tween.Move(child, new Vector3(9, 4, 0)).SetEase(Ease.Linear);
        s.Seconds(0.5f);
        // The child starts at the parent's world x of 5, so halfway to 9 is 7. At the end its
        // local position is (9 - 5) / 2 = 2 and 4 / 2 = 2.
        Assert.Equal(7f, child.Transform.Position.X, 4);
        s.Seconds(0.5f);
        Assert.Equal(new Vector3(2, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void A_colour_value_tween_hands_each_frame_its_colour()
    {
        var s = new TweenTestScene();
        var seen = new List<Color>();
        Tween.Value(s.Object(), Color.White, Color.Clear, 0.125f).SetEase(Ease.Linear).OnUpdate(seen.Add);
        s.Seconds(0.25f);
        // The tween lasts two frames but four are stepped: no callback may follow the one that
        // delivers the end value.
        Assert.Equal(new[] { new Color(0.5f, 0.5f, 0.5f, 0.5f), Color.Clear }, seen);
    }
}
