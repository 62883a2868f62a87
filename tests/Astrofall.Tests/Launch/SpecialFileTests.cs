/*
 * Puts five kinds of special file in the place of eight files the game reads, and expects one
 * clear line about each. MakeSpecial creates the file, ReadAsTheGameDoes makes it and then reads
 * it through the loader, store or launcher that the game uses, and the test checks the lines that
 * come back. The reading runs as a separate task raced against a timer, because a read that blocks
 * on a FIFO or never reaches an end would otherwise hang the whole run. Content files are replaced
 * in a private copy, the others in a data folder or path under the same temporary root.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Astrofall.Engine;
using Astrofall.Engine.Core;
using Astrofall.Engine.Hosts;
using Astrofall.Levels;
using Astrofall.Player;
using Astrofall.Scenes;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Launch;

/// <summary>Each kind of special file in the place of each file the game reads: one clear line naming
/// the file (or the game plays on without it), never a hang, a crash or a flood of memory.</summary>
public sealed class SpecialFileTests : IDisposable
{
    private readonly string m_root = Directory.CreateTempSubdirectory("astrofall-special-").FullName;
    /// <summary>
    /// Holds the bound sockets open while the case runs; Dispose closes them before it deletes the
    /// folder.
    /// </summary>
    private readonly List<IDisposable> m_keep = new();

    public void Dispose()
    {
        foreach (var keep in m_keep) keep.Dispose();
        try { Directory.Delete(m_root, recursive: true); } catch (IOException) { }
    }

    private static readonly string[] Kinds = ["fifo", "device", "folder", "socket", "oversized"];
    private static readonly string[] Files = ["level", "tileset", "ramp", "picture", "progress", "settings", "ghost", "replay"];

    /// <summary>
    /// Eight files times five kinds gives forty cases.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var file in Files)
            foreach (var kind in Kinds) cases.Add(file, kind);
        return cases;
    }

    /// <summary>
    /// Fragments expected in the message, by kind. A kind added to Kinds needs an entry here, or
    /// the lookup in the test throws.
    /// </summary>
    private static readonly Dictionary<string, string> Said = new()
    {
        ["fifo"] = "is a FIFO", ["device"] = "is a device", ["folder"] = "is a folder", ["socket"] = "is a socket", ["oversized"] = "more than the",
    };

    private void MakeSpecial(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The path has to be free: mkfifo, the symbolic link, the socket's Bind and
        // FileMode.CreateNew all fail on an existing file, and the copied content already has one
        // there.
        if (File.Exists(path)) File.Delete(path);
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case "device":
                // /dev/zero never ends, so a reader that trusted it to stop would fill memory. A
                // link is used because creating a device node needs special rights.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "socket":
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                // Bind is what creates the socket file. The system limits such paths to roughly a
                // hundred bytes, so the folders above it must stay short.
                socket.Bind(new UnixDomainSocketEndPoint(path));
                m_keep.Add(socket);
                break;
            default:
                // 300 MB, sparse: more than any kind of file may hold, at no cost on the disk.
                using (var file = new FileStream(path, FileMode.CreateNew)) file.SetLength(300L * 1024 * 1024);
                break;
        }
    }

    private string CopyContent()
    {
        string content = Path.Combine(m_root, "content");
        Copy(TestContent.ContentDir, content);
        return content;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>Reads <paramref name="file"/> the way the game does with a special file of
    /// <paramref name="kind"/> in its place; returns every line said about it.</summary>
    private List<string> ReadAsTheGameDoes(string file, string kind)
    {
        var lines = new List<string>();
        switch (file)
        {
            case "level" or "tileset":
            {
                string content = CopyContent();
                string levels = Path.Combine(content, "levels");
                // Both cases load level_03.tmj. For "tileset" the level itself is intact and must
                // fail through the tileset it refers to.
                MakeSpecial(kind, Path.Combine(levels, file == "level" ? "level_03.tmj" : "astrofall.tsj"));
                var holder = new SceneObject(new HeadlessHost(1080, 1920).Scene, "LevelsHolder").Transform;
                var problems = new List<LevelProblem>();
                var level = new TiledLevelLoader(new ContentDirectoryAssets(content)).LoadFile(Path.Combine(levels, "level_03.tmj"), holder, problems);
                Assert.Null(level);
                lines.AddRange(problems.Select(p => p.ToString()));
                break;
            }
            case "ramp":
            {
                string content = CopyContent();
                MakeSpecial(kind, Path.Combine(content, "ramps", "ramp_00.json"));
                Assert.False(new ContentDirectoryAssets(content).TryReadRamp("ramp_00", out _, out var error));
                lines.Add(error);
                break;
            }
            case "picture":
            {
                string content = CopyContent();
                MakeSpecial(kind, Path.Combine(content, "art", "star.png"));
                var errors = new StringWriter();
                // The picture is one the game cannot start without, hence exit code 1 and not a
                // warning.
                Assert.Equal(1, GameLauncher.Run(["--headless", "--frames", "3"], content, errors));
                lines.AddRange(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
                break;
            }
            case "progress" or "settings":
            {
                string data = Path.Combine(m_root, "data");
                MakeSpecial(kind, Path.Combine(data, file + ".json"));
                var host = new HeadlessHost(1080, 1920, seed: 1);
                var log = new MemoryLog();
                // The log is set before Build so that warnings given while the scene is built are
                // caught too.
                host.Scene.Log = log;
                MainScene.Build(host.Scene, new Engine.Content.ContentCatalog(TestContent.ContentDir), dataFolder: data);
                host.Step(30); // and plays on
                // Other lines may be logged while the game plays, so only the warnings count
                // towards the single line expected.
                lines.AddRange(log.Lines.Where(l => l.StartsWith("warning", StringComparison.Ordinal)));
                break;
            }
            case "ghost":
            {
                string data = Path.Combine(m_root, "data");
                MakeSpecial(kind, Path.Combine(data, GhostStore.FOLDER, "level_00.replay"));
                var log = new MemoryLog();
                // Asks the store directly for level 0, whose file is level_00.replay. The log is
                // not filtered, so the message about the file must be the only thing written.
                Assert.Null(new GhostStore(data, log).Best(0));
                lines.AddRange(log.Lines);
                break;
            }
            default:
            {
                string replay = Path.Combine(m_root, "run.replay");
                MakeSpecial(kind, replay);
                var errors = new StringWriter();
                // The content is the shipped one, so the replay is the only fault. A replay that
                // cannot be read gives exit code 1.
                Assert.Equal(1, GameLauncher.Run(["--replay", replay, "--headless"], TestContent.ContentDir, errors));
                lines.AddRange(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
                break;
            }
        }
        return lines;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_special_file_in_the_place_of_a_file_the_game_reads_is_one_clear_line(string file, string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        var read = Task.Run(() => ReadAsTheGameDoes(file, kind));
        // If the timer wins, WhenAny returns the delay task and the case fails after 60 seconds
        // instead of hanging. WhenAny does not rethrow, so an assertion that failed inside the
        // reading appears at the await below.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(60)))); // no waiting on the file

        // Silence fails as well as chatter: no line at all is refused just like two.
        var line = Assert.Single(await read);
        // A link out of content/ is refused for that before anything else.
        bool inContent = file is "level" or "tileset" or "ramp" or "picture";
        // For example, a device in place of a ramp must say "leaves the content", while one in
        // place of a ghost must say "is a device".
        Assert.Contains(kind == "device" && inContent ? "leaves the content" : Said[kind], line);
        // .NET starts the lines of a stack trace this way, so an exception printed whole is caught
        // here.
        Assert.DoesNotContain("   at ", line);
    }
}
