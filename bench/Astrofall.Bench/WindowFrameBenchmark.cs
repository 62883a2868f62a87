using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Replay;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Scenes;
using Raylib_cs;
using EColor = Astrofall.Engine.Mathematics.Color;
using EFont = Astrofall.Engine.Rendering.Font;
using ETexture = Astrofall.Engine.Rendering.Texture;

namespace Astrofall.Bench;

/// <summary>Window work per frame of a level in play, against a bare Raylib-cs scene in a window
/// of the very same size drawing the very sprites, quads and texts of one of the game's frames,
/// straight into the window at the place and scale the game draws them. Each runs in its own
/// process (one window per process), with vsync off, in turn several times; the figures are
/// medians over the frames and the rounds.</summary>
public static class WindowFrameBenchmark
{
    public const string GameCommand = "window-game", BareCommand = "window-bare";
    private const int Warm = 120, Frames = 600;

    /// <summary>The game's window size, its median whole frame (input, tick, draw, show), tick and
    /// drawing (the frame less its tick), and the bare scene's median frame (draw, show), in ms.</summary>
    public readonly record struct Figures(int Width, int Height, double GameFrame, double GameTick, double GameDraw, double Bare);

    /// <summary>The figures, or null without a display: the game's and the bare scene's processes
    /// run in turn <paramref name="rounds"/> times each (the machine's load moves between two
    /// runs), and each figure is the median of its rounds' medians.</summary>
    public static Figures? Run(int level, int rounds = 3)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        string dll = typeof(WindowFrameBenchmark).Assembly.Location;
        string recording = Path.GetTempFileName();
        try
        {
            var games = new List<Dictionary<string, double>>();
            var bares = new List<double>();
            for (int i = 0; i < rounds; i++)
            {
                games.Add(Child(dll, $"{GameCommand} {level} {recording}"));
                bares.Add(Child(dll, $"{BareCommand} {recording}")["frame"]);
            }
            double Mid(string name) => Median(games.Select(g => g[name]).ToList());
            return new Figures((int)games[0]["width"], (int)games[0]["height"], Mid("frame"), Mid("tick"), Mid("draw"), Median(bares));
        }
        finally
        {
            foreach (var file in Directory.GetFiles(Path.GetDirectoryName(recording)!, Path.GetFileName(recording) + "*")) File.Delete(file);
        }
    }

    // A child prints "name value" lines.
    private static Dictionary<string, double> Child(string dll, string arguments)
    {
        var start = new ProcessStartInfo("dotnet", $"{dll} {arguments}") { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"'{arguments}' failed: {errors}");
        var figures = new Dictionary<string, double>();
        foreach (var line in output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var words = line.Split(' ');
            if (words.Length == 2 && double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) figures[words[0]] = v;
        }
        return figures;
    }

    // Times the scene's tick inside the host's frame: the host calls it just before and after.
    private sealed class TickWatch : IFrameInput
    {
        private long m_start;
        public double LastMs;
        public bool ReplacesLiveInput => false;
        public float BeginFrame(Scene scene, float hostDelta)
        {
            m_start = Stopwatch.GetTimestamp();
            return hostDelta;
        }
        public void EndFrame(Scene scene, float delta) => LastMs = Stopwatch.GetElapsedTime(m_start).TotalMilliseconds;
    }

    /// <summary>The game in its window: level <paramref name="level"/> started, the finger held in
    /// the middle. Writes one frame's drawing to <paramref name="recording"/> and prints its window
    /// size and the medians.</summary>
    public static int RunGame(int level, string recording)
    {
        var options = new WindowHostOptions { VSync = false, Sound = false, FixedFrameDelta = 1f / 60f, Seed = 9 };
        using var host = new WindowHost(options);
        var parts = MainScene.Build(host.Scene, new ContentCatalog());
        host.RunFrame();
        parts.Hud.UI.StartGameClicked();
        if (level != 0) parts.Game.StartGame(level);
        for (int i = 0; i < 600 && parts.Game.GameState != GameStates.WaitForUserStart; i++) host.RunFrame();
        var centre = new Vector2(host.Scene.Screen.Width / 2f, host.Scene.Screen.Height / 2f);
        host.Scene.Input.PressPointer(centre);
        host.Scene.Screen.TargetFrameRate = 0; // no frame limiter: the work, not the wait
        var watch = new TickWatch();
        host.FrameInput = watch;
        var frames = new List<double>();
        var ticks = new List<double>();
        var draws = new List<double>();
        for (int i = 0; i < Warm + Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            double whole = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (i >= Warm)
            {
                frames.Add(whole);
                ticks.Add(watch.LastMs);
                draws.Add(whole - watch.LastMs);
            }
            if (i == Warm)
            {
                var box = host.Letterbox;
                var recorder = new DrawRecorder(host.Scene.Screen.Width, host.Scene.Screen.Height, recording);
                host.Scene.Draw(recorder);
                File.WriteAllLines(recording, [string.Create(CultureInfo.InvariantCulture, $"{Raylib.GetScreenWidth()} {Raylib.GetScreenHeight()} {box.Scale:R} {box.Offset.X:R} {box.Offset.Y:R}"), .. recorder.Lines]);
            }
        }
        // A look at what the window showed (drawn at the window's size).
        string? shot = Environment.GetEnvironmentVariable("ASTROFALL_BENCH_SHOT");
        if (shot != null) host.SaveScreenshot(shot);
        Print("width", Raylib.GetScreenWidth());
        Print("height", Raylib.GetScreenHeight());
        Print("frame", Median(frames));
        Print("tick", Median(ticks));
        Print("draw", Median(draws));
        return 0;
    }

    private static void Print(string name, double value) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:R}"));

    /// <summary>The bare scene: replays the recorded frame with plain Raylib-cs calls in a window of
    /// the game's size, at the game's place and scale in it, the fonts loaded once at their drawn size.</summary>
    public static int RunBare(string recording)
    {
        var lines = File.ReadAllLines(recording);
        var head = lines[0].Split(' ');
        int windowW = int.Parse(head[0], CultureInfo.InvariantCulture), windowH = int.Parse(head[1], CultureInfo.InvariantCulture);
        float k = F(head[2]), ox = F(head[3]), oy = F(head[4]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(windowW, windowH, "bare");
        if (Raylib.GetScreenWidth() != windowW || Raylib.GetScreenHeight() != windowH)
            throw new InvalidOperationException($"the bare window opened at {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, not the game's {windowW} x {windowH}");
        var textures = new Dictionary<string, Texture2D>();
        var fonts = new Dictionary<(string, int), Raylib_cs.Font>();
        var calls = new List<string[]>();
        for (int i = 2; i < lines.Length; i++)
        {
            var f = lines[i].Split('\t');
            calls.Add(f);
            if (f[0] == "T" && !textures.ContainsKey(f[1]))
            {
                var t = Raylib.LoadTexture(f[1]);
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear); // sampled as the game samples
                textures[f[1]] = t;
            }
            if (f[0] == "S")
            {
                int px = Math.Max(8, (int)MathF.Round(F(f[4]) * k));
                if (!fonts.ContainsKey((f[1], px))) fonts[(f[1], px)] = Raylib.LoadFontEx(f[1], px, null, 0);
            }
        }
        Vector2 At(string x, string y) => new(ox + F(x) * k, oy + F(y) * k);
        var times = new List<double>();
        for (int frame = 0; frame < Warm + Frames; frame++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            foreach (var f in calls)
            {
                switch (f[0])
                {
                    case "T":
                        var p = At(f[6], f[7]);
                        Raylib.DrawTexturePro(textures[f[1]], new Rectangle(F(f[2]), F(f[3]), F(f[4]), F(f[5])),
                            new Rectangle(p.X, p.Y, F(f[8]) * k, F(f[9]) * k), new Vector2(F(f[10]) * k, F(f[11]) * k), F(f[12]), new Raylib_cs.Color(B(f[13]), B(f[14]), B(f[15]), B(f[16])));
                        break;
                    case "Q":
                        var a = At(f[1], f[2]);
                        Triangle(a, At(f[3], f[4]), At(f[5], f[6]));
                        Triangle(a, At(f[5], f[6]), At(f[7], f[8]));
                        break;
                    case "S":
                        int px = Math.Max(8, (int)MathF.Round(F(f[4]) * k));
                        Raylib.DrawTextEx(fonts[(f[1], px)], f[5], At(f[2], f[3]), px, 0f, Raylib_cs.Color.White);
                        break;
                }
            }
            Raylib.EndDrawing();
            if (frame >= Warm) times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        Raylib.CloseWindow();
        Print("frame", Median(times));
        return 0;
    }

    // Raylib draws a triangle only with its corners counter-clockwise on screen.
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, Raylib_cs.Color.Gray);
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
    private static byte B(string s) => (byte)Math.Clamp(MathF.Round(F(s) * 255f), 0, 255);

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>Writes one frame's drawing calls as lines of text (a texture by its file).</summary>
    private sealed unsafe class DrawRecorder(int width, int height, string recording) : IRenderBackend
    {
        private readonly Dictionary<ETexture, string> m_files = new();
        public readonly List<string> Lines = [string.Create(CultureInfo.InvariantCulture, $"{width} {height}")];
        public int TargetWidth => width;
        public int TargetHeight => height;
        public void Clear(EColor color) { }
        public void SetClip(RectF? rectangle) { }
        public Vector2 MeasureText(EFont font, ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);

        public void DrawTexture(ETexture texture, RectF s, RectF d, Vector2 o, float rotation, EColor t)
        {
            Lines.Add(string.Join('\t', "T", FileOf(texture), N(s.X), N(s.Y), N(s.Width), N(s.Height), N(d.X), N(d.Y), N(d.Width), N(d.Height),
                N(o.X), N(o.Y), N(rotation), N(t.R), N(t.G), N(t.B), N(t.A)));
        }

        public void DrawQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, EColor c0, EColor c1, EColor c2, EColor c3) =>
            Lines.Add(string.Join('\t', "Q", N(p0.X), N(p0.Y), N(p1.X), N(p1.Y), N(p2.X), N(p2.Y), N(p3.X), N(p3.Y)));

        public void DrawText(EFont font, ReadOnlySpan<char> text, Vector2 position, float size, EColor color)
        {
            if (font.Path == null || text.IsEmpty) return;
            Lines.Add(string.Join('\t', "S", font.Path, N(position.X), N(position.Y), N(size), text.ToString().Replace('\t', ' ')));
        }

        // A picture made in code (a colour ramp) is written out for the bare scene to load.
        private string FileOf(ETexture texture)
        {
            if (texture.Path != null) return texture.Path;
            if (m_files.TryGetValue(texture, out var file)) return file;
            file = $"{recording}.{m_files.Count}.png";
            fixed (byte* pixels = texture.Rgba)
            {
                var image = new Image { Data = pixels, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib.ExportImage(image, file);
            }
            m_files.Add(texture, file);
            return file;
        }

        private static string N(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    }
}
