using System.Numerics;
using Astrofall.Game;
using static Astrofall.Tests.Game.TestGameScene;

namespace Astrofall.Tests.Game;

public sealed class ScoringTests
{
    private static TestGameScene Ready()
    {
        var s = new TestGameScene([TestLevel.WithStars(30f, 6)]);
        s.StartAndSettle();
        s.TouchAt(0f);
        s.Host.Step();
        s.Host.StepSeconds(1f); // well after the level's reset
        return s;
    }

    // Started and waiting for the first touch, within half a second of the level's reset.
    private static TestGameScene Settled(int seed = 1)
    {
        var s = new TestGameScene([TestLevel.WithStars(30f, 10)], seed: seed);
        s.StartAndSettle();
        return s;
    }

    // In play with the umbrella closed, falling, at rest.
    private static TestGameScene Falling(int seed)
    {
        var s = Settled(seed);
        s.TouchAt(0f);
        s.Host.Step();
        s.Release();
        s.Host.Step();
        s.Astro.Rigidbody2D.Velocity = Vector2.Zero;
        return s;
    }

    private static int Combo(TestGameScene s) => s.Game.CurrCombo;

    private static void Eat(TestGameScene s, string name, float after)
    {
        s.Host.StepSeconds(after);
        s.Game.CollectibleTaken(0, name, Vector3.Zero);
    }

    [Fact]
    public void Three_stars_a_third_of_a_second_apart_build_a_combo_of_three()
    {
        var s = Ready();
        s.Host.FrameDelta = 0.02f;

        s.Game.CollectibleTaken(0, "Star_0_1", new Vector3(1f, 2f, 0f));
        Assert.Equal(1, Combo(s));
        Assert.True(s.UI.ComboHolder.ActiveSelf);
        Assert.Equal("", s.UI.ComboText.Value);
        Eat(s, "Star_0_2", 0.3f);
        Assert.Equal(2, Combo(s));
        Assert.Equal("COMBO\n<size=61.33333>+2", s.UI.ComboText.Value);
        Eat(s, "Star_0_3", 0.3f);
        Assert.Equal("COMBO\n<size=62>+3", s.UI.ComboText.Value);

        Assert.Equal(3, s.Game.CurrLevelStarsCollected);
        Assert.Equal(6, s.Game.ComboScore);
        Assert.Equal(3, s.Game.LongestCombo);
        Assert.Equal(6, s.Game.TotalStarsCollected);

        s.Host.StepSeconds(0.45f);
        Assert.True(s.UI.ComboHolder.ActiveSelf);
        s.Host.StepSeconds(0.1f);
        Assert.False(s.UI.ComboHolder.ActiveSelf);

        // Each star bursts where the astro ate it, under the level's particles group.
        var particles = s.LevelHolder.GetComponent<LevelHolderView>()!.ParticlesHolder;
        Assert.Equal(3, particles.ChildCount);
        Assert.Equal(new Vector3(1f, 2f, 0f), particles.GetChild(0).Position);
        Assert.Equal([1f, 1f, 1f], s.CollectPitches());

        s.Astro.Transform.LocalPosition = Vector3.Zero;
        s.Game.LevelComplete();
        Assert.Equal("Combo Score: 3", s.Summary.ComboScoreText.Value); // the bonus above one point a star
    }

    [Fact]
    public void A_chain_closed_in_a_combo_carries_it_to_the_first_star_of_the_next_chain_however_late()
    {
        var s = Ready();
        s.Game.CollectibleTaken(0, "Star_0_4", Vector3.Zero);
        Eat(s, "Star_0_L", 0.2f);
        Assert.True(s.Game.LastInCollectibleChainEaten);

        s.Host.StepSeconds(5f);
        Assert.True(s.UI.ComboHolder.ActiveSelf); // no hide was scheduled after the chain's last star
        s.Game.CollectibleTaken(0, "Star_1_F", Vector3.Zero);

        Assert.Equal(3, Combo(s));
        Assert.False(s.Game.LastInCollectibleChainEaten);
    }

    [Fact]
    public void A_chain_end_eaten_after_its_combo_broke_does_not_set_the_chain_flag_but_an_earlier_flag_stays()
    {
        var s = Ready();
        Eat(s, "Star_0_L", 0f);
        Assert.False(s.Game.LastInCollectibleChainEaten);

        Eat(s, "Star_0_3", 1f);
        Eat(s, "Star_0_L", 0.2f); // sets the flag
        Eat(s, "Star_2_L", 1f); // breaks the combo, leaves the flag
        Assert.Equal(1, Combo(s));
        Assert.True(s.Game.LastInCollectibleChainEaten);

        Eat(s, "Star_3_F", 3f);
        Assert.Equal(2, Combo(s));
    }

    // Stars eaten at the given gaps (name@seconds after the one before); the combo after the last.
    [Theory]
    [InlineData("stars exactly half a second apart do not combine", true, "Star_0_1@0 Star_0_2@0.5", 1, 2, false)]
    [InlineData("the first star long after the reset starts at one", true, "Star_0_F@0", 1, 1, true)]
    [InlineData("a star within half a second of the reset already continues a combo", false, "Star_0_F@0", 2, 2, false)]
    public void A_combo_grows_only_within_half_a_second(string why, bool longAfterReset, string eaten, int combo, int total, bool emptyPanelShown)
    {
        _ = why;
        var s = longAfterReset ? Ready() : Settled();
        s.Host.FrameDelta = 0.125f; // exact in binary, so a gap of 0.5 s is exactly 0.5 s
        foreach (string step in eaten.Split(' '))
        {
            var parts = step.Split('@');
            Eat(s, parts[0], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        Assert.Equal(combo, Combo(s));
        Assert.Equal(total, s.Game.TotalStarsCollected);
        if (emptyPanelShown)
        {
            Assert.True(s.UI.ComboHolder.ActiveSelf);
            Assert.Equal("", s.UI.ComboText.Value);
        }
    }

    [Theory]
    [InlineData(0f, -3f, 0f, 75f, true)] // below: up, with a random sideways part
    [InlineData(0f, 3f, 0f, -75f, false)] // above: straight down
    [InlineData(-3f, 0f, 75f, 0f, false)] // beside: straight sideways
    [InlineData(0f, 0f, 0f, 0f, false)] // on the astro: no push
    public void A_bomb_throws_the_astro_away_from_itself(float dx, float dy, float fx, float fy, bool randomSideways)
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            var s = Falling(seed);
            var body = s.Astro.Rigidbody2D;
            var p = s.Astro.Transform.LocalPosition;

            // The bomb's position is level-local: the astro's height less the level's zero point.
            s.Game.ExplodeBomb(new Vector2(p.X + dx, p.Y - s.Game.CurrLevelZeroPoint + dy));

            var push = body.Velocity * body.Mass;
            Assert.Equal(fy, push.Y, 3);
            if (randomSideways) Assert.InRange(push.X, -37.5f, 37.5f);
            else Assert.Equal(fx, push.X, 3);
            Assert.Equal("bomb", s.LastPlayed);
            Assert.Equal(0, s.Game.CurrLevelStarsCollected);
        }
    }

    [Fact]
    public void Bombs_below_get_different_sideways_parts_from_the_random_source()
    {
        var pushes = new HashSet<float>();
        for (int seed = 1; seed <= 5; seed++)
        {
            var s = Falling(seed);
            var p = s.Astro.Transform.LocalPosition;
            s.Game.ExplodeBomb(new Vector2(p.X, p.Y - 1f));
            pushes.Add(s.Astro.Rigidbody2D.Velocity.X);
        }
        Assert.True(pushes.Count > 1);
    }
}
