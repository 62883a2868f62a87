using System.Diagnostics;
using Astrofall.Engine.Content;
using Astrofall.Engine.Core;
using Astrofall.Game;

namespace Astrofall.Autoplay;

/// <summary>What a long run of the course did: how many levels, what went wrong, the longest frame,
/// the heap, and the largest coordinate the astro and the camera reached.</summary>
public sealed record SoakReport(
    int Seed, int Levels, int Passed, int Exceptions, string? FirstException, int TimedOut,
    double LongestFrameMs, long HeapAtLevel20, long HeapAtEnd, float LargestCoordinate, double CourseDepth, double Seconds)
{
    /// <summary>The heap after a full collection at the end over the heap at level 20.</summary>
    public double HeapGrowth => HeapAtLevel20 > 0 ? (double)HeapAtEnd / HeapAtLevel20 : 0;

    public string Describe() =>
        $"seed {Seed}: {Levels} levels ({Passed} passed, {TimedOut} timed out), {Exceptions} exception(s)" +
        (FirstException != null ? $" [first: {FirstException}]" : "") +
        $", longest frame {LongestFrameMs:0.0} ms, heap {HeapAtLevel20 / 1048576.0:0.0} MB at level 20 -> {HeapAtEnd / 1048576.0:0.0} MB at the end" +
        $" (x{HeapGrowth:0.00}), largest coordinate {LargestCoordinate:0.0}, course {CourseDepth:0} units down, {Seconds:0} s";
}

/// <summary>
/// Plays the shipped course headless with the steering player for many levels in a row, as a player
/// who never stops would: every frame of play is timed, every exception is caught and counted (the
/// level is then built afresh), and the heap is measured after full collections at level 20 and at
/// the end. One run per seed; runs share the game's single instances, so they go one after another.
/// </summary>
public static class SoakRun
{
    public const int HEAP_BASELINE_LEVEL = 20;
    // A level the player cannot finish in this much play is built afresh, as a player would restart it.
    private const float LEVEL_TIME_LIMIT = 120f;
    private const int MAX_EXCEPTIONS = 20;

    public static SoakReport Run(int seed, int levels, ContentCatalog? content = null, Action<string>? progress = null)
    {
        var clock = Stopwatch.StartNew();
        var course = AutoplayCourse.Create(seed, content, log: new QuietLog());
        var game = course.Game;
        var player = course.Steering();
        var frame = new Stopwatch();
        int played = 0, passed = 0, exceptions = 0, timedOut = 0;
        string? first = null;
        double longest = 0;
        long heap20 = 0;
        float largest = 0f;
        long heapEnd = 0;
        int baselineLevel = -1;
        int cycle = Math.Max(1, Math.Min(11, ModelManager.Instance.Levels.Count));

        while (played < levels && exceptions < MAX_EXCEPTIONS)
        {
            try
            {
                frame.Restart();
                player.Start();
                while (player.Playing && player.Played < LEVEL_TIME_LIMIT)
                {
                    player.ChooseInput();
                    frame.Restart();
                    course.Host.Step();
                    longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
                    player.WatchFrame();
                    largest = Math.Max(largest, Largest(game));
                }
                played++;
                if (player.Playing)
                {
                    timedOut++;
                    // Where the player was stuck, so the level can be looked at.
                    var stuck = game.CurrAstro?.Transform.Position ?? default;
                    progress?.Invoke($"seed {seed}: course level {game.CurrLevelIndex} (level {played} of the run) timed out, the astro held at ({stuck.X:0.00}, {stuck.Y - game.CurrLevelZeroPoint:0.00}) from the level's zero point");
                    course.StartLevel(game.CurrLevelIndex);
                }
                else if (player.Result.Passed) passed++;
            }
            catch (Exception e)
            {
                exceptions++;
                first ??= $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")} at {FirstFrame(e)}";
                played++;
                // Carry on from the next level, built afresh, as a restart would.
                try { course.StartLevel((game.CurrLevelIndex + 1) % Math.Max(1, ModelManager.Instance.Levels.Count)); }
                catch (Exception) { break; }
            }
            if (played == HEAP_BASELINE_LEVEL)
            {
                heap20 = QuietHeap(course);
                baselineLevel = game.CurrLevelIndex;
            }
            // The end figure is taken at the run's last level that is the same course level as the
            // baseline: levels differ in size, and like must be weighed with like.
            if (played > HEAP_BASELINE_LEVEL && played > levels - cycle && WaitForNext(course) == baselineLevel) heapEnd = QuietHeap(course);
            if (progress != null && played % 100 == 0) progress($"seed {seed}: {played} levels, {exceptions} exception(s), longest frame {longest:0.0} ms");
        }
        if (heapEnd == 0) heapEnd = QuietHeap(course);
        double depth = -(game.CurrLevelZeroPoint - game.CourseShift);
        return new SoakReport(seed, played, passed, exceptions, first, timedOut, longest, heap20, heapEnd, largest, depth, clock.Elapsed.TotalSeconds);
    }

