/*
 * Checks how the canvas derives its scale and size from the screen and the match value, against a
 * 1080 x 1920 reference. Each test builds a headless fixture and reads the canvas directly; only
 * the test that changes the screen size draws a frame. The last test converts points both ways and
 * compares them with a child's world position.
 */
using System.Numerics;

namespace Astrofall.Engine.Tests.UI;

public class CanvasScalerTests
{
    /// <summary>
    /// The scale is screen width / 1080 at match 0 and screen height / 1920 at match 1, and the
    /// canvas size is the screen size divided by it: 2340 / 1920 = 1.21875, and 1080 / 1.21875 =
    /// 886.15.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1f, 1080f, 1920f)]
    [InlineData(1080, 2340, 0f, 1f, 1080f, 2340f)]
    [InlineData(1080, 2340, 1f, 1.21875f, 886.1539f, 1920f)]
    [InlineData(1536, 2048, 0f, 1.422222f, 1080f, 1440f)]
    [InlineData(1536, 2048, 1f, 1.066667f, 1440f, 1920f)]
    // halfway in log space: the geometric mean of the two scales
    [InlineData(1536, 2048, 0.5f, 1.231666f, 1247.093f, 1662.791f)]
    public void Scale_and_canvas_size_follow_the_match(int screenW, int screenH, float match, float scale, float width, float height)
    {
        var f = new CanvasFixture(screenW, screenH, match);
        Assert.Equal(scale, f.Canvas.Scale, 4);
        Assert.Equal(width, f.Canvas.Width, 1);
        Assert.Equal(height, f.Canvas.Height, 1);
        Assert.Equal(scale, f.Canvas.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Local_scale_is_right_before_the_first_frame_and_follows_a_new_match_and_screen()
    {
        var f = new CanvasFixture(1536, 2048);
        Assert.Equal(1536f / 1080f, f.Canvas.Transform.LocalScale.X, 5);

        // No frame is drawn before the next reads, so a new match must show in the scale and width
        // at once.
        f.Canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(2048f / 1920f, f.Canvas.Transform.LocalScale.X, 5);
        Assert.Equal(1440f, f.Canvas.Width, 2);

        f.Scene.Screen.Width = 1080;
        f.Scene.Screen.Height = 1920;
        f.Draw();
        Assert.Equal(1f, f.Canvas.Transform.LocalScale.X, 5);
        // The canvas sits at the middle of the screen in pixels: 1080 / 2 and 1920 / 2.
        Assert.Equal(new Vector3(540f, 960f, 0f), f.Canvas.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(1080, 2340, 1f)]
    [InlineData(1536, 2048, 0f)]
    public void Screen_and_canvas_points_convert_both_ways(int screenW, int screenH, float match)
    {
        var f = new CanvasFixture(screenW, screenH, match);
        var c = f.Canvas;
        Assert.Equal(Vector2.Zero, c.ScreenToCanvasPoint(new Vector2(screenW / 2f, screenH / 2f)));
        // Canvas points count from the centre, so screen (0, 0) is minus half the canvas size on
        // both axes.
        var corner = c.ScreenToCanvasPoint(Vector2.Zero);
        Assert.Equal(-c.Width / 2f, corner.X, 3);
        Assert.Equal(-c.Height / 2f, corner.Y, 3);
        var back = c.CanvasToScreenPoint(new Vector2(100f, -250f));
        var again = c.ScreenToCanvasPoint(back);
        Assert.Equal(100f, again.X, 3);
        Assert.Equal(-250f, again.Y, 3);
        // canvas children live in screen pixels: their world position is the screen point
        var child = f.Box("child", 100f, -250f, 10f, 10f);
        Assert.Equal(back.X, child.Transform.Position.X, 3);
        Assert.Equal(back.Y, child.Transform.Position.Y, 3);
    }
}
