/*
 * Builds levels from small courses written in code and checks the scene that comes out: names,
 * local positions, scales and sprites. StartGame does the building at once, so nearly all the
 * tests set up their level data and scale first, call it, and read the result without stepping a
 * frame. Two helpers collect the direct children of a group, and the tests compare them with
 * positions worked out by hand. The last test goes further: it settles a level, passes it with one
 * star, and checks what is carried over and where the background is laid for the level below.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Game;
using Astrofall.Objects;
using static Astrofall.Tests.Game.TestGameScene;

namespace Astrofall.Tests.Game;

public sealed class LevelBuilderTests
{
    /// <summary>
    /// Keeps the order of the children, which the list comparisons rely on. The prefix leaves out
    /// the arrows and the pass-line stars, whose names start with "PassLineStar_", though they hang
    /// in the same group.
    /// </summary>
    private static List<(string Name, Vector2 Position)> ChainStars(TestGameScene s)
    {
        var stars = new List<(string, Vector2)>();
        var group = s.CollectiblesGroup;
        for (int i = 0; i < group.ChildCount; i++)
        {
            var child = group.GetChild(i);
            if (child.Name.StartsWith("Star_", StringComparison.Ordinal))
                stars.Add((child.Name, new Vector2(child.LocalPosition.X, child.LocalPosition.Y)));
        }
        return stars;
    }

    /// <summary>
    /// Returns each direct child with exactly this name, so a caller using Assert.Single also
    /// catches a duplicate.
    /// </summary>
    private static List<Transform> Children(Transform group, string name)
    {
        var found = new List<Transform>();
        for (int i = 0; i < group.ChildCount; i++) if (group.GetChild(i).Name == name) found.Add(group.GetChild(i));
        return found;
    }

    /// <summary>
    /// The step is the length over one less than the count: five stars along 8 units stand 2 apart,
    /// and the offset (1, 4) moves them to x = 1, 3, 5, 7, 9. A chain of one star puts it at the
    /// chain's end, x = 2, yet names it F; a chain of none makes no star.
    /// </summary>
    [Fact]
    public void Chain_stars_are_spread_evenly_by_distance_and_named_for_their_place_in_the_chain()
    {
        var level = new TestLevel(40f, 0f,
        [
            new TestChain(new Vector2(0f, 0f), new Vector2(8f, 0f), 5, new Vector2(1f, 4f)),
            new TestChain(new Vector2(0f, 0f), new Vector2(0f, -3f), 2, new Vector2(0f, 20f)),
            new TestChain(new Vector2(0f, 0f), new Vector2(2f, 0f), 1, new Vector2(0f, 30f)),
            new TestChain(new Vector2(0f, 0f), new Vector2(2f, 0f), 0, new Vector2(0f, 35f)),
        ]);
        var s = new TestGameScene([level]);
        s.Game.StartGame(0);

        Assert.Equal(
        [
            ("Star_0_F", new Vector2(1f, 4f)), ("Star_0_1", new Vector2(3f, 4f)), ("Star_0_2", new Vector2(5f, 4f)),
            ("Star_0_3", new Vector2(7f, 4f)), ("Star_0_L", new Vector2(9f, 4f)),
            ("Star_1_F", new Vector2(0f, 20f)), ("Star_1_L", new Vector2(0f, 17f)),
            ("Star_2_F", new Vector2(2f, 30f)),
        ], ChainStars(s));

        // 5 + 2 + 1 + 0 stars are live. Four chains leave three gaps and so three arrows, which
        // means the empty chain still counts as a neighbour.
        var live = s.Game.LiveCollectibles;
        Assert.Equal(8, live.Count);
        Assert.All(live, v => Assert.Equal(0.5f, v.Transform.LocalScale.X));
        Assert.Equal(3, Children(s.CollectiblesGroup, "Arrow").Count);
    }

    [Fact]
    public void A_bent_chain_follows_its_curve_through_the_authored_points_at_even_distances()
    {
        var s = new TestGameScene([new TestLevel(40f, 0f, [])]);
        var model = ModelManager.Instance.Levels[0];
        var arch = new Astrofall.Levels.CurvePath(Vector2.Zero, [new Vector2(-2f, 0f), new Vector2(0f, 2f), new Vector2(2f, 0f)]);
        // The curve has to be in the model before StartGame, which reads the splines as it builds.
        model.Splines.Add(new Astrofall.Levels.StarChain(arch, 3));

        s.Game.StartGame(0);

        var stars = ChainStars(s);
        Assert.Equal(["Star_0_F", "Star_0_1", "Star_0_L"], stars.Select(x => x.Name));
        Assert.Equal(new Vector2(-2f, 0f), stars[0].Position);
        Assert.Equal(0f, stars[1].Position.X, 2); // the arch is symmetric: its middle by distance is its top
        Assert.Equal(2f, stars[1].Position.Y, 2);
        Assert.Equal(2f, stars[2].Position.X, 3);
        Assert.Equal(0f, stars[2].Position.Y, 3);
    }

    /// <summary>
    /// Rotation 0 points straight down, and a turn of -90 points left. In the second case the arrow
    /// goes from (2, 6) to (0, 6), so it sits at (1, 6) and lies flat.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 6f, 0f, 8f, 0f)]
    [InlineData(2f, 6f, 0f, 6f, 1f, 6f, -90f)]
    public void An_arrow_between_two_chains_sits_midway_and_points_from_one_chain_end_to_the_next_start(
        float ax, float ay, float bx, float by, float midX, float midY, float rotation)
    {
        // Chain 0 ends at A; chain 1 starts at B.
        var level = new TestLevel(40f, 0f,
        [
            new TestChain(new Vector2(ax, ay + 4f), new Vector2(ax, ay), 2),
            new TestChain(new Vector2(bx, by), new Vector2(bx - 1f, by - 4f), 2),
        ]);
        // Chain 0 comes down from 4 above A and chain 1 leaves B down and to the left, so using
        // the wrong end of either chain would move the midpoint.
        var s = new TestGameScene([level]);
        s.Game.StartGame(0);

        var arrow = Assert.Single(Children(s.CollectiblesGroup, "Arrow"));
        Assert.Equal(midX, arrow.LocalPosition.X, 4);
        Assert.Equal(midY, arrow.LocalPosition.Y, 4);
        Assert.Equal(rotation, arrow.LocalRotation, 3);
    }

    /// <summary>
    /// The level has a placed bomb but no chain, so what is found here comes from the pass line or
    /// the bomb alone.
    /// </summary>
    [Fact]
    public void Every_level_gets_a_pass_line_with_eight_stars_that_are_not_counted()
    {
        var placed = new TestPlaced(new Vector2(1f, 5f), Astrofall.Levels.CollectibleItem.CollectibleTypes.Bomb);
        var s = new TestGameScene([new TestLevel(30f, 0f, [], [placed])]);
        s.Game.StartGame(0);

        var obsticles = s.LevelHolder.GetComponent<LevelHolderView>()!.ObsticlesHolder;
        var line = Assert.Single(Children(obsticles, "PassLine"));
        Assert.Equal(new Vector3(0f, -2f, 0f), line.LocalPosition);
        // Eight places 0.75 apart, from -2.6 to -2.6 + 7 x 0.75 = 2.65.
        float[] xs = [-2.6f, -1.85f, -1.1f, -0.35f, 0.4f, 1.15f, 1.9f, 2.65f];
        for (int k = 0; k < 8; k++)
        {
            var star = Assert.Single(Children(s.CollectiblesGroup, "PassLineStar_" + k));
            Assert.Equal(xs[k], star.LocalPosition.X, 4);
            Assert.Equal(-2f, star.LocalPosition.Y);
            Assert.Equal(0.65f, star.LocalScale.X);
            Assert.True(star.SceneObject.GetComponent<CollectibleView>()!.PassLineCollectible);
        }
        Assert.Empty(Children(s.CollectiblesGroup, "Arrow"));
        // Only the placed bomb is a live collectible; the pass-line stars never are.
        var live = Assert.Single(s.Game.LiveCollectibles);
        Assert.Equal(new Vector3(1f, 5f, 0f), live.Transform.LocalPosition);
        Assert.NotNull(live.Explosion);
    }

    /// <summary>
    /// Without a marker the astro starts at x = 0. It hangs under the dynamic items and not under
    /// the level holder, and the camera is already following it when StartGame returns.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(null, 0f)]
    public void The_astro_starts_at_the_top_of_the_level_above_its_start_marker(float? markerX, float expectedX)
    {
        var s = new TestGameScene([new TestLevel(40f, markerX, [])]);
        s.Game.StartGame(0);

        var astro = s.Astro.Transform;
        Assert.Same(s.DynamicItemsHolder.Transform, astro.Parent);
        Assert.Equal(new Vector3(expectedX, 40f * s.Manager.MainSceneScaleFactor, 0f), astro.Position);
        Assert.Same(astro, s.Camera.Target);
        Assert.Equal("Astro", s.Astro.Name); // variant 1 of the registry
    }

    /// <summary>
    /// The factor is set before the start because the position is worked out there: 40 x 2 = 80
    /// high, while x stays 0.5.
    /// </summary>
    [Fact]
    public void The_astro_height_is_scaled_by_the_main_scene_factor_but_not_its_x()
    {
        var s = new TestGameScene([new TestLevel(40f, 0.5f, [])]);
        s.Manager.MainSceneScaleFactor = 2f;
        s.Game.StartGame(0);

        Assert.Equal(new Vector3(0.5f, 80f, 0f), s.Astro.Transform.Position);
    }

    [Fact]
    public void Without_an_astro_template_in_the_registry_the_pig_is_used()
    {
        var s = new TestGameScene([new TestLevel(40f, 0f, [])], withAstroTemplates: false);
        s.Game.StartGame(0);

        Assert.Equal("Pig", s.Astro.Name);
    }

    /// <summary>
    /// One star of two is more than a third, so the level passes and the same astro is kept, where
    /// a failure would replace it.
    /// </summary>
    [Fact]
    public void After_a_pass_the_astro_flies_on_and_the_background_is_laid_for_the_lower_level()
    {
        var s = new TestGameScene([TestLevel.WithStars(30f, 2), TestLevel.WithStars(30f, 2)]);
        s.StartAndSettle();
        var astro = s.Astro;
        s.Host.StepSeconds(0.6f);
        s.Game.CollectibleTaken(0, "Star_0_F", Vector3.Zero);

        s.Game.LevelComplete();

        Assert.Same(astro, s.Astro);
        Assert.False(astro.SceneObject.IsDestroyed);
        var bg = s.Background;
        // The passed level's ramp stays where it was, the blend fills the gap, the new ramp lies
        // under the new level (zero point -50) from 10 below it to 2.5 above its top.
        Assert.True(bg.AuxStartBG.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, -10f, 0f), bg.AuxStartBG.Transform.LocalPosition);
        Assert.Equal(new Vector2(5.7f, 42.5f), bg.AuxStartBG.Size);
        Assert.Equal("ramp0", bg.AuxStartBG.Sprite!.Name);
        Assert.True(bg.TransitionBG.SceneObject.ActiveSelf);
        // The old ramp's foot is at -10 and the new ramp's top at -60 + 42.5 = -17.5, so the blend
        // is centred between them at -13.75.
        Assert.Equal(new Vector3(0f, -13.75f, 0f), bg.TransitionBG.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, -60f, 0f), bg.StartBG.Transform.LocalPosition);
        Assert.Equal(new Vector2(5.7f, 42.5f), bg.StartBG.Size);
        Assert.Equal("ramp1", bg.StartBG.Sprite!.Name);
    }
}
