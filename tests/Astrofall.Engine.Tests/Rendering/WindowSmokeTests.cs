using System.Numerics;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;
using Xunit.Abstractions;

namespace Astrofall.Engine.Tests.Rendering;

/// <summary>Opens a real window and reads the drawn screen back. Needs a display: CI runs the
/// tests under xvfb-run; without one the test says so and returns.</summary>
[Collection(WindowCollection.Name)]
public class WindowSmokeTests
{
    [SkippableFact]
    public void Draws_a_sprite_and_a_gradient_quad_into_the_letterboxed_screen()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No DISPLAY: the window smoke test needs xvfb-run.");

        using var host = new WindowHost(new WindowHostOptions
        {
            Title = "smoke", WindowWidth = 150, WindowHeight = 200, ScreenWidth = 100, ScreenHeight = 200,
            VSync = false, FixedFrameDelta = 1f / 60f, Sound = false,
        });
        var scene = host.Scene;
        var camera = new SceneObject(scene, "camera").AddComponent<Camera>();
        camera.OrthographicSize = 10f; // 10 px per unit, the screen spans x -5..5, y -10..10
        camera.BackgroundColor = new Color(0f, 0f, 1f);

        var red = new SceneObject(scene, "red");
        red.Transform.LocalPosition = new Vector3(-2f, 5f, 0f);
        red.Transform.LocalRotation = 45f;
        red.AddComponent<SpriteRenderer>().Sprite = new Sprite("red", TestPictures.Solid("red", 20, 20, 255, 0, 0), 10f);

        var quad = new SceneObject(scene, "quad").AddComponent<SpriteRenderer>();
        quad.DrawMode = SpriteDrawMode.Stretched;
        quad.Size = new Vector2(8f, 8f);
        quad.Transform.LocalPosition = new Vector3(0f, -5f, 0f);
        quad.Material = Material.FourCorner("ramp", new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 0), new Color(1, 1, 1));

        host.RunFrame();
        host.RunFrame();
        var shot = host.CaptureScreen();

        Assert.Equal((100, 200), (shot.Width, shot.Height));
        Color At(int x, int y)
        {
            int i = (y * shot.Width + x) * 4;
            return new Color(shot.Rgba[i] / 255f, shot.Rgba[i + 1] / 255f, shot.Rgba[i + 2] / 255f, shot.Rgba[i + 3] / 255f);
        }
        void Expect(Color expected, int x, int y)
        {
            var c = At(x, y);
            bool close = MathF.Abs(c.R - expected.R) < 0.08f && MathF.Abs(c.G - expected.G) < 0.08f && MathF.Abs(c.B - expected.B) < 0.08f && c.A > 0.99f;
            Assert.True(close, $"pixel ({x}, {y}): expected {expected}, got {c}");
        }

        Expect(new Color(0, 0, 1), 2, 2);             // background
        Expect(new Color(1, 0, 0), 30, 50);           // the sprite's centre (world -2, 5)
        Expect(new Color(1, 0, 0), 30, 37);           // a turned corner reaches 14 px up
        Expect(new Color(0, 0, 1), 21, 41);           // where an unturned corner would be
        Expect(new Color(1, 0, 0), 12, 112);          // gradient quad, top-left corner
        Expect(new Color(0, 1, 0), 87, 112);          // top-right
        Expect(new Color(0, 0, 0), 12, 187);          // bottom-left
        Expect(new Color(1, 1, 1), 87, 187);          // bottom-right
        Expect(new Color(0.5f, 0.5f, 0.25f), 50, 150); // centre: the mean of the four
        Expect(new Color(0, 0, 1), 50, 195);          // below the quad

        // 150 x 200 window around a 100 x 200 screen: 25-pixel bars left and right.
        Assert.Equal(1f, host.Letterbox.Scale, 3);
        Assert.Equal(new Vector2(25f, 0f), host.Letterbox.Offset);
    }
}

/// <summary>The window's own pixels: a screen shown at its size or smaller is drawn straight into
/// its place in the window, held inside it, and looks as the screen texture does.</summary>
[Collection(WindowCollection.Name)]
public class WindowStraightDrawingTests
{
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_screen_lands_in_its_place_between_the_bars_and_nothing_spills_into_them(bool fullResolution)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No DISPLAY: window tests need xvfb-run.");

        using var host = new WindowHost(new WindowHostOptions
        {
            Title = "straight", WindowWidth = 150, WindowHeight = 200, ScreenWidth = 100, ScreenHeight = 200,
            VSync = false, FixedFrameDelta = 1f / 60f, Sound = false, FullResolution = fullResolution,
        });
        var scene = host.Scene;
        var camera = new SceneObject(scene, "camera").AddComponent<Camera>();
        camera.OrthographicSize = 10f; // 10 px per unit: the screen spans x -5..5
        camera.BackgroundColor = new Color(0f, 0f, 1f);
        // Half over the screen's left edge, half past it, in the upper half.
        var red = new SceneObject(scene, "red");
        red.Transform.LocalPosition = new Vector3(-5f, 5f, 0f);
        red.AddComponent<SpriteRenderer>().Sprite = new Sprite("red", TestPictures.Solid("red", 20, 20, 255, 0, 0), 10f);

        Raylib_cs.Image? window = null;
        host.BeforeShown = () => window = Raylib_cs.Raylib.LoadImageFromScreen();
        host.RunFrame();
        Assert.NotNull(window);
        var image = window.Value;
        Assert.Equal(150, image.Width);
        (int R, int G, int B) At(int x, int y) { var c = Raylib_cs.Raylib.GetImageColor(image, x, y); return (c.R, c.G, c.B); }

        Assert.Equal((0, 0, 0), At(10, 50));     // the left bar, where the sprite's left half lies
        Assert.Equal((0, 0, 0), At(24, 50));
        Assert.Equal((255, 0, 0), At(28, 50));   // the sprite's right half, just inside the screen
        Assert.Equal((0, 0, 255), At(28, 150));  // the background, below it
        Assert.Equal((0, 0, 255), At(75, 20));
        Assert.Equal((0, 0, 0), At(140, 100));   // the right bar

        // The screen read back (drawn again into the screen texture) matches the window's picture.
        var shot = host.CaptureScreen();
        Assert.Equal((100, 200), (shot.Width, shot.Height));
        for (int y = 5; y < 200; y += 10)
            for (int x = 2; x < 100; x += 7)
            {
                int i = (y * 100 + x) * 4;
                Assert.Equal(At(25 + x, y), (shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]));
            }
        Raylib_cs.Raylib.UnloadImage(image);
    }
}
