using System.Runtime.InteropServices;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Core;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Storage;
using Astrofall.Game;
using Astrofall.Scenes;

namespace Astrofall;

/// <summary>Reads the command line and starts the game, a headless run or a tool command.</summary>
public static class GameLauncher
{
    public static int Run(string[] args) => Run(args, null, Console.Error);

    /// <summary>Runs with the content of <paramref name="contentRoot"/> (found as usual when null),
    /// reporting start-up faults to <paramref name="errors"/>.</summary>
    internal static int Run(string[] args, string? contentRoot, TextWriter errors)
    {
        if (args.Length > 0 && args[0] == "check-levels")
            return Levels.LevelChecker.Run(args.AsSpan(1).ToArray(), Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "add-propertytypes")
            return Levels.PropertyTypeStamp.Run(args.AsSpan(1).ToArray(), Console.Out, Console.Error);
        if (args.Length > 0 && args[0] == "screens")
        {
            try
            {
                _ = new ContentCatalog(contentRoot); // a missing content folder is said before any window opens
                return Tools.ScreenReview.Run(args.AsSpan(1).ToArray(), () => new ContentCatalog(contentRoot), Console.Out, errors);
            }
            catch (Exception e) when (e is DirectoryNotFoundException or ContentException)
            {
                errors.WriteLine("astrofall: " + OneLine(e.Message));
                return 1;
            }
        }

        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            errors.WriteLine("astrofall: " + error);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.UsageText);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine("Astrofall " + GameVersion.Text);
            return 0;
        }
        // A file the run is to write is checked before the run: not found unwritable at its end.
        if (CheckOutputs(options) is { } unwritable)
        {
            errors.WriteLine("astrofall: " + OneLine(unwritable));
            return 2;
        }

        ContentCatalog content;
        try
        {
            content = new ContentCatalog(contentRoot);
        }
        catch (Exception e) when (e is DirectoryNotFoundException or ContentException)
        {
            errors.WriteLine("astrofall: " + OneLine(e.Message));
            return 1;
        }
        // A missing or broken sound is a warning and silence; a picture or font is needed to play.
        content.SoundProblems = new LineLog(errors);
        if (options.ExportEndlessSeed is int exportSeed)
            return Endless.EndlessExport.Run(content, exportSeed, options.Depth ?? 0, options.ExportEndlessPath!, Console.Out, errors);
        if (options.ExportDailyPath != null)
        {
            int depth = options.Depth ?? 0;
            return Endless.EndlessExport.Run(content, Endless.EndlessCourse.FirstSeed(Endless.EndlessCourse.DailySeed(options.Daily!.Value), depth),
                depth, options.ExportDailyPath, Console.Out, errors);
        }
        if (options.LevelsFolder != null && !Directory.Exists(options.LevelsFolder))
        {
            errors.WriteLine($"astrofall: --levels: no such folder '{options.LevelsFolder}'");
            return 2;
        }
        int seed = options.Seed ?? Environment.TickCount;
        try
        {
            if (options.ReplayPath != null)
                return Replays.ReplayLaunch.Play(options.ReplayPath, options.Headless, content, ConsoleFor(options),
                    (width, height, replaySeed) => WindowOptions(options, content, replaySeed, width, height, ConsoleFor(options)), options.FrameLogPath, errors);
            return options.Headless ? RunHeadless(options, content, seed) : RunWindow(options, content, seed);
        }
        catch (InvalidOperationException e) when (options.ReplayPath != null)
        {
            errors.WriteLine("astrofall: " + OneLine(e.Message));
            return 1;
        }
        catch (Exception e) when (e is ContentException or InvalidDataException or FileNotFoundException or DirectoryNotFoundException)
        {
            errors.WriteLine("astrofall: " + OneLine(e.Message));
            return 1;
        }
    }

    /// <summary>Start-up warnings, one line each, where the launcher reports.</summary>
    private sealed class LineLog(TextWriter errors) : ILog
    {
        public void Write(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning) errors.WriteLine("astrofall: " + OneLine(LogExtensions.Decorate(level, message)));
        }
    }

    private static string OneLine(string text) => LogExtensions.ForConsole(text);

    /// <summary>Why a file the options name for writing cannot be written, or null when all can.</summary>
    internal static string? CheckOutputs(LaunchOptions options)
    {
        foreach (var (option, path) in new[] { ("--record", options.RecordPath), ("--screenshot", options.ScreenshotPath), ("--export-endless", options.ExportEndlessPath), ("--frame-log", options.FrameLogPath) })
            if (path != null && SafeFile.CheckWritable(path) is { } why) return $"{option} {Shown(path)}: {why}";
        if (options.ScreenshotPath is { } shot && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot {Shown(shot)}: the file name must end in .png";
        return null;
    }

    private static string Shown(string path) => path.Length <= 80 ? path : path[..77] + "...";

    /// <summary>The console shows warnings and errors, debug lines too with --verbose.</summary>
    private static ConsoleLog ConsoleFor(LaunchOptions options) => new(options.Verbose ? LogLevel.Debug : LogLevel.Warning);

    // A headless run is a developer's tool and leaves the player's data folder alone: console only.
    private static int RunHeadless(LaunchOptions options, ContentCatalog content, int seed)
    {
        var host = new HeadlessHost(options.ScreenWidth, options.ScreenHeight, seed);
        host.Scene.Log = ConsoleFor(options);
        bool developer = GameBuild.DeveloperMode(options) || options.Edit;
        var parts = MainScene.Build(host.Scene, content, LevelsFolderOf(options), developerKeys: developer, editMode: options.Edit);
        if (!StartWhereAsked(parts, options, Console.Error)) return 2;
        var recording = options.RecordPath == null ? null
            : new Replays.Recording(options.RecordPath, seed, options.ScreenWidth, options.ScreenHeight, null, parts.Game, developer, host.Scene.Log);
        host.FrameInput = recording?.FrameInput;
        using var frameLog = options.FrameLogPath == null ? null : new FrameLog(options.FrameLogPath, host.Scene, parts.Game);
        if (frameLog != null) host.FrameDone = frameLog.Write;
        if (options.Endless) AddEndlessEntry(host.Scene, options);
        host.Step(options.Frames!.Value);
        Console.WriteLine($"ran {options.Frames} frames headless");
        return recording == null || recording.Save(ProgressStore.DefaultFolder(), Console.Out, Console.Error) ? 0 : 1;
    }

    private static string? LevelsFolderOf(LaunchOptions options) =>
        options.LevelsFolder == null ? null : Path.GetFullPath(options.LevelsFolder);

    /// <summary>--level and --from: the game starts in that level once start-up is over. False
    /// (said on <paramref name="errors"/>) when the course has no such level.</summary>
    internal static bool StartWhereAsked(MainSceneParts parts, LaunchOptions options, TextWriter errors)
    {
        if (options.Level == null && options.From == null) return true;
        int level = options.Level ?? 1;
        int loaded = parts.Manager.LevelsHolder.ChildCount;
        if (level > loaded)
        {
            errors.WriteLine($"astrofall: --level {level}: the course has {loaded} level{(loaded == 1 ? "" : "s")}");
            return false;
        }
        var entry = new SceneObject(parts.Game.Scene, "LevelEntry").AddComponent<Game.LevelEntry>();
        entry.Level = level - 1;
        entry.From = options.From;
        entry.Flow = parts.Hud.Flow;
        return true;
    }

    private static void AddEndlessEntry(Scene scene, LaunchOptions options)
    {
        var entry = new SceneObject(scene, "EndlessEntry").AddComponent<Endless.EndlessEntry>();
        entry.StartDepth = options.Depth ?? 0;
        entry.Day = options.Daily;
    }

    /// <summary>The window for an emulated screen of <paramref name="width"/> x <paramref name="height"/>.</summary>
    private static WindowHostOptions WindowOptions(LaunchOptions options, ContentCatalog content, int seed, int width, int height, ILog log)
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
            Log = log,
        };
        // Keep the emulated phone's shape in the window: 960 px tall, as wide as the aspect says.
        windowOptions.WindowHeight = 960;
        windowOptions.WindowWidth = Math.Max(180, (int)MathF.Round(960f * width / height));
        return windowOptions;
    }

    private static int RunWindow(LaunchOptions options, ContentCatalog content, int seed)
    {
        string dataFolder = ProgressStore.DefaultFolder();
        using var file = new RotatingFileLog(dataFolder);
        file.Shorten(content.Root, "content");
        var windowOptions = WindowOptions(options, content, seed, options.ScreenWidth, options.ScreenHeight, new TeeLog(ConsoleFor(options), file));
        if (!options.Showcase)
            windowOptions.WhileOpening = preload => StartupWarmup.Run(content, options.ScreenWidth, options.ScreenHeight, preload);
        try
        {
            using var host = new WindowHost(windowOptions);
            Replays.Recording? recording = null;
            FrameLog? frameLog = null;
            if (options.Showcase) Showcase.Build(host.Scene, content.Root);
            else
            {
                // For a developer or a designer, saving a level in Tiled while the game runs shows the
                // change at once. A designer's folder is not the player's course: its progress and
                // ghosts stay in memory.
                // Edit mode is a designer's explicit ask: the developer keys come with it.
                bool developer = GameBuild.DeveloperMode(options) || options.Edit;
                var parts = MainScene.Build(host.Scene, content, LevelsFolderOf(options), dataFolder, watchLevels: developer,
                    developerKeys: developer, editMode: options.Edit, progressFolder: options.LevelsFolder == null ? dataFolder : null);
                if (!StartWhereAsked(parts, options, Console.Error)) return 2;
                if (options.RecordPath != null)
                    recording = new Replays.Recording(options.RecordPath, seed, options.ScreenWidth, options.ScreenHeight, dataFolder, parts.Game, developer, host.Scene.Log);
                host.FrameInput = recording?.FrameInput;
                if (options.FrameLogPath != null)
                {
                    frameLog = new FrameLog(options.FrameLogPath, host.Scene, parts.Game);
                    host.FrameDone = frameLog.Write;
                }
                if (options.Endless) AddEndlessEntry(host.Scene, options);
            }
            // Ctrl+C or a polite kill closes the window as its close button does, so the run ends
            // normally: the recording is written and the log closed.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
            void Close(PosixSignalContext context)
            {
                context.Cancel = true;
                host.RequestClose();
            }
            try
            {
                host.Run();
            }
            finally
            {
                frameLog?.Dispose();
            }
            // Beside the log when its own file cannot take it.
            if (recording != null && !recording.Save(dataFolder, Console.Out, Console.Error)) return 1;
        }
        catch (InvalidOperationException e)
        {
            file.Error(e.Message);
            Console.Error.WriteLine("astrofall: " + e.Message);
            return 1;
        }
        return 0;
    }
}