    /// <summary>A run on a thread of its own, waited for: the scene and the game's single instances
    /// go with the thread, so a run that follows starts from a clean heap.</summary>
    public static SoakReport RunOnOwnThread(int seed, int levels, Action<string>? progress = null)
    {
        SoakReport? report = null;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { report = Run(seed, levels, progress: progress); }
            catch (Exception e) { failure = e; }
        }, 16 * 1024 * 1024) { Name = "soak " + seed };
        thread.Start();
        thread.Join();
        return report ?? throw new InvalidOperationException("the soak run failed to start", failure);
    }

    /// <summary>One run per seed, each on a thread of its own, side by side. The heap figures then count every run's live objects.</summary>
    public static SoakReport[] RunSideBySide(IReadOnlyList<int> seeds, int levels)
    {
        var reports = new SoakReport[seeds.Count];
        var failures = new Exception?[seeds.Count];
        var threads = new Thread[seeds.Count];
        for (int i = 0; i < seeds.Count; i++)
        {
            int k = i;
            threads[k] = new Thread(() =>
            {
                try { reports[k] = Run(seeds[k], levels); }
                catch (Exception e) { failures[k] = e; }
            }, 16 * 1024 * 1024) { Name = "soak " + seeds[k] };
            threads[k].Start();
        }
        foreach (var t in threads) t.Join();
        foreach (var f in failures) if (f != null) throw new InvalidOperationException("a soak run failed to start", f);
        return reports;
    }

    private static float Largest(GameController game)
    {
        var astro = game.CurrAstro;
        float a = astro != null ? MathF.Max(MathF.Abs(astro.Transform.Position.X), MathF.Abs(astro.Transform.Position.Y)) : 0f;
        var camera = game.CamFollow.Transform.Position;
        return MathF.Max(a, MathF.Abs(camera.Y));
    }

    /// <summary>The level that comes next, once it is built.</summary>
    private static int WaitForNext(AutoplayCourse course)
    {
        for (int i = 0; i < 600 && course.Game.GameState != GameStates.WaitForUserStart; i++) course.Host.Step();
        return course.Game.CurrLevelIndex;
    }

    /// <summary>The heap once the next level waits for its first touch: the level just passed, its
    /// effects and the carry down are gone by then, so only what lives on is counted.</summary>
    private static long QuietHeap(AutoplayCourse course)
    {
        for (int i = 0; i < 600 && course.Game.GameState != GameStates.WaitForUserStart; i++) course.Host.Step();
        return FullHeap();
    }

    private static long FullHeap()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    // The first few frames: enough to tell the library's own fault from the caller's.
    private static string FirstFrame(Exception e)
    {
        var lines = (e.StackTrace ?? "").Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        return string.Join(" < ", lines.Take(8));
    }

    /// <summary>Keeps only the warnings and errors, a few hundred at most, so a long run's log stays small.</summary>
    private sealed class QuietLog : ILog
    {
        private int m_kept;

        public void Write(LogLevel level, string message)
        {
            if (level < LogLevel.Warning || m_kept >= 200) return;
            m_kept++;
            Console.Error.WriteLine("soak: " + LogExtensions.Decorate(level, message));
        }
    }
}
