/*
 * Plays small test courses through the game's level flow and reads where the background's sprites
 * end up. A test builds a scene with Course, moves it on with PassLevel or PassAndArrive, then
 * compares sprite edges and corner colours with expected values. PassLevel stops while the change
 * is under way, with the passed level's ramp laid above the blend; PassAndArrive runs on until the
 * next level waits for its start, when that ramp is hidden. Expected heights build on the level's
 * zero point, which a pass lowers by the new level's length plus 20.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Tests.Game;

namespace Astrofall.Tests.Background;

/// <summary>The colour ramps as the level flow lays them: where the pieces stand after a level
/// change and which colours the blend between two levels takes.</summary>
public sealed class RampTests
{
    /// <summary>
    /// The four colours differ from one another, so a key taken from the wrong end of a ramp or
    /// from the wrong level fails the comparison.
    /// </summary>
    private static readonly Color Navy = new(0.1f, 0.1f, 0.4f);
    private static readonly Color Violet = new(0.4f, 0.2f, 0.6f);
    private static readonly Color Rose = new(0.9f, 0.4f, 0.5f);
    private static readonly Color Teal = new(0.1f, 0.6f, 0.6f);

    private static TestGameScene Course(params TestLevel[] levels)
    {
        var s = new TestGameScene(levels);
        s.StartAndSettle();
        return s;
    }

    /// <summary>Eats enough stars to pass, ends the level and waits at the next one.</summary>
    private static void PassLevel(TestGameScene s)
    {
        s.Host.StepSeconds(0.6f);
        // Two of the three stars meet the pass count of total / 3 + 1 = 2. A test level with six
        // stars would need 3 and would be judged as failed here.
        for (int i = 0; i < 2; i++) s.Game.CollectibleTaken(i, "Star_0_" + (i + 1), Vector3.Zero);
        s.Game.LevelComplete();
    }

    /// <summary>
    /// Runs on past the transition; a test that needs the layout in mid-change calls PassLevel
    /// alone.
    /// </summary>
    private static void PassAndArrive(TestGameScene s)
    {
        PassLevel(s);
        s.StepUntil(() => s.Game.GameState == GameStates.WaitForUserStart, 10f);
    }

    /// <summary>
    /// For ramps whose pivot is the middle of the bottom edge: the position is the lower edge, and
    /// the full height is added to get the upper one.
    /// </summary>
    private static (float Bottom, float Top) RampEdges(SpriteRenderer ramp) =>
        (ramp.Transform.LocalPosition.Y, ramp.Transform.LocalPosition.Y + ramp.Size.Y);

    /// <summary>
    /// For a sprite whose pivot is its centre: the blend at -13.75 with height 7.5 spans -17.5 to
    /// -10.
    /// </summary>
    private static (float Bottom, float Top) CentredEdges(SpriteRenderer sprite) =>
        (sprite.Transform.LocalPosition.Y - sprite.Size.Y / 2f, sprite.Transform.LocalPosition.Y + sprite.Size.Y / 2f);

    /// <summary>
    /// A row holds the level lengths and how many levels to pass. The test reads lengths[passes],
    /// so a row needs at least passes + 1 lengths.
    /// </summary>
    public static TheoryData<float[], int> Changes => new()
    {
        { [30f, 30f], 1 },           // Z_prev 0, L 30: the blend at -13.75
        { [40f, 25f], 1 },           // a short level after a long one
        { [30f, 45f, 20f], 2 },      // the second change starts from Z_prev = -65
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_level_change_the_new_ramp_the_blend_and_the_old_ramp_abut(float[] lengths, int passes)
    {
        var levels = new TestLevel[lengths.Length];
        for (int i = 0; i < lengths.Length; i++) levels[i] = TestLevel.WithStars(lengths[i], 3);
        var s = Course(levels);
        float zPrev = 0f;
        // Passes before the last are played through to the next start, each lowering the zero
        // point by the length of the level arrived at plus 20: for [30, 45, 20] the single one
        // gives 0 - (45 + 20) = -65.
        for (int k = 1; k < passes; k++)
        {
            PassAndArrive(s);
            zPrev -= lengths[k] + 20f;
        }

        PassLevel(s);

        // For [30, 45, 20], z = -65 - (20 + 20) = -105: the new ramp spans -115 to -82.5, the
        // blend -82.5 to -75 and the old ramp -75 to -17.5.
        float lPrev = lengths[passes - 1], l = lengths[passes];
        float z = zPrev - (l + 20f);
        Assert.Equal(z, s.Game.CurrLevelZeroPoint);
        var bg = s.Background;
        Assert.Equal(new Vector3(0f, zPrev - 13.75f, 0f), bg.TransitionBG.Transform.LocalPosition);
        Assert.Equal(new Vector2(5.7f, 7.5f), bg.TransitionBG.Size);
        Assert.Equal((z - 10f, z + l + 2.5f), RampEdges(bg.StartBG));
        Assert.Equal((zPrev - 17.5f, zPrev - 10f), CentredEdges(bg.TransitionBG));
        // The new ramp's top meets the blend's bottom because z + l equals zPrev - 20; comparing
        // to four decimals leaves room for float rounding.
        Assert.Equal(z + l + 2.5f, zPrev - 17.5f, 4);
        Assert.Equal((zPrev - 10f, zPrev + lPrev + 2.5f), RampEdges(bg.AuxStartBG));
        Assert.Equal(5.7f, bg.StartBG.Size.X);
        Assert.Equal(5.7f, bg.AuxStartBG.Size.X);

        // The hidden old ramp and the top ramp are checked only once the next level waits. The
        // sprite name carries the level's index, so one pass must give "ramp1".
        s.StepUntil(() => s.Game.GameState == GameStates.WaitForUserStart, 10f);
        Assert.False(bg.AuxStartBG.SceneObject.ActiveSelf);
        Assert.Equal((z + 3f * l + 10f, z + 5f * l + 20f), RampEdges(bg.TopBG));
        Assert.Equal("ramp" + passes, bg.TopBG.Sprite!.Name);
    }

    /// <summary>
    /// A row holds the passed level's keys, the next level's keys, then the colours expected along
    /// the blend's top and bottom edges.
    /// </summary>
    public static TheoryData<Color[], Color[], Color, Color> Blends => new()
    {
        { [Navy, Violet, Rose], [Teal, Navy], Rose, Teal },   // last of the old, first of the new
        { [Violet], [Teal, Navy], Violet, Teal },             // a single key is first and last
        { [Navy, Rose], [Violet], Rose, Violet },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void The_blend_runs_from_the_passed_levels_last_colour_to_the_new_levels_first(Color[] passed, Color[] next, Color top, Color bottom)
    {
        var nextRamp = TestGameScene.MakeRamp(next);
        var s = Course(
            TestLevel.WithStars(30f, 3) with { Ramp = TestGameScene.MakeRamp(passed) },
            TestLevel.WithStars(30f, 3) with { Ramp = nextRamp });
        // Fetched before the pass, because the level change puts AuxMaterial on the sprite and the
        // authored material could no longer be reached through it.
        var authored = s.Background.TransitionBG.Material;

        PassLevel(s);

        // The new level's start ramp is laid right after the blend is coloured; the blend keeps
        // the passed level's colour on top all the same.
        var bg = s.Background;
        Assert.Same(nextRamp, bg.StartRamp);
        var material = bg.TransitionBG.Material!;
        Assert.Same(bg.AuxMaterial, material);
        Assert.NotSame(authored, material);
        // Both corners of an edge must share one colour, so the blend changes only from top to
        // bottom and not sideways.
        Assert.Equal(top, material.GetColor(Material.TopLeftColor));
        Assert.Equal(top, material.GetColor(Material.TopRightColor));
        Assert.Equal(bottom, material.GetColor(Material.BottomLeftColor));
        Assert.Equal(bottom, material.GetColor(Material.BottomRightColor));
    }

    [Fact]
    public void A_failed_level_is_relaid_in_place_and_leaves_the_blend_and_the_old_ramp_as_they_were()
    {
        // The second level is the one failed, since a blend exists only after a pass. Its zero
        // point is 0 - (25 + 20) = -45 and must still be that after the retry.
        var s = Course(TestLevel.WithStars(30f, 3), TestLevel.WithStars(25f, 3));
        PassAndArrive(s);
        var bg = s.Background;
        var blendAt = bg.TransitionBG.Transform.LocalPosition;
        var blendTop = bg.AuxMaterial.GetColor(Material.TopLeftColor);
        var blendBottom = bg.AuxMaterial.GetColor(Material.BottomLeftColor);
        var start = (bg.StartBG.Transform.LocalPosition, bg.StartBG.Size, bg.StartBG.Sprite);

        s.Game.LevelComplete(); // nothing eaten: failed
        s.StepUntil(() => s.Game.GameState == GameStates.WaitForUserStart, 10f);

        Assert.Equal(-45f, s.Game.CurrLevelZeroPoint);
        Assert.True(bg.TransitionBG.SceneObject.ActiveSelf);
        Assert.Equal(blendAt, bg.TransitionBG.Transform.LocalPosition);
        Assert.Equal(blendTop, bg.AuxMaterial.GetColor(Material.TopLeftColor));
        Assert.Equal(blendBottom, bg.AuxMaterial.GetColor(Material.BottomLeftColor));
        Assert.False(bg.AuxStartBG.SceneObject.ActiveSelf);
        Assert.Equal(start, (bg.StartBG.Transform.LocalPosition, bg.StartBG.Size, bg.StartBG.Sprite));
    }

    /// <summary>
    /// With no level before it there is nothing to blend from, so the blend and the old ramp stay
    /// inactive. The start ramp spans 0 - 10 to 0 + 30 + 2.5.
    /// </summary>
    [Fact]
    public void The_first_level_lays_only_its_start_ramp()
    {
        var s = Course(TestLevel.WithStars(30f, 3));
        var bg = s.Background;

        Assert.Equal((-10f, 32.5f), RampEdges(bg.StartBG));
        Assert.Equal("ramp0", bg.StartBG.Sprite!.Name);
        Assert.False(bg.TransitionBG.SceneObject.ActiveSelf);
        Assert.False(bg.AuxStartBG.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Above_a_level_the_sky_takes_its_ramp_s_first_colour_behind_every_ramp_from_where_the_start_ramp_ends()
    {
        var s = Course(new TestLevel(30f, 0f, [new TestChain(new Vector2(-2f, 0f), new Vector2(2f, 0f), 3, new Vector2(0f, 15f))], Ramp: TestGameScene.MakeRamp(Navy, Violet)),
            new TestLevel(40f, 0f, [new TestChain(new Vector2(-2f, 0f), new Vector2(2f, 0f), 3, new Vector2(0f, 20f))], Ramp: TestGameScene.MakeRamp(Rose, Teal)));
        var sky = s.Background.SkyBG!;

        // Reads the sprites as they stand at the call, so it must run after the level in question
        // has arrived. The start ramp ends at 32.5 on the first level and at -60 + 40 + 2.5 =
        // -17.5 on the second.
        void SkyOver(Color first)
        {
            Assert.True(sky.SceneObject.ActiveSelf);
            // Its pivot is its centre; the start ramp's is the middle of its bottom edge.
            Assert.Equal(RampEdges(s.Background.StartBG).Top, sky.Transform.LocalPosition.Y - sky.Size.Y / 2f, 3);
            Assert.True(sky.SortingOrder < s.Background.StartBG.SortingOrder);
            // The same colour in two opposite corners rules out a plain gradient, whether it runs
            // down the sky or across it.
            Assert.Equal(first, sky.Material!.GetColor(Material.TopLeftColor));
            Assert.Equal(first, sky.Material!.GetColor(Material.BottomRightColor));
        }

        SkyOver(Navy);
        PassAndArrive(s);
        SkyOver(Rose);
    }
}
