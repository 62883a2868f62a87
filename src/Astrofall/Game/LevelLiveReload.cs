using System.Collections.Concurrent;
using Astrofall.Engine;
using Astrofall.Engine.Input;
using Astrofall.Engine.UI;
using Astrofall.Levels;

namespace Astrofall.Game;

/// <summary>
/// Live level editing: when a level file changes on disk (saved in Tiled) it is loaded again and
/// put in place of the old one; the level being played is rebuilt at once. F5 reloads every level
/// file (with the developer keys). The problems the level checker would report show in a small overlay (and the log). As at
/// start-up a faulty object is left out; a file that cannot be loaded at all keeps its last
/// loaded version in play.
/// </summary>
public sealed class LevelLiveReload : Component
{
    /// <summary>Tiled saves through a temporary file and a rename, in several events: wait for quiet.</summary>
    public const float SETTLE_SECONDS = 0.3f;
    private const int MAX_PROBLEMS = 4;
    // What fits across the overlay at its font size; longer problem lines wrap at a space.
    private const int LINE_WIDTH = 62;
    private const float OK_MESSAGE_SECONDS = 2.5f;

    private readonly ConcurrentQueue<string> m_changed = new();
    private readonly HashSet<string> m_pending = new(StringComparer.Ordinal);
    private FileSystemWatcher? m_watcher;
    private float m_quietSince = -1f;
    private float m_hideAt = -1f;

    public string LevelsFolder { get; set; } = "";
    public TiledLevelLoader Loader { get; set; } = null!;
    public ManagerView Manager { get; set; } = null!;
    public GameController Game { get; set; } = null!;
    /// <summary>Watch the folder for saved files (the window); without it only F5 and <see cref="Reload"/> reload.</summary>
    public bool WatchFolder { get; set; }
    /// <summary>F5 reloads every level file (<c>--dev</c>, or a build from the repository).</summary>
    public bool DeveloperKeys { get; set; }
    public SceneObject Overlay { get; set; } = null!;
    public Text OverlayText { get; set; } = null!;

    /// <summary>The problems of the last reload (empty when it went well).</summary>
    public IReadOnlyList<LevelProblem> LastProblems { get; private set; } = [];

    protected override void Start()
    {
        if (!WatchFolder || !Directory.Exists(LevelsFolder)) return;
        try
        {
            m_watcher = new FileSystemWatcher(LevelsFolder)
            {
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
                IncludeSubdirectories = false,
            };
            m_watcher.Changed += OnFileEvent;
            m_watcher.Created += OnFileEvent;
            m_watcher.Renamed += (_, e) => m_changed.Enqueue(e.FullPath);
            m_watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException)
        {
            Scene.Log.Warning($"level files: not watched for changes ({e.Message}); F5 reloads them");
            m_watcher = null;
        }
    }

    // On the watcher's thread: only note the name; the frame picks it up.
    private void OnFileEvent(object sender, FileSystemEventArgs e) => m_changed.Enqueue(e.FullPath);

