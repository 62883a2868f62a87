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
    internal static ReplayRecorder StartRecording(int seed, int screenWidth, int screenHeight, string? dataFolder, bool developerKeys = false)
    {
        var header = new ReplayData { Game = GameName, Seed = seed, ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        if (developerKeys) header.Data[DEVELOPER_KEYS_ENTRY] = [1];
        if (dataFolder != null)
            foreach (string name in DataFiles)
            {
                string path = Path.Combine(dataFolder, name);
                if (File.Exists(path)) header.Data[name] = File.ReadAllBytes(path);
            }
        return new ReplayRecorder(header);
    }


    /// <summary>Plays <paramref name="path"/> back, headless or in the window; prints the run's digest.</summary>
    public static int Play(string path, bool headless, ContentCatalog content, ILog log, Func<int, int, int, WindowHostOptions> windowOptions, string? frameLogPath = null)
    {
        ReplayData replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayException e)
        {
            Console.Error.WriteLine("astrofall: " + e.Message);
            return 1;
        }
        if (replay.Game != GameName)
            Console.Error.WriteLine($"astrofall: the replay was recorded with {replay.Game}; this is {GameName}, so it may play differently");

        try
        {
            var digest = headless ? PlayHeadless(replay, content, log, frameLogPath) : PlayInWindow(replay, content, windowOptions, frameLogPath);
            Console.WriteLine($"replayed {path}: {digest.Describe()}");
            return 0;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("astrofall: the replay cannot be played: " + e.Message);
            return 1;
        }
    }

    /// <summary>Plays <paramref name="replay"/> into a fresh headless scene and returns the run's digest.</summary>
    public static RunDigest PlayHeadless(ReplayData replay, ContentCatalog content, ILog? log = null, string? frameLogPath = null)
    {
        using var data = new ReplayDataFolder(replay);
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
        options.ExitAfterFrames = replay.FrameCount;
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
        public ReplayDataFolder(ReplayData replay)
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "astrofall-replay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
            foreach (var (name, bytes) in replay.Data)
                if (Array.IndexOf(DataFiles, name) >= 0) File.WriteAllBytes(System.IO.Path.Combine(Path, name), bytes);
        }

        public string Path { get; }

        public void Dispose()
        {
            try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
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
        bool developerKeys = false)
    {
        m_path = path;
        m_recorder = ReplayLaunch.StartRecording(seed, screenWidth, screenHeight, dataFolder, developerKeys);
        FrameInput = new DigestingFrameInput(m_recorder, m_digest, game);
    }

    public IFrameInput FrameInput { get; }

    public void Save()
    {
        ReplayFile.Write(m_path, m_recorder.Replay);
        Console.WriteLine($"recorded to {m_path}: {m_digest.Describe()}");
    }
}
