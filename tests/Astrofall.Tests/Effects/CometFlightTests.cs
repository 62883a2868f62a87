/*
 * Flies comets in the fixture's scene and checks landings, coin counting, the path and the head's
 * pulse at chosen moments. Each test makes its own fixture, calls Fly once and then steps the
 * host, so the times in a test add up from that call. Checks sit a little before and after each
 * expected event, because events fall on whole frames.
 */
using System.Globalization;
using System.Numerics;

namespace Astrofall.Tests.Effects;

public class CometFlightTests
{
    [Fact]
    public void Comets_land_one_by_one_with_a_coin_sound_and_the_group_goes_after_the_trail_delay()
    {
        var f = new CometFlightFixture();
        // Landings at 0.5 + 0.2 i + 1.0 s: 1.5 … 2.3; the group goes 0.85 s after the last.
        f.Fly(comets: 5, initialDelay: 0.5f, between: 0.2f, flight: 1f, amount: 1000);

        // 0.05 s before the first landing at 1.5 s: all five clones exist already, though none has
        // made a sound.
        f.Host.StepSeconds(1.45f);
        Assert.Equal(0, f.CoinSounds);
        Assert.Equal(5, f.Clones().Count);

        f.Host.StepSeconds(0.1f);
        Assert.Equal(1, f.CoinSounds);
        var first = f.Clones()[0];
        // On landing only the clone's first child is switched off. The clone itself stays active
        // at the target.
        Assert.False(first.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.True(first.ActiveSelf);
        Assert.Equal(f.Target.Transform.Position.X, first.Transform.Position.X, 1);
        Assert.Equal(f.Target.Transform.Position.Y, first.Transform.Position.Y, 1);

        f.Host.StepSeconds(0.8f); // 2.35 s
        Assert.Equal(5, f.CoinSounds);
        Assert.False(f.Group.IsDestroyed);

        // The last landing at 2.3 s plus 0.85 s gives 3.15 s, so the group must still be there at
        // 3.1 s and be gone at 3.2 s.
        f.Host.StepSeconds(0.75f); // 3.1 s
        Assert.False(f.Group.IsDestroyed);
        Assert.Equal(0, f.FlightsDone);
        f.Host.StepSeconds(0.1f);
        Assert.True(f.Group.IsDestroyed);
        Assert.Equal(1, f.FlightsDone);
        Assert.Equal(5, f.Comet.CometReachEndCounter);
    }

    /// <summary>
    /// Columns are comets, seconds between landings, reward and the totals shown. Landings span
    /// between * (comets - 1) seconds, with one step per 0.1 s. The division's remainder joins the
    /// first step, so the last total is exactly the reward: 10 over 7 steps is 1 each, and the
    /// first shows 1 + 3 = 4.
    /// </summary>
    public static TheoryData<int, float, int, int[]> Countings => new()
    {
        // 0.8 s of landings: 8 steps of 125.
        { 5, 0.2f, 1000, [125, 250, 375, 500, 625, 750, 875, 1000] },
        // One comet: no time between landings, one step with everything.
        { 1, 0.2f, 700, [700] },
        // 0.7 s: 7 steps of 1, the remainder 3 at once with the first.
        { 3, 0.35f, 10, [4, 5, 6, 7, 8, 9, 10] },
        // 0.75 s rounds to the even 8; -12 a step (truncated), -4 at once.
        { 4, 0.25f, -100, [-16, -28, -40, -52, -64, -76, -88, -100] },
    };

    [Theory]
    [MemberData(nameof(Countings))]
    public void The_counter_counts_the_reward_up_in_steps_from_the_first_landing(int comets, float between, int amount, int[] steps)
    {
        // The expected texts use the invariant comma, as in "1,000", so the counter must format
        // under the same culture.
        using var _ = new CultureScope("");
        var f = new CometFlightFixture();
        f.Fly(comets, initialDelay: 0.3f, between, flight: 0.6f, amount);

        // The first landing is at 0.3 + 0.6 = 0.9 s, so nothing may be counted yet at 0.88 s.
        f.Host.StepSeconds(0.88f);
        Assert.Equal(0, f.Counter.Amount);
        // Runs to 0.28 s past the last landing, which leaves time for the final step.
        f.Host.StepSeconds(between * (comets - 1) + 0.3f);

        // The empty text is the one the fixture notes before any coin is counted.
        var expected = new List<string> { "" };
        foreach (int s in steps) expected.Add(s.ToString("#,##0", CultureInfo.InvariantCulture));
        Assert.Equal(expected, f.CounterTexts);
        Assert.Equal(amount, f.Counter.Amount);
    }

    [Fact]
    public void Without_a_counter_the_comets_still_fly_and_land()
    {
        var f = new CometFlightFixture();
        f.Fly(comets: 2, initialDelay: 0f, between: 0.1f, flight: 0.5f, amount: 500, withCounter: false);
        // The second comet lands at 0.6 s and the group goes at about 1.45 s, so all is over by
        // 1.6 s.
        f.Host.StepSeconds(1.6f);
        Assert.Equal(2, f.CoinSounds);
        Assert.True(f.Group.IsDestroyed);
        Assert.Equal(1, f.FlightsDone);
        Assert.Equal(0, f.Counter.Amount);
        Assert.Equal([""], f.CounterTexts);
    }

    [Fact]
    public void With_no_via_points_the_comet_flies_straight_from_start_to_target()
    {
        var f = new CometFlightFixture();
        f.Fly(comets: 1, initialDelay: 0f, between: 0f, flight: 1f, amount: 0);
        var comet = f.FirstClone();
        Vector2 a = Flat(f.Start.Transform.Position), b = Flat(f.Target.Transform.Position);
        for (int i = 0; i < 5; i++)
        {
            // Five samples end at 0.75 s of a 1 s flight, so the comet is in the air for each of
            // them.
            f.Host.StepSeconds(0.15f);
            var p = Flat(comet.Transform.Position);
            var along = Vector2.Normalize(b - a);
            // The cross product of the unit direction and the offset from the start is the
            // distance at right angles to the line, whatever the progress along it.
            float off = MathF.Abs(along.X * (p - a).Y - along.Y * (p - a).X);
            Assert.True(off < 0.5f, $"{off} px off the line at {p}");
        }
    }

    [Fact]
    public void A_via_point_is_given_in_half_screens_from_the_screen_origin()
    {
        var f = new CometFlightFixture();
        // (1, 1) is the middle of the 1080 x 1920 screen; (0.2, 1.8) near its top left.
        f.Fly(comets: 1, initialDelay: 0f, between: 0f, flight: 1f, amount: 0, via: [new Vector2(0.2f, 1.8f)]);
        var comet = f.FirstClone();
        // Half a screen is 540 x 960 pixels, so (0.2, 1.8) becomes 0.2 * 540 = 108 and 1.8 * 960 =
        // 1728.
        var via = new Vector2(108f, 1728f);
        float nearest = float.MaxValue;
        // The comet is only seen once per frame and may pass the point between two frames, hence
        // the smallest distance and a tolerance of 15 px.
        for (int i = 0; i < 70; i++)
        {
            nearest = MathF.Min(nearest, Vector2.Distance(via, Flat(comet.Transform.Position)));
            f.Host.Step();
        }
        Assert.True(nearest < 15f, $"closest {nearest} px");
    }

    [Theory]
    [InlineData(1f, 0.4f)]
    [InlineData(1f, 0f)]
    public void A_scale_factor_of_one_makes_no_pulse(float factor, float timing)
    {
        var f = new CometFlightFixture();
        f.Fly(comets: 1, initialDelay: 0f, between: 0f, flight: 1f, amount: 0, scaleFactor: factor, scaleTiming: timing);
        var head = f.FirstClone().Transform.Find("Comet")!.SceneObject;
        // Looks for a running tween, not at the scale, since a tween from 1 to 1 would leave the
        // scale unchanged and go unnoticed.
        Assert.False(Engine.Tweens.Tween.IsTweening(head));
    }

    [Fact]
    public void The_head_pulses_wide_in_x_and_z_and_back()
    {
        var f = new CometFlightFixture();
        f.Fly(comets: 1, initialDelay: 0f, between: 0f, flight: 1f, amount: 0, scaleFactor: 1.6f, scaleTiming: 0.4f, scaleDelay: 0.1f);
        var head = f.FirstClone().Transform.Find("Comet")!;
        // Still inside the 0.1 s delay, so the scale is untouched.
        f.Host.StepSeconds(0.05f);
        Assert.Equal(Vector3.One, head.LocalScale);
        f.Host.StepSeconds(0.15f); // about halfway up, linearly (1.3), give or take the frame the comet left in
        Assert.InRange(head.LocalScale.X, 1.25f, 1.4f);
        Assert.Equal(head.LocalScale.X, head.LocalScale.Z);
        Assert.Equal(1f, head.LocalScale.Y);
        // The pulse takes 0.4 s up and back after the 0.1 s delay, so it is over by 0.5 s; this is
        // 0.6 s.
        f.Host.StepSeconds(0.4f);
        Assert.Equal(Vector3.One, head.LocalScale);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
