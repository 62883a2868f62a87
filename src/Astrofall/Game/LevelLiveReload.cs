using System.Collections.Concurrent;
using Astrofall.Engine;
using Astrofall.Engine.Input;
using Astrofall.Engine.UI;
using Astrofall.Levels;

namespace Astrofall.Game;

/// <summary>
/// Live level editing: when a level file changes on disk (saved in Tiled) it is loaded again and
/// put in place of the old one; the level being played is rebuilt at once. A level file added to
/// the folder joins the course at its place in file-name order, one removed leaves it (the level
/// in play, if it was that one, is finished first). F5 reloads every level file (with the
/// developer keys, or in edit mode). The problems the level checker would report show in a small
/// overlay (and the log). As at start-up a faulty object is left out; a file that cannot be
/// loaded at all keeps its last loaded version in play.
/// </summary>
public sealed class LevelLiveReload : Component
{
    /// <summary>Tiled saves through a temporary file and a rename, in several events: wait for quiet.</summary>
    public const float SETTLE_SECONDS = 0.3f;
    private const int MAX_PROBLEMS = 4;
    // A problem takes at most this many lines of the overlay; the last one is cut with an ellipsis.
    private const int LINES_PER_PROBLEM = 3;
    private const float OK_MESSAGE_SECONDS = 2.5f;
    private const string CONTINUATION = "    ";

    private readonly ConcurrentQueue<string> m_changed = new();
    private readonly HashSet<string> m_pending = new(StringComparer.Ordinal);
    private FileSystemWatcher? m_watcher;
    private float m_quietSince = -1f;
    private float m_hideAt = -1f;
    // The level in play whose file went: its name places the course's next level.
    private string? m_goneLevel;

    public string LevelsFolder { get; set; } = "";
    public TiledLevelLoader Loader { get; set; } = null!;
    public ManagerView Manager { get; set; } = null!;
    public GameController Game { get; set; } = null!;
    /// <summary>Watch the folder for saved files (the window); without it only F5 and <see cref="Reload"/> reload.</summary>
    public bool WatchFolder { get; set; }
    /// <summary>F5 reloads every level file (<c>--dev</c>, or a build from the repository).</summary>
    public bool DeveloperKeys { get; set; }
    /// <summary>A designer edits this folder: reloads happen while the game is paused too, and F5 works.</summary>
    public bool EditMode { get; set; }
    public SceneObject Overlay { get; set; } = null!;
    public Text OverlayText { get; set; } = null!;
    /// <summary>The width of a text line at the overlay's font size (canvas units), for wrapping.</summary>
    public Func<string, float> MeasureLine { get; set; } = text => text.Length * 16f;
    /// <summary>How wide a line of the overlay may be (canvas units); its text box when zero.</summary>
    public float LineWidth { get; set; }

    /// <summary>The problems of the last reload (empty when it went well).</summary>
    public IReadOnlyList<LevelProblem> LastProblems { get; private set; } = [];

    /// <summary>The lines the overlay shows now (wrapped and cut to fit its width).</summary>
    public IReadOnlyList<string> OverlayLines => m_lines;
    private readonly List<string> m_lines = new();

    protected override bool UpdatesWhilePaused => EditMode;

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
            m_watcher.Deleted += OnFileEvent;
            m_watcher.Renamed += (_, e) =>
            {
                m_changed.Enqueue(e.OldFullPath);
                m_changed.Enqueue(e.FullPath);
            };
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

    /// <summary>Notes a file as changed, as the folder's watcher does (tests without a watcher).</summary>
    public void NoteChanged(string path) => m_changed.Enqueue(path);

    protected override void Update()
    {
        float now = Time.UnscaledTime;
        if ((DeveloperKeys || EditMode) && Scene.Input.IsKeyPressed(Key.F5))
        {
            ReloadAll();
            return;
        }
        while (m_changed.TryDequeue(out var path))
        {
            if (KindOf(path) == FileKind.Other) continue; // Tiled's session, temporary files, ...
            m_pending.Add(path);
            m_quietSince = now;
        }
        if (m_pending.Count > 0 && now - m_quietSince >= SETTLE_SECONDS)
        {
            bool shared = false;
            foreach (var path in m_pending)
                if (KindOf(path) == FileKind.Shared) shared = true;
            if (shared) ReloadAll();
            else Reload([.. m_pending]);
            m_pending.Clear();
        }
        if (m_hideAt >= 0f && now >= m_hideAt)
        {
            Overlay.SetActive(false);
            m_hideAt = -1f;
        }
    }

    private enum FileKind { Level, Shared, Other }

