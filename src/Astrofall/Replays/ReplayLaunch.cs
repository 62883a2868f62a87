using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Replay;
using Astrofall.Engine.Storage;
using Astrofall.Game;
using Astrofall.Scenes;
using Astrofall.Settings;

namespace Astrofall.Replays;

/// <summary>
/// What <c>--record FILE</c> and <c>--replay FILE</c> do. A recording holds the seed, the game's
/// version, the emulated screen, the saved progress and settings as they were at the start, and
/// every frame's input and frame time; playing it back into a fresh scene built the same way ends
/// in the same state, which the digest printed at the end of both shows.
/// </summary>
public static class ReplayLaunch
{
    private static readonly string[] DataFiles = [ProgressStore.FileName, GameSettings.FILE_NAME];
    /// <summary>An entry beside the data files: the run had the developer keys, so a digit
    /// pressed past the levels reached jumped, and must jump again when played back.</summary>
    public const string DEVELOPER_KEYS_ENTRY = "developer-keys";

    public static string GameName => "Astrofall " + GameVersion.Text;

    /// <summary>A recording that starts now: the header, and a copy of the player's saved files.</summary>
    internal static ReplayRecorder StartRecording(int seed, int screenWidth, int screenHeight, string? dataFolder, bool developerKeys = false, ILog? log = null)
    {
        var header = new ReplayData { Game = GameName, Seed = seed, ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        if (developerKeys) header.Data[DEVELOPER_KEYS_ENTRY] = [1];
        if (dataFolder != null)
            foreach (string name in DataFiles)
            {
                string path = Path.Combine(dataFolder, name);
                if (!Path.Exists(path)) continue;
                try
                {
                    header.Data[name] = SafeFile.ReadAllBytes(path, name == ProgressStore.FileName ? FileKind.Progress : FileKind.Settings);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // The game starts afresh without it too (and says so): the replay will as well.
                    log?.Warning($"recording: {name} is left out ({SafeFile.Why(e)})");
                }
            }
        return new ReplayRecorder(header);
    }


    /// <summary>Plays <paramref name="path"/> back, headless or in the window; prints the run's digest.</summary>
    public static int Play(string path, bool headless, ContentCatalog content, ILog log, Func<int, int, int, WindowHostOptions> windowOptions,
        string? frameLogPath = null, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        ReplayData replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayException e)
        {
            errors.WriteLine("astrofall: " + LogExtensions.ForConsole(e.Message));
            return 1;
        }
        if (replay.Game != GameName)
            errors.WriteLine(LogExtensions.ForConsole($"astrofall: the replay was recorded with {replay.Game}; this is {GameName}, so it may play differently"));
        ReplayDataFolder.RemoveAbandoned();

        try
        {
            var digest = headless ? PlayHeadless(replay, content, log, frameLogPath) : PlayInWindow(replay, content, windowOptions, frameLogPath);
            Console.WriteLine($"replayed {path}: {digest.Describe()}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine(LogExtensions.ForConsole("astrofall: the replay cannot be played: " + SafeFile.Why(e)));
            return 1;
        }
    }

    /// <summary>Plays <paramref name="replay"/> into a fresh headless scene and returns the run's digest.</summary>
    /// <param name="tempRoot">Where the replay's data folder goes (the system's temporary folder when not given).</param>
    public static RunDigest PlayHeadless(ReplayData replay, ContentCatalog content, ILog? log = null, string? frameLogPath = null, string? tempRoot = null)
    {
        using var data = new ReplayDataFolder(replay, tempRoot);
        var digest = new RunDigest();
        var player = new ReplayPlayer(replay);
        var host = new HeadlessHost(replay.ScreenWidth, replay.ScreenHeight, replay.Seed);
        host.Scene.Log = log ?? new MemoryLog();
        var parts = MainScene.Build(host.Scene, content, dataFolder: data.Path, developerKeys: replay.Data.ContainsKey(DEVELOPER_KEYS_ENTRY));
        host.FrameInput = new DigestingFrameInput(player, digest, parts.Game);
        using var frameLog = frameLogPath == null ? null : new FrameLog(frameLogPath, host.Scene, parts.Game);
        if (frameLog != null) host.FrameDone = frameLog.Write;
        while (!player.Finished) host.Step();
        return digest;
    }

    private static RunDigest PlayInWindow(ReplayData replay, ContentCatalog content, Func<int, int, int, WindowHostOptions> windowOptions, string? frameLogPath)
    {
        using var data = new ReplayDataFolder(replay);
        var digest = new RunDigest();
        var player = new ReplayPlayer(replay);
        var options = windowOptions(replay.ScreenWidth, replay.ScreenHeight, replay.Seed);
        options.ExitAfterFrames = (int)replay.FrameCount; // at most ReplayFile.MAX_FRAMES
        using var host = new WindowHost(options);
        var parts = MainScene.Build(host.Scene, content, dataFolder: data.Path, developerKeys: replay.Data.ContainsKey(DEVELOPER_KEYS_ENTRY));
        host.FrameInput = new DigestingFrameInput(player, digest, parts.Game);
        using var frameLog = frameLogPath == null ? null : new FrameLog(frameLogPath, host.Scene, parts.Game);
        if (frameLog != null) host.FrameDone = frameLog.Write;
        host.Run();
        return digest;
    }

    /// <summary>The recorded progress and settings in a folder of their own, so a replay starts as
    /// the recording did and never touches the player's saved files; deleted afterwards.</summary>
    private sealed class ReplayDataFolder : IDisposable
    {
        private const string Prefix = "astrofall-replay-";

        public ReplayDataFolder(ReplayData replay, string? tempRoot = null)
        {
            tempRoot ??= System.IO.Path.GetTempPath();
            // Named by the process, so a later replay can tell a folder left by a killed one.
            Path = System.IO.Path.Combine(tempRoot,
                Prefix + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"));
            try
            {
                Directory.CreateDirectory(Path);
                foreach (var (name, bytes) in replay.Data)
                    if (Array.IndexOf(DataFiles, name) >= 0) File.WriteAllBytes(System.IO.Path.Combine(Path, name), bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Dispose();
                throw new IOException($"no folder for the recorded progress in '{tempRoot}' ({SafeFile.Why(e)})", e);
            }
        }

        public string Path { get; }

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        /// <summary>Removes the folders of replays whose process is gone (killed before it could).</summary>
        public static void RemoveAbandoned()
        {
            try
            {
                foreach (var folder in new DirectoryInfo(System.IO.Path.GetTempPath()).EnumerateDirectories(Prefix + "*"))
                {
                    var rest = folder.Name.AsSpan(Prefix.Length);
                    int dash = rest.IndexOf('-');
                    if (dash <= 0 || !int.TryParse(rest[..dash], out int pid) || pid == Environment.ProcessId || IsRunning(pid)) continue;
                    try { folder.Delete(recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        private static bool IsRunning(int pid)
        {
            try
            {
                using var process = System.Diagnostics.Process.GetProcessById(pid);
                return !process.HasExited;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                return false;
            }
        }
    }
}

/// <summary>A run being recorded for <c>--record FILE</c>, with its digest; <see cref="Save"/> writes it.</summary>
public sealed class Recording
{
    private readonly string m_path;
    private readonly ReplayRecorder m_recorder;
    private readonly RunDigest m_digest = new();

    public Recording(string path, int seed, int screenWidth, int screenHeight, string? dataFolder, Game.GameController game,
        bool developerKeys = false, ILog? log = null)
    {
        m_path = path;
        m_recorder = ReplayLaunch.StartRecording(seed, screenWidth, screenHeight, dataFolder, developerKeys, log);
        FrameInput = new DigestingFrameInput(m_recorder, m_digest, game);
    }

    public IFrameInput FrameInput { get; }

    /// <summary>Writes the recording to its file; when that fails (the disk filled during the run,
    /// say) it goes to <paramref name="fallbackFolder"/> instead, and the line says where.
    /// Returns false when it is not where it was asked to be.</summary>
    public bool Save(string fallbackFolder, TextWriter output, TextWriter errors)
    {
        try
        {
            ReplayFile.Write(m_path, m_recorder.Replay);
            output.WriteLine($"recorded to {m_path}: {m_digest.Describe()}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string fallback = Path.Combine(fallbackFolder,
                "recording-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + ".replay");
            try
            {
                ReplayFile.Write(fallback, m_recorder.Replay);
                errors.WriteLine($"astrofall: could not write the recording to {m_path} ({SafeFile.Why(e)}); saved it to {fallback} instead");
            }
            catch (Exception f) when (f is IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"astrofall: could not write the recording to {m_path} ({SafeFile.Why(e)}) nor to {fallback} ({SafeFile.Why(f)}); it is lost");
            }
            return false;
        }
    }
}
