using System.Numerics;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.Tests.Content;

namespace Astrofall.Engine.Tests.Rendering;

/// <summary>Work run while the window opens, and the pictures it names read meanwhile. Needs a
/// display (xvfb-run); without one the tests say so and return.</summary>
[Collection(WindowCollection.Name)]
public class WindowPreloadTests
{
    private static WindowHostOptions Options(Action<WindowPreload> whileOpening) => new()
    {
        Title = "preload", WindowWidth = 100, WindowHeight = 200, ScreenWidth = 100, ScreenHeight = 200,
        VSync = false, FixedFrameDelta = 1f / 60f, Sound = false, WhileOpening = whileOpening,
    };

    [SkippableFact]
    public void Work_while_opening_runs_on_another_thread_and_the_pictures_its_frame_drew_are_on_the_gpu_before_the_first_frame()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No DISPLAY: window tests need xvfb-run.");
        string folder = Directory.CreateTempSubdirectory("astrofall-preload-").FullName;
        string red = Path.Combine(folder, "red.png");
        TempContent.WritePng(red, 8, 4);
        var fromFile = new Texture("red", 8, 4, red);
        var gone = new Texture("gone", 8, 4, Path.Combine(folder, "gone.png"));
        var pixelsOnly = TestPictures.Solid("green", 4, 4, 0, 255, 0);
        int workThread = -1;
        try
        {
            using var host = new WindowHost(Options(preload =>
            {
                workThread = Environment.CurrentManagedThreadId;
                var frame = preload.Recorder(100, 200);
                foreach (var t in new[] { fromFile, fromFile, gone, pixelsOnly })
                    frame.DrawTexture(t, new RectF(0, 0, 4, 4), new RectF(0, 0, 4, 4), Vector2.Zero, 0f, Color.White);
                Assert.Equal(new[] { fromFile, gone }, preload.Textures);
            }));

            Assert.NotEqual(-1, workThread);
            Assert.NotEqual(Environment.CurrentManagedThreadId, workThread);
            Assert.NotNull(fromFile.BackendHandle);
            Assert.Null(gone.BackendHandle);      // no file: nothing read, and nothing broken
            Assert.Null(pixelsOnly.BackendHandle); // uploaded on first use, as ever

            var sprite = new SceneObject(host.Scene, "red").AddComponent<SpriteRenderer>();
            sprite.Sprite = new Sprite("red", fromFile, 1f);
            new SceneObject(host.Scene, "camera").AddComponent<Camera>();
            host.RunFrame();
            Assert.Equal(1, host.FrameCount);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [SkippableFact]
    public void Work_while_opening_that_fails_leaves_a_window_that_draws()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No DISPLAY: window tests need xvfb-run.");
        var log = new MemoryLog();
        var options = Options(_ => throw new InvalidDataException("broken on purpose"));
        options.Log = log;
        using var host = new WindowHost(options);
        var camera = new SceneObject(host.Scene, "camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0f, 0f, 1f);
        host.RunFrame();

        Assert.Contains(log.Lines, l => l.Contains("broken on purpose"));
        var shot = host.CaptureScreen();
        Assert.Equal(255, shot.Rgba[2]); // the background's blue
    }
}