    // A level file reloads itself; the tileset and the class defaults are read by every level.
    private static FileKind KindOf(string path)
    {
        string name = Path.GetFileName(path);
        if (name.StartsWith('.')) return FileKind.Other;
        if (name.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase)) return FileKind.Level;
        if (name.EndsWith(".tsj", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".tsx", StringComparison.OrdinalIgnoreCase)
            || name.Equals(TiledObjectTypes.FILE_NAME, StringComparison.OrdinalIgnoreCase))
            return FileKind.Shared;
        return FileKind.Other;
    }

    protected override void OnDestroy()
    {
        m_watcher?.Dispose();
        m_watcher = null;
    }

    /// <summary>Reloads every level file of the folder (the tileset or the class defaults changed, or
    /// F5), and lets the files that went leave the course.</summary>
    public void ReloadAll()
    {
        var files = new List<string>(Directory.Exists(LevelsFolder) ? Directory.GetFiles(LevelsFolder, TiledLevelLoader.LEVEL_FILE_PATTERN) : []);
        var holder = Manager.LevelsHolder;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var gone = Path.Combine(LevelsFolder, holder.GetChild(i).Name + ".tmj");
            if (!File.Exists(gone)) files.Add(gone);
        }
        files.Sort(StringComparer.Ordinal);
        Reload(files);
    }

    /// <summary>Loads <paramref name="files"/> again and puts each in place of the level of the same
    /// name; a file new to the course joins it in file-name order, a file that no longer exists
    /// leaves it.</summary>
    public void Reload(IReadOnlyList<string> files)
    {
        var problems = new List<LevelProblem>();
        var holder = Manager.LevelsHolder;
        var scratch = new SceneObject(Scene, "ReloadedLevels");
        scratch.SetActive(false);
        Loader.ForgetObjectTypes();
        var reloaded = new List<string>();
        var added = new List<string>();
        var removed = new List<string>();
        var currentName = CurrentLevelName();
        bool currentChanged = false;
        foreach (var file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            var old = holder.Find(name);
            if (!File.Exists(file))
            {
                // The file went: its level leaves the course (never the last one: there would be nothing to play).
                if (old == null) continue;
                if (holder.ChildCount == 1)
                {
                    problems.Add(new LevelProblem(Path.GetFileName(file), "file", "-", "the last level file went: the course keeps it until another is there"));
                    continue;
                }
                old.SetParent(null, keepWorldPose: false);
                Scene.Destroy(old.SceneObject);
                removed.Add(Path.GetFileName(file));
                continue;
            }
            if (old == null && holder.ChildCount >= LevelLimits.MAX_LEVELS)
            {
                problems.Add(new LevelProblem(Path.GetFileName(file), "file", "-", $"left out: a course takes at most {LevelLimits.MAX_LEVELS} levels"));
                continue;
            }
            var level = Loader.LoadFile(file, scratch.Transform, problems);
            if (level == null) continue; // faulty as a whole: its last good version stays (a new one stays out)
            int index = old?.SiblingIndex ?? InsertionIndex(holder, name);
            level.Transform.SetParent(holder, keepWorldPose: false);
            level.Transform.SiblingIndex = index;
            level.SetActive(false);
            if (old != null)
            {
                Scene.Destroy(old.SceneObject);
                reloaded.Add(Path.GetFileName(file));
            }
            else added.Add(Path.GetFileName(file));
            if (name == currentName) currentChanged = true;
        }
        Scene.Destroy(scratch);
        if (reloaded.Count + added.Count + removed.Count > 0)
        {
            ModelManager.Instance.Levels = Manager.BuildLevelsData();
            FollowCurrentLevel(currentName);
            // The level in play is built again where it stands, as a jump to it would.
            if (currentChanged && !Game.CurrLevelLeftCourse && Game.GameState is GameStates.WaitForUserStart or GameStates.Active or GameStates.WaitForUserEndGame)
                Game.StartGame(Game.CurrLevelIndex);
        }
        foreach (var problem in problems) Scene.Log.Warning(problem.ToString());
        LastProblems = problems;
        Show(reloaded, added, removed, problems);
    }

    // Where a level of this name goes among the others: file-name order.
    private static int InsertionIndex(Transform holder, string name)
    {
        int index = 0;
        while (index < holder.ChildCount && string.CompareOrdinal(holder.GetChild(index).Name, name) < 0) index++;
        return index;
    }

    // The level in play keeps being the one it is: its index follows files added or removed before it.
    private void FollowCurrentLevel(string? currentName)
    {
        if (currentName == null) return;
        var holder = Manager.LevelsHolder;
        var now = holder.Find(currentName);
        if (now != null)
        {
            m_goneLevel = null;
            Game.CourseChanged(now.SiblingIndex, gone: false);
            return;
        }
        m_goneLevel = currentName;
        Game.CourseChanged(InsertionIndex(holder, currentName), gone: true);
    }

    private string? CurrentLevelName()
    {
        if (Game.CurrLevelLeftCourse) return m_goneLevel;
        var holder = Manager.LevelsHolder;
        int index = Game.CurrLevelIndex;
        return index >= 0 && index < holder.ChildCount ? holder.GetChild(index).Name : null;
    }

    private void Show(List<string> reloaded, List<string> added, List<string> removed, List<LevelProblem> problems)
    {
        if (problems.Count == 0 && reloaded.Count + added.Count + removed.Count == 0) return;
        m_lines.Clear();
        var sb = new System.Text.StringBuilder();
        string changes = Changes(reloaded, added, removed);
        if (problems.Count == 0)
        {
            AddWrapped(changes, 2, "<color=#9CFFA0>", "</color>");
            m_hideAt = Time.UnscaledTime + OK_MESSAGE_SECONDS;
        }
        else
        {
            int warnings = 0;
            foreach (var p in problems) if (p.IsWarning) warnings++;
            int errors = problems.Count - warnings;
            var counts = new List<string>();
            if (errors > 0) counts.Add(errors + (errors == 1 ? " problem" : " problems"));
            if (warnings > 0) counts.Add(warnings + (warnings == 1 ? " warning" : " warnings"));
            var head = string.Join(", ", counts) + (changes.Length > 0 ? " (" + changes + ")" : "");
            AddWrapped(head, 1, "<color=#FFB0A0>", "</color>");
            for (int i = 0; i < problems.Count && i < MAX_PROBLEMS; i++) AddWrapped(problems[i].ToString(), LINES_PER_PROBLEM, "", "");
            if (problems.Count > MAX_PROBLEMS) AddWrapped($"... and {problems.Count - MAX_PROBLEMS} more in the log", 1, "", "");
            m_hideAt = -1f; // stays until the files are fixed
        }
        for (int i = 0; i < m_lines.Count; i++) sb.Append(i == 0 ? "" : "\n").Append(m_lines[i]);
        OverlayText.Value = sb.ToString();
        Overlay.SetActive(true);
    }

    private static string Changes(List<string> reloaded, List<string> added, List<string> removed)
    {
        var parts = new List<string>();
        if (reloaded.Count > 0) parts.Add("Reloaded " + string.Join(", ", reloaded));
        if (added.Count > 0) parts.Add("Added " + string.Join(", ", added));
        if (removed.Count > 0) parts.Add("Removed " + string.Join(", ", removed));
        return string.Join("; ", parts);
    }

    private float Width => LineWidth > 0f ? LineWidth : OverlayText.GetComponent<RectTransform>()?.Rect.Width ?? 1000f;

    /// <summary>Adds <paramref name="text"/> broken at spaces into lines that fit the overlay's width
    /// (continuations indented), at most <paramref name="maxLines"/>; what does not fit ends the last
    /// line in an ellipsis, and a word wider than a line is cut the same way.</summary>
    private void AddWrapped(string text, int maxLines, string open, string close)
    {
        float width = Width;
        int start = 0;
        for (int line = 0; line < maxLines && start < text.Length; line++)
        {
            string indent = line == 0 ? "" : CONTINUATION;
            bool last = line == maxLines - 1;
            var rest = text[start..];
            if (MeasureLine(indent + rest) <= width)
            {
                m_lines.Add(open + indent + rest + close);
                return;
            }
            if (last)
            {
                m_lines.Add(open + indent + CutToFit(indent, rest, width) + close);
                return;
            }
            // The longest run of whole words that fits; a single word too wide is cut.
            int cut = -1;
            for (int i = rest.IndexOf(' '); i > 0; i = rest.IndexOf(' ', i + 1))
            {
                if (MeasureLine(indent + rest[..i]) > width) break;
                cut = i;
            }
            if (cut <= 0)
            {
                m_lines.Add(open + indent + CutToFit(indent, rest, width) + close);
                int space = rest.IndexOf(' ');
                if (space < 0) return;
                start += space + 1;
                continue;
            }
            m_lines.Add(open + indent + rest[..cut] + close);
            start += cut + 1;
        }
    }

    private string CutToFit(string indent, string text, float width)
    {
        int n = text.Length;
        while (n > 0 && MeasureLine(indent + text[..n] + "…") > width) n--;
        return text[..n].TrimEnd() + "…";
    }
}
