/*
 * Opens real windows with a callback that runs during opening, and checks what is ready before the
 * first frame. The callback draws into a recorder from WindowPreload, and the textures and fonts
 * named there are loaded by the time the WindowHost constructor returns. BackendHandle shows
 * whether a resource has reached the GPU. The tests cover pictures, a callback that throws, and a
 * font atlas compared with one loaded on first use.
 */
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
    /// <summary>
    /// Builds the settings the tests share, with the screen the same size as the window. The
    /// callback goes in here because the work runs inside the host's constructor, before a test
    /// could reach the host.
    /// </summary>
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
        // Its path points into the new folder, but the file is never written.
        var gone = new Texture("gone", 8, 4, Path.Combine(folder, "gone.png"));
        var pixelsOnly = TestPictures.Solid("green", 4, 4, 0, 255, 0);
        // Stays -1 if the callback never runs, which the first check after opening rules out
        // before the thread ids are compared.
        int workThread = -1;
        try
        {
            using var host = new WindowHost(Options(preload =>
            {
                workThread = Environment.CurrentManagedThreadId;
                var frame = preload.Recorder(100, 200);
                // Covers a texture drawn twice, one whose file is missing, and one that has pixels
                // in memory but no path.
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
            // The count of 1 also shows that opening the window ran no counted frame of its own.
            Assert.Equal(1, host.FrameCount);
        }
        finally
        {
            // The host is declared inside the try block, so its window is closed before the folder
            // is deleted.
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
        // The callback's exception does not come out of the constructor. The window opens anyway,
        // and the message is looked for in the log below.
        using var host = new WindowHost(options);
        var camera = new SceneObject(host.Scene, "camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0f, 0f, 1f);
        host.RunFrame();

        Assert.Contains(log.Lines, l => l.Contains("broken on purpose"));
        // Pixels are four bytes in the order red, green, blue, alpha, so index 2 is the blue of
        // the first pixel.
        var shot = host.CaptureScreen();
        Assert.Equal(255, shot.Rgba[2]); // the background's blue
    }

    [SkippableFact]
    public void A_font_atlas_rasterised_while_opening_equals_the_one_loaded_on_first_use()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No DISPLAY: window tests need xvfb-run.");
        string path = Path.Combine(RepoRoot(), "content", "fonts", "Quicksand-Medium.ttf");
        // Two Font objects over one file, each with a handle of its own, so loading one leaves the
        // other untouched.
        var ahead = new Font("ahead", path);
        var late = new Font("late", path);
        using var host = new WindowHost(Options(preload => preload.Recorder(100, 200).DrawText(ahead, "Œuvre", Vector2.Zero, 30f, Color.White)));
        Assert.NotNull(ahead.BackendHandle); // on the GPU before the first frame
        Assert.Null(late.BackendHandle);

        var backend = (RaylibBackend)host.Backend;
        var a = backend.FontFor(ahead, 30f);
        // This call loads the second font, whose handle was still null above.
        var b = backend.FontFor(late, 30f);
        Assert.Equal((b.BaseSize, b.GlyphCount, b.GlyphPadding), (a.BaseSize, a.GlyphCount, a.GlyphPadding));
        // Different texture ids prove that there are two atlases, so the comparisons below do not
        // set one against itself.
        Assert.NotEqual(b.Texture.Id, a.Texture.Id);
        foreach (int codepoint in FontCodepoints.All)
        {
            var ga = Raylib_cs.Raylib.GetGlyphInfo(a, codepoint);
            var gb = Raylib_cs.Raylib.GetGlyphInfo(b, codepoint);
            Assert.Equal((gb.Value, gb.OffsetX, gb.OffsetY, gb.AdvanceX, gb.Image.Width, gb.Image.Height),
                (ga.Value, ga.OffsetX, ga.OffsetY, ga.AdvanceX, ga.Image.Width, ga.Image.Height));
            Assert.Equal(Raylib_cs.Raylib.GetGlyphAtlasRec(b, codepoint), Raylib_cs.Raylib.GetGlyphAtlasRec(a, codepoint));
        }
        // The very same atlas pixels.
        string folder = Directory.CreateTempSubdirectory("astrofall-atlas-").FullName;
        try
        {
            // Reads the atlas back from the GPU and writes it as a PNG. Both go through the same
            // encoder, so equal pixels give equal files. The image is native memory that the
            // garbage collector does not free, hence the explicit unload.
            string Export(Raylib_cs.Font f, string name)
            {
                var image = Raylib_cs.Raylib.LoadImageFromTexture(f.Texture);
                string file = Path.Combine(folder, name + ".png");
                Assert.True(Raylib_cs.Raylib.ExportImage(image, file));
                Raylib_cs.Raylib.UnloadImage(image);
                return file;
            }
            Assert.Equal(File.ReadAllBytes(Export(b, "late")), File.ReadAllBytes(Export(a, "ahead")));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Searches upward from the test binaries for the folder holding Astrofall.slnx, and throws
    /// once no parent is left.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Astrofall.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Astrofall.slnx not found above the test binaries.");
    }
}
