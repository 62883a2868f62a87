using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Storage;
using Astrofall.Scenes;

namespace Astrofall;

/// <summary>Reads the command line and starts the game, a headless run or a tool command.</summary>
public static class GameLauncher
{
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "check-levels")
            return Levels.LevelChecker.Run(args.AsSpan(1).ToArray(), Console.Out);

        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("astrofall: " + error);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine("Astrofall " + GameVersion.Text);
            return 0;
        }

        ContentCatalog content;
        try
        {
            content = new ContentCatalog();
        }
        catch (Exception e) when (e is DirectoryNotFoundException or ContentException)
        {
            Console.Error.WriteLine("astrofall: " + e.Message);
            return 1;
        }
        int seed = options.Seed ?? Environment.TickCount;
        if (options.ReplayPath != null)
        {
            try
            {
                return Replays.ReplayLaunch.Play(options.ReplayPath, options.Headless, content,
                    (width, height, replaySeed) => WindowOptions(options, content, replaySeed, width, height));
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine("astrofall: " + e.Message);
                return 1;
            }
        }
        return options.Headless ? RunHeadless(options, content, seed) : RunWindow(options, content, seed);
    }

    private static int RunHeadless(LaunchOptions options, ContentCatalog content, int seed)
    {
        var host = new HeadlessHost(options.ScreenWidth, options.ScreenHeight, seed);
        var parts = MainScene.Build(host.Scene, content);
        var recording = options.RecordPath == null ? null : new Replays.Recording(options.RecordPath, seed, options.ScreenWidth, options.ScreenHeight, null, parts.Game);
        host.FrameInput = recording?.FrameInput;
        host.Step(options.Frames!.Value);
        Console.WriteLine($"ran {options.Frames} frames headless");
        recording?.Save();
        return 0;
    }

    /// <summary>The window for an emulated screen of <paramref name="width"/> x <paramref name="height"/>.</summary>
    private static WindowHostOptions WindowOptions(LaunchOptions options, ContentCatalog content, int seed, int width, int height)
    {
        var windowOptions = new WindowHostOptions
        {
            ScreenWidth = width,
            ScreenHeight = height,
            Seed = seed,
            IconPath = Path.Combine(content.Root, "art", "icon.png"),
            ExitAfterFrames = options.Frames ?? 0,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotAfterFrames = options.Frames ?? 1,
        };
        // Keep the emulated phone's shape in the window: 960 px tall, as wide as the aspect says.
        windowOptions.WindowHeight = 960;
        windowOptions.WindowWidth = Math.Max(180, (int)MathF.Round(960f * width / height));
        return windowOptions;
    }

    private static int RunWindow(LaunchOptions options, ContentCatalog content, int seed)
    {
        var windowOptions = WindowOptions(options, content, seed, options.ScreenWidth, options.ScreenHeight);
        try
        {
            using var host = new WindowHost(windowOptions);
            Replays.Recording? recording = null;
            if (options.Showcase) Showcase.Build(host.Scene, content.Root);
            else
            {
                string data = ProgressStore.DefaultFolder();
                var parts = MainScene.Build(host.Scene, content, dataFolder: data);
                if (options.RecordPath != null)
                    recording = new Replays.Recording(options.RecordPath, seed, options.ScreenWidth, options.ScreenHeight, data, parts.Game);
                host.FrameInput = recording?.FrameInput;
            }
            host.Run();
            recording?.Save();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("astrofall: " + e.Message);
            return 1;
        }
        return 0;
    }
}
