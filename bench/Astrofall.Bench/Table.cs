/*
 * Runs the benchmarks one after another and writes each result as a row of a Markdown table as
 * soon as it is known, so rows already printed survive a later failure. Print warms up the play
 * code, then measures steps, stacked levels through PrintStacked, allocation, window work and
 * start-up. The stacked level files go into a scratch folder named after the process, which Print
 * creates first and deletes at the end. The goals are only printed beside the figures: a missed
 * goal neither throws nor changes a result.
 */
using System.Runtime;
using Astrofall.Engine.Content;

namespace Astrofall.Bench;

/// <summary>Prints the game against its floors: physics step cost, cost against level length,
/// allocation in play and start-up.</summary>
public static class Table
{
    /// <summary>
    /// With quick set, the same rows come from fewer frames and start-up rounds; only the window
    /// benchmark keeps its fixed length.
    /// </summary>
    public static void Print(bool quick, TextWriter output)
    {
        string content = ContentCatalog.FindRoot();
        string levels = Path.Combine(content, "levels");
        // The process id keeps two runs at the same time out of each other's folder.
        string scratch = Path.Combine(Path.GetTempPath(), "astrofall-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(scratch);
        int stepFrames = quick ? 600 : 2500, allocFrames = quick ? 1000 : 5000, stackFrames = quick ? 600 : 1500;
        // TryGetSwitch returns false when the switch is not set, and the line then reports true,
        // the runtime's default.
        output.WriteLine($"Release build: {!typeof(Table).Assembly.IsDebugBuild()}, tiered compilation: {(AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out bool tiered) ? tiered : true)}, server GC: {GCSettings.IsServerGC}");
        output.WriteLine();
        output.WriteLine("| measure | game | floor | ratio | goal |");
        output.WriteLine("|---|---|---|---|---|");
        try
        {
            // With tiered compilation off every method is compiled at its first call: a level played
            // once beforehand keeps first calls out of the measured blocks (they dominated a short run).
            foreach (int level in new[] { 9, 10 }) PlayBenchmarks.WarmUp(new LevelPlay(level), 150);
            foreach (var (level, goal) in new[] { (9, 1.5), (10, 1.3) })
            {
                // A fresh LevelPlay, so the measured run doesn't start where the warm-up stopped.
                var cost = PlayBenchmarks.MeasureSteps(new LevelPlay(level), stepFrames);
                output.WriteLine($"| level_{level:00}, µs per 0.02 s step ({cost.Bodies} bodies, {cost.Fixtures} fixtures, up to {cost.MostContacts} contacts) | {cost.GameMicros:0.0} | {cost.FloorMicros:0.0} (bare library world) | {cost.Ratio:0.00}x | <= {goal}x |");
            }

            PrintStacked(levels, scratch, stackFrames, output);

            foreach (int level in new[] { 9, 10 })
            {
                var a = PlayBenchmarks.MeasureAllocation(level, allocFrames);
                output.WriteLine($"| level_{level:00}, bytes allocated per frame of steered play over {a.Frames} frames, after one play of the level ({a.AllocatingFrames} frames allocate; GCs gen0/1/2: {a.Gen0}/{a.Gen1}/{a.Gen2}; {a.Restarts} restarts of the level) | {a.BytesPerFrame:0.##} | {a.FloorBytesPerFrame:0.##} (the bare library world's own, per frame) | | 0 |");
            }

            var window = WindowFrameBenchmark.Run(9);
            // The pattern doesn't match null, which Run returns when DISPLAY is unset or empty, so
            // the else branch prints the row without figures.
            if (window is var (w, b))
                output.WriteLine($"| level_09 in play in a 540 x 960 window, ms of window work per frame (tick, draw, show; median) | {w:0.00} | {b:0.00} (bare Raylib-cs scene drawing the same sprites and texts) | {w / b:0.00}x | |");
            else output.WriteLine("| window work per frame | not measured: no display (run under xvfb-run) | | | |");

            // Takes the repository root, the parent of content, because the projects are built
            // from there. Odd round counts give the median a true middle run: index 1 of 3, or 3
            // of 7.
            var startup = StartupBenchmark.Run(Path.GetDirectoryName(content)!, scratch, quick ? 3 : 7);
            if (startup is var (shipped, built, bare))
            {
                output.WriteLine($"| start-up to first frame in the window, seconds (published with ReadyToRun, as the release archives ship it) | {shipped.Seconds:0.000} | {bare.Seconds:0.000} (bare Raylib-cs window) | {shipped.Seconds / bare.Seconds:0.00}x | <= 2x |");
                output.WriteLine($"| start-up, peak memory MiB (published) | {shipped.MiB:0} | {bare.MiB:0} | {shipped.MiB / bare.MiB:0.00}x | <= 1.5x |");
                output.WriteLine($"| start-up of the plain Release build (no ReadyToRun), seconds / MiB | {built.Seconds:0.000} / {built.MiB:0} | {bare.Seconds:0.000} / {bare.MiB:0} | {built.Seconds / bare.Seconds:0.00}x / {built.MiB / bare.MiB:0.00}x | |");
                output.WriteLine($"| the whole one-frame run to exit, seconds (published) | {shipped.WholeSeconds:0.000} | {bare.WholeSeconds:0.000} | {shipped.WholeSeconds / bare.WholeSeconds:0.00}x | |");
            }
            else output.WriteLine("| start-up | not measured: no display (run under xvfb-run) | | | |");
        }
        finally
        {
            // Runs after an exception too. The published game lies outside this folder, in the
            // bench project's obj, and stays.
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>The rows of level_09 and level_10 stacked 4x and 16x, each in one level file of the
    /// same format, against the same file with one copy.</summary>
    public static void PrintStacked(string levels, string scratch, int frames, TextWriter output)
    {
        // The lengths only feed the row's label: 82 units stacked 4x print as 328.
        foreach (var (level, length) in new[] { (9, 82), (10, 96) })
        {
            var stacked = new Dictionary<int, PlayBenchmarks.StepCost>();
            // The single copy also goes through StackedLevels.Write, so all three files have the
            // same form and differ in length alone.
            foreach (int copies in new[] { 1, 4, 16 })
            {
                string folder = StackedLevels.Write(Path.Combine(levels, $"level_{level:00}.tmj"), copies, scratch);
                // Write names its only level level_00.tmj, hence level 0 of that folder.
                stacked[copies] = PlayBenchmarks.MeasureSteps(new LevelPlay(0, folder), frames);
            }
            // Both goals allow 12.5% above linear growth: 4.5 / 4 = 18 / 16 = 1.125. The floor
            // column here holds the game's own 1x cost, not the bare library's.
            foreach (var (copies, goal) in new[] { (4, 4.5), (16, 18.0) })
                output.WriteLine($"| level_{level:00} stacked {copies}x ({length * copies} units), µs per step ({stacked[copies].Bodies} bodies; library step {stacked[copies].FloorMicros:0.0} vs {stacked[1].FloorMicros:0.0}) | {stacked[copies].GameMicros:0.0} | {stacked[1].GameMicros:0.0} (1x) | {stacked[copies].GameMicros / stacked[1].GameMicros:0.00}x | <= {goal}x (linear) |");
        }
    }

    /// <summary>
    /// True only when a DebuggableAttribute turns the JIT optimizer off; an assembly without the
    /// attribute counts as a Release build.
    /// </summary>
    private static bool IsDebugBuild(this System.Reflection.Assembly assembly) =>
        assembly.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false) is [System.Diagnostics.DebuggableAttribute { IsJITOptimizerDisabled: true }];
}