    protected override void Update()
    {
        float now = Time.UnscaledTime;
        if (DeveloperKeys && Scene.Input.IsKeyPressed(Key.F5))
        {
            ReloadAll();
            return;
        }
        while (m_changed.TryDequeue(out var path))
        {
            m_pending.Add(path);
            m_quietSince = now;
        }
        if (m_pending.Count > 0 && now - m_quietSince >= SETTLE_SECONDS)
        {
            bool tilesetOrTypes = false;
            foreach (var path in m_pending)
                if (!path.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase)) tilesetOrTypes = true;
            if (tilesetOrTypes) ReloadAll();
            else Reload([.. m_pending]);
            m_pending.Clear();
        }
        if (m_hideAt >= 0f && now >= m_hideAt)
        {
            Overlay.SetActive(false);
            m_hideAt = -1f;
        }
    }

    protected override void OnDestroy()
    {
        m_watcher?.Dispose();
        m_watcher = null;
    }

    /// <summary>Reloads every level file of the folder (the tileset or the class defaults changed, or F5).</summary>
    public void ReloadAll()
    {
        var files = Directory.Exists(LevelsFolder) ? Directory.GetFiles(LevelsFolder, TiledLevelLoader.LEVEL_FILE_PATTERN) : [];
        Array.Sort(files, StringComparer.Ordinal);
        Reload(files);
    }

    /// <summary>Loads <paramref name="files"/> again and puts each in place of the level of the same name.</summary>
    public void Reload(IReadOnlyList<string> files)
    {
        var problems = new List<LevelProblem>();
        var holder = Manager.LevelsHolder;
        var scratch = new SceneObject(Scene, "ReloadedLevels");
        scratch.SetActive(false);
        Loader.ForgetObjectTypes();
        var reloaded = new List<string>();
        var currentName = CurrentLevelName();
        bool currentChanged = false;
        foreach (var file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            var old = holder.Find(name);
            if (old == null)
            {
                problems.Add(new LevelProblem(Path.GetFileName(file), "file", "-", "a new level file: restart the game to add it to the course"));
                continue;
            }
            if (!File.Exists(file)) continue; // a save in progress, or the file went: keep what plays
            var level = Loader.LoadFile(file, scratch.Transform, problems);
            if (level == null) continue; // faulty as a whole: its last good version stays
            int index = old.SiblingIndex;
            level.Transform.SetParent(holder, keepWorldPose: false);
            level.Transform.SiblingIndex = index;
            level.SetActive(false);
            Scene.Destroy(old.SceneObject);
            reloaded.Add(Path.GetFileName(file));
            if (name == currentName) currentChanged = true;
        }
        Scene.Destroy(scratch);
        if (reloaded.Count > 0)
        {
            ModelManager.Instance.Levels = Manager.BuildLevelsData();
            // The level in play is built again where it stands, as a jump to it would.
            if (currentChanged && Game.GameState is GameStates.WaitForUserStart or GameStates.Active or GameStates.WaitForUserEndGame)
                Game.StartGame(Game.CurrLevelIndex);
        }
        foreach (var problem in problems) Scene.Log.Warning(problem.ToString());
        LastProblems = problems;
        Show(reloaded, problems);
    }

    private string? CurrentLevelName()
    {
        var holder = Manager.LevelsHolder;
        int index = Game.CurrLevelIndex;
        return index >= 0 && index < holder.ChildCount ? holder.GetChild(index).Name : null;
    }

    private void Show(List<string> reloaded, List<LevelProblem> problems)
    {
        if (problems.Count == 0 && reloaded.Count == 0) return;
        var sb = new System.Text.StringBuilder();
        if (problems.Count == 0)
        {
            sb.Append("<color=#9CFFA0>Reloaded ").Append(string.Join(", ", reloaded)).Append("</color>");
            m_hideAt = Time.UnscaledTime + OK_MESSAGE_SECONDS;
        }
        else
        {
            sb.Append("<color=#FFB0A0>").Append(problems.Count).Append(problems.Count == 1 ? " problem" : " problems");
            if (reloaded.Count > 0) sb.Append(" (reloaded ").Append(string.Join(", ", reloaded)).Append(')');
            sb.Append("</color>");
            for (int i = 0; i < problems.Count && i < MAX_PROBLEMS; i++) AppendWrapped(sb, problems[i].ToString());
            if (problems.Count > MAX_PROBLEMS) sb.Append("\n... and ").Append(problems.Count - MAX_PROBLEMS).Append(" more in the log");
            m_hideAt = -1f; // stays until the files are fixed
        }
        OverlayText.Value = sb.ToString();
        Overlay.SetActive(true);
    }

    /// <summary>One problem on a new line, broken at spaces into lines of at most <see cref="LINE_WIDTH"/>
    /// characters (the continuation indented), at most three lines.</summary>
    private static void AppendWrapped(System.Text.StringBuilder sb, string text)
    {
        int start = 0;
        for (int line = 0; start < text.Length && line < 3; line++)
        {
            sb.Append('\n').Append(line == 0 ? "" : "    ");
            int width = line == 0 ? LINE_WIDTH : LINE_WIDTH - 4;
            if (text.Length - start <= width)
            {
                sb.Append(text, start, text.Length - start);
                return;
            }
            int cut = text.LastIndexOf(' ', start + width, width);
            if (cut <= start) cut = start + width;
            if (line == 2)
            {
                sb.Append(text, start, Math.Max(0, cut - start - 3)).Append("...");
                return;
            }
            sb.Append(text, start, cut - start);
            start = cut + 1;
        }
    }
}
