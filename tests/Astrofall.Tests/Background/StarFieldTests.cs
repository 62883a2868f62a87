using System.Numerics;
using Astrofall.Background;
using Astrofall.Engine;
using Astrofall.Objects;
using Astrofall.Scenes;
using Astrofall.Tests.Game;

namespace Astrofall.Tests.Background;

/// <summary>The star field: built once at start-up, scrolled against the camera after each frame,
/// groups recycled a screen away, stars blinking.</summary>
public sealed class StarFieldTests
{
    private static TestGameScene Field(int seed = 3) => new([TestLevel.WithStars(30f, 3)], seed);

    private static Transform CameraOf(TestGameScene s) => s.Camera.Transform;

    /// <summary>Puts the camera at height <paramref name="y"/> and runs one frame.</summary>
    private static void CameraTo(TestGameScene s, float y)
    {
        CameraOf(s).LocalPosition = new Vector3(0f, y, 0f);
        s.Host.Step();
    }

    private static float[] GroupHeights(BGController bg) => [.. bg.StarsBGs.Select(g => g.LocalPosition.Y)];

    private static Vector3[] StarPositions(BGController bg, int group) =>
        [.. bg.StarsViews[group].bGBlinkElementViews.Select(v => v.Transform.LocalPosition)];

    [Fact]
    public void Start_up_scatters_five_stars_of_the_cloud_pictures_over_the_screen_in_each_group()
    {
        var s = Field();
        var bg = s.Background;

        Assert.Equal(2, bg.StarsViews.Count);
        for (int g = 0; g < 2; g++)
        {
            var stars = bg.StarsViews[g].bGBlinkElementViews;
            Assert.Equal(["BGStar0", "BGStar1", "BGStar2", "BGStar3", "BGStar4"], stars.Select(v => v.Name));
            Assert.Equal(5, bg.StarsBGs[g].ChildCount);
            foreach (var star in stars)
            {
                Assert.Same(bg.StarsBGs[g], star.Transform.Parent);
                var p = star.Transform.LocalPosition;
                Assert.InRange(p.X, -540f, 540f);
                Assert.InRange(p.Y, -960f, 960f);
                Assert.Equal(0f, p.Z);
                Assert.InRange(star.SizeFactor, 20f, 100f);
                Assert.Equal(star.SizeFactor, star.Transform.LocalScale.X);
                Assert.Equal(star.SizeFactor, star.Transform.LocalScale.Y);
                Assert.Contains(star.Image.Sprite, s.CloudSprites);
                Assert.Equal(SortingLayers.StarField, star.Image.SortingLayer);
            }
        }
        // The same seed scatters the same field.
        var again = Field();
        for (int g = 0; g < 2; g++) Assert.Equal(StarPositions(bg, g), StarPositions(again.Background, g));
        Assert.NotEqual(StarPositions(bg, 0), StarPositions(Field(seed: 4).Background, 0));
    }

    public static TheoryData<float, float, float, float, float> CameraMoves => new()
    {
        // the groups' heights, the camera's new height, then the groups' heights after the frame
        { 0f, 1920f, 0f, 0f, 1920f },           // standing still: nothing moves
        { 0f, 1920f, -1f, 100f, 2020f },        // 100 layer units per world unit, against the camera
        { 0f, 2020f, -1f, 100f, 2120f },        // exactly on the upper threshold: stays
        { 0f, 1920f, -2.5f, 250f, -1920f },     // past it: re-enters one screen below
        { -1895f, 0f, 0.25f, -1920f, -25f },    // exactly on the lower threshold: stays
        { -1900f, 0f, 0.25f, 1920f, -25f },     // past it: re-enters one screen above
        { 0f, 1920f, -40f, -1920f, -1920f },    // a 40-unit jump: both placed at -1920, not wrapped
        { 0f, 1920f, 40f, 1920f, 1920f },
    };

    [Theory]
    [MemberData(nameof(CameraMoves))]
    public void The_groups_move_against_the_camera_and_jump_a_screen_away_past_the_thresholds(
        float start0, float start1, float cameraY, float group0, float group1)
    {
        var s = Field();
        var bg = s.Background;
        bg.StarsBGs[0].LocalPosition = new Vector3(0f, start0, 0f);
        bg.StarsBGs[1].LocalPosition = new Vector3(0f, start1, 0f);
        var before = new[] { StarPositions(bg, 0), StarPositions(bg, 1) };

        CameraTo(s, cameraY);

        var heights = GroupHeights(bg);
        Assert.Equal(group0, heights[0], 3);
        Assert.Equal(group1, heights[1], 3);
        Assert.All(bg.StarsBGs, g => Assert.Equal(0f, g.LocalPosition.X));
        Assert.Equal(cameraY, bg.PrevCamY);
        // A recycled group's stars are scattered anew; the others keep their places.
        float[] unrecycled = [start0 - 100f * cameraY, start1 - 100f * cameraY];
        for (int g = 0; g < 2; g++)
        {
            bool recycled = MathF.Abs(heights[g] - unrecycled[g]) > 0.01f;
            if (recycled) Assert.NotEqual(before[g], StarPositions(bg, g));
            else Assert.Equal(before[g], StarPositions(bg, g));
        }

        // The next frame with the camera still shifts nothing.
        s.Host.Step();
        Assert.Equal(heights, GroupHeights(bg));
    }

    [Fact]
    public void Stars_scroll_at_about_half_the_speed_of_the_course()
    {
        var s = Field();
        var star = s.Background.StarsViews[0].bGBlinkElementViews[0].Transform;
        var courseMark = s.GameHolder.Transform;
        float starOnScreen = star.Position.Y - CameraOf(s).Position.Y;
        float courseOnScreen = courseMark.Position.Y - CameraOf(s).Position.Y;

        for (int i = 1; i <= 30; i++) CameraTo(s, -0.05f * i); // 1.5 units down, no group recycled

        float starMoved = star.Position.Y - CameraOf(s).Position.Y - starOnScreen;
        float courseMoved = courseMark.Position.Y - CameraOf(s).Position.Y - courseOnScreen;
        Assert.Equal(1.5f, courseMoved, 4);
        Assert.Equal(100f / 192f, starMoved / courseMoved, 3);
    }

    [Fact]
    public void Without_groups_the_field_only_records_the_camera_height()
    {
        var s = Field();
        s.Background.StarsBGs = [];

        CameraTo(s, -7f);

        Assert.Equal(-7f, s.Background.PrevCamY);
    }

    [Fact]
    public void A_star_eases_to_its_blink_colour_in_T_rests_for_T_then_starts_a_new_cycle()
    {
        var s = Field();
        var stars = s.Background.StarsViews.SelectMany(g => g.bGBlinkElementViews).ToList();
        var star = stars.First(v => v.ChangeDuration > 0.5f);
        float t = star.ChangeDuration;
        var target = star.TargetColor;
        Assert.All(stars, v =>
        {
            var c = v.TargetColor;
            foreach (float channel in new[] { c.R, c.G, c.B, c.A }) Assert.InRange(channel, 20f / 255f, 1f);
        });

        s.Host.StepSeconds(t + 0.1f);
        var shown = star.Image.Color;
        Assert.Equal(target.R, shown.R, 4);
        Assert.Equal(target.G, shown.G, 4);
        Assert.Equal(target.B, shown.B, 4);
        Assert.Equal(target.A, shown.A, 4);
        Assert.Equal(star.SizeFactor, star.Transform.LocalScale.X);

        s.Host.StepSeconds(t);
        Assert.NotEqual(target, star.TargetColor);
    }
}
