using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Levels;

namespace Astrofall.Autoplay;

/// <summary>How one group of the population did on a level: its share of passed runs and the mean
/// margin, (eaten − needed) / total over its runs (negative when it falls short on average).</summary>
public sealed record GroupDifficulty(float Lag, IReadOnlyList<AutoplayResult> Runs)
{
    public int Passed => Runs.Count(r => r.Passed);
    public float PassRate => Runs.Count == 0 ? 0f : Passed / (float)Runs.Count;
    public float MeanMargin => Runs.Count == 0 ? 0f : Runs.Average(r => (r.Eaten - r.Needed) / (float)Math.Max(1, r.Total));
    public bool AnyStalled => Runs.Any(r => r.Stalled);
}

/// <summary>How the population did on one level: the passive player and each lag group.</summary>
public sealed record LevelDifficulty(int Index, string Name, AutoplayResult Passive, IReadOnlyList<GroupDifficulty> Groups)
{
    public GroupDifficulty Group(float lag) => Groups.First(g => g.Lag == lag);
}

/// <summary>
/// A population of scripted players, the measure of how hard a level is: the passive player (one
/// touch, then nothing) and four groups of <see cref="ReactingPlayer"/>s that see the world 0, 0.2,
/// 0.4 and 0.6 s late and aim roughly. Each group plays every level from three start positions
/// (the level's own start and a unit to either side) with two seeds each, a seed choosing both the
/// aim noise and the scene's random source (how obstacle areas are filled).
/// Every run plays in a whole game scene of its own, built for it alone, so a run's result
/// depends on nothing but its level and its seeds: runs go side by side on as many threads as
/// <see cref="Threads"/> allows and the figures are the same whatever the number.
/// </summary>
public sealed class PlayerPopulation
{
    public static readonly float[] LAGS = [0f, 0.2f, 0.4f, 0.6f];
    /// <summary>Units of spread (one deviation) in where a player aims beside a star.</summary>
    public const float AIM_NOISE = 0.25f;
    public static readonly float[] START_OFFSETS = [0f, -1f, 1f];
    public const int SEEDS_PER_START = 2;
    public const float TIME_LIMIT = 180f;

    /// <summary>Runs side by side at most (at least 1). The figures do not depend on it.</summary>
    public int Threads { get; init; } = Math.Max(1, Environment.ProcessorCount - 1);
    public float TimeLimit { get; init; } = TIME_LIMIT;
    /// <summary>Set by another thread to stop the runs not yet begun (their results are then default).</summary>
    public volatile bool Cancelled;

    public static int RunsPerGroup => START_OFFSETS.Length * SEEDS_PER_START;

    /// <summary>Makes a fresh course on the calling thread with scene seed <c>seed</c>; the levels it
    /// loads are the ones measured by index.</summary>
    public delegate AutoplayCourse CourseFactory(int seed);

    /// <summary>Courses of the level files in <paramref name="levelsFolder"/> (names resolved in
    /// <paramref name="contentRoot"/>, by default the game's content). Each thread keeps its own
    /// content catalogue.</summary>
    public static CourseFactory Folder(string levelsFolder, string? contentRoot = null)
    {
        var catalogs = new ThreadLocal<ContentCatalog>(() => new ContentCatalog(contentRoot));
        return seed => AutoplayCourse.Create(seed, catalogs.Value!, levelsFolder, new MemoryLog());
    }

    /// <summary>Courses of the one level file <paramref name="path"/>.</summary>
    public static CourseFactory File(string path, string? contentRoot = null)
    {
        var catalogs = new ThreadLocal<ContentCatalog>(() => new ContentCatalog(contentRoot));
        return seed => AutoplayCourse.Create(seed, catalogs.Value!, (loader, holder) =>
        {
            var problems = new List<LevelProblem>();
            loader.LoadFile(path, holder, problems);
            return problems;
        }, new MemoryLog());
    }

    /// <summary>Courses of one level given as Tiled JSON, read as though it were the file
    /// <paramref name="path"/> (its tileset and names resolve as that file's would).</summary>
    public static CourseFactory Map(string json, string path, string? contentRoot = null)
    {
        var catalogs = new ThreadLocal<ContentCatalog>(() => new ContentCatalog(contentRoot));
        return seed => AutoplayCourse.Create(seed, catalogs.Value!, (loader, holder) =>
        {
            var problems = new List<LevelProblem>();
            loader.LoadText(json, path, holder, problems);
            return problems;
        }, new MemoryLog());
    }

    /// <summary>Plays the population on the levels <paramref name="indices"/> of the course and
    /// returns one row per level, in the order given. <paramref name="names"/> names them.</summary>
    public IReadOnlyList<LevelDifficulty> Measure(CourseFactory course, IReadOnlyList<int> indices, Func<int, string>? names = null)
    {
        int perLevel = 1 + LAGS.Length * RunsPerGroup;
        var results = new AutoplayResult[indices.Count * perLevel];
        Exception? failure = null;
        int nextJob = -1;

        void Work()
        {
            try
            {
                for (int job = Interlocked.Increment(ref nextJob); job < results.Length; job = Interlocked.Increment(ref nextJob))
                {
                    if (Cancelled || Volatile.Read(ref failure) != null) return;
                    results[job] = Run(course, indices[job / perLevel], job % perLevel);
                }
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }

        int threads = Math.Clamp(Threads, 1, results.Length);
        if (threads == 1) Work();
        else
        {
            var pool = new Thread[threads];
            // Each thread builds whole scenes of its own, each with its own controllers.
            for (int i = 0; i < threads; i++) (pool[i] = new Thread(Work, 16 * 1024 * 1024) { Name = "population " + i, IsBackground = true }).Start();
            foreach (var t in pool) t.Join();
        }
        if (failure != null) throw new InvalidOperationException("a run of the population failed: " + failure.Message, failure);

        var rows = new LevelDifficulty[indices.Count];
        for (int l = 0; l < indices.Count; l++)
        {
            int at = l * perLevel;
            var groups = new GroupDifficulty[LAGS.Length];
            for (int g = 0; g < LAGS.Length; g++)
                groups[g] = new GroupDifficulty(LAGS[g], new ArraySegment<AutoplayResult>(results, at + 1 + g * RunsPerGroup, RunsPerGroup).ToArray());
            rows[l] = new LevelDifficulty(indices[l], names?.Invoke(indices[l]) ?? $"level {indices[l] + 1}", results[at], groups);
        }
        return rows;
    }

    /// <summary>Run <paramref name="run"/> of a level: 0 is the passive player, then each group's
    /// runs in turn (start position, then seed).</summary>
    private AutoplayResult Run(CourseFactory factory, int level, int run)
    {
        if (run == 0) return Play(factory(11), level, c => c.Passive());
        int g = (run - 1) / RunsPerGroup, k = (run - 1) % RunsPerGroup;
        float offset = START_OFFSETS[k / SEEDS_PER_START];
        int seed = 1 + (k % SEEDS_PER_START) + 100 * level + 1000 * g;
        return Play(factory(seed), level, c => new ReactingPlayer(c.Host, c.Game, LAGS[g], AIM_NOISE, seed, offset));
    }

    private AutoplayResult Play(AutoplayCourse course, int level, Func<AutoplayCourse, ScriptedPlayer> player)
    {
        if (level > 0) course.StartLevel(level);
        return player(course).PlayLevel(TimeLimit);
    }
}
