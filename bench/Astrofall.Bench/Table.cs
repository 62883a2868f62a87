/*
 * Builds a Markdown table on the given writer by running each benchmark in turn and formatting a
 * row per result: game figure, floor, ratio, goal. Print drives it all, and its order matters: the
 * step rows run first because the window row reuses their floor cost, and the window benchmark
 * runs before start-up because it supplies the window size. Physics steps and allocation are
 * measured through PlayBenchmarks calls, while first-play figures come from a child process whose
 * printed lines are parsed and summed. Without a display the window and start-up rows say so and
 * the rest of the table still prints.
 */
using System.Runtime;
using Astrofall.Engine.Content;

namespace Astrofall.Bench;

/// <summary>Prints the game against its floors: physics step cost, cost against level length,
/// allocation in play and start-up.</summary>
public static class Table
{
    /// <summary>
    /// Rows are written as soon as they are measured, so a benchmark that throws leaves the earlier
    /// rows on the writer. The quick flag shortens the frame counts and start-up rounds, not the
    /// set of rows.
    /// </summary>
    public static void Print(bool quick, TextWriter output)
    {
        string content = ContentCatalog.FindRoot();
        string levels = Path.Combine(content, "levels");
        // The process id in the name keeps two benches running at once out of each other's stacked
        // level files.
        string scratch = Path.Combine(Path.GetTempPath(), "astrofall-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(scratch);
        int stepFrames = quick ? 600 : 2500, allocFrames = quick ? 1000 : 5000, stackFrames = quick ? 600 : 1500;
        // TryGetSwitch returns false when the setting is absent, and the runtime then tiers by
        // default, so absence is reported as true.
        output.WriteLine($"Release build: {!typeof(Table).Assembly.IsDebugBuild()}, tiered compilation: {(AppContext.TryGetSwitch("System.Runtime.TieredCompilation", out bool tiered) ? tiered : true)}, server GC: {GCSettings.IsServerGC}");
        output.WriteLine();
        output.WriteLine("| measure | game | floor | ratio | goal |");
        output.WriteLine("|---|---|---|---|---|");
        // Floor cost in µs per step, keyed by level. The window row reads level 9 with
        // GetValueOrDefault, so dropping 9 from the step loop would quietly count its physics as
        // zero.
        var stepFloors = new Dictionary<int, double>();
        try
        {
            // With tiered compilation off every method is compiled at its first call: a level played
            // once beforehand keeps first calls out of the measured blocks (they dominated a short run).
            foreach (int level in new[] { 9, 10 }) PlayBenchmarks.WarmUp(new LevelPlay(level), 150);
            foreach (int level in new[] { 9, 10 })
            {
                var cost = PlayBenchmarks.MeasureSteps(() => new LevelPlay(level), stepFrames);
                stepFloors[level] = cost.FloorMicros;
                output.WriteLine($"| level_{level:00}, µs per 0.02 s step of steered play, headless ({cost.Bodies} bodies, {cost.Fixtures} fixtures, {cost.MostContacts} contacts touching at a block's end; the floor's astro within {cost.CheckedDeviation:0.0e0} of the game's over the first {PlayBenchmarks.CheckSteps} steps, {cost.WorstDeviation:0.0e0} at worst in a block) | {cost.GameMicros:0.0} | {cost.FloorMicros:0.0} (bare library world driven as the game drives its own) | {cost.Ratio:0.00}x | <= 1.25x |");
            }

            PrintStacked(levels, scratch, stackFrames, output);

            foreach (int level in new[] { 9, 10 })
            {
                var a = PlayBenchmarks.MeasureAllocation(level, allocFrames);
                output.WriteLine($"| level_{level:00}, bytes allocated per frame of steered play over {a.Frames} frames, after one play of the level ({a.AllocatingFrames} frames allocate; GCs gen0/1/2: {a.Gen0}/{a.Gen1}/{a.Gen2}; {a.Restarts} restarts of the level) | {a.BytesPerFrame:0.##} | {a.FloorBytesPerFrame:0.##} (the bare library world's own, per frame) | | 0 |");
            }

            // The rows come from an iterator, so the child process starts, and any failure in it
            // throws, when this loop asks for the first row.
            foreach (var row in FirstPlayRows(quick ? 300 : 600)) output.WriteLine(row);

            // Null means no display. The size below then keeps its 540 x 960 default, otherwise it
            // takes the size the game's window really had.
            var window = WindowFrameBenchmark.Run(9);
            (int Width, int Height) size = (540, 960);
            if (window is { } w)
            {
                size = (w.Width, w.Height);
                // The bare scene steps no physics: its whole frame gets the driven floor's steps
                // (level_09's, from the row above) at the window's 60 frames to 50 steps a second.
                double physics = stepFloors.GetValueOrDefault(9) / 1000.0 * (50.0 / 60.0);
                // The game's tick is already subtracted from GameDraw, so this row is compared
                // with the bare scene without any physics added.
                output.WriteLine($"| level_09 in play in a {w.Width} x {w.Height} window, ms of drawing per frame (draw, show; median) | {w.GameDraw:0.00} | {w.Bare:0.00} (bare Raylib-cs scene drawing the same sprites and texts at the same pixels) | {w.GameDraw / w.Bare:0.00}x | <= 1.15x |");
                // Here the tick is included, so the floor gets its physics share too. A floor of
                // 120 µs per step gives 120 / 1000 * 50 / 60 = 0.1 ms per frame, printed as 100.0
                // µs.
                output.WriteLine($"| level_09 in play in the same window, ms of window work per whole frame (input, tick, draw, show; median; the tick alone {w.GameTick:0.000}) | {w.GameFrame:0.00} | {w.Bare + physics:0.00} (the bare scene's frame and the driven bare world's steps, {physics * 1000:0.0} µs) | {w.GameFrame / (w.Bare + physics):0.00}x | <= 1.15x |");
            }
            else output.WriteLine("| window work per frame | not measured: no display (run under xvfb-run) | | | |");

            // The folder holding content/ is taken as the repository root, below which the
            // start-up benchmark looks for the projects it publishes.
            var startup = StartupBenchmark.Run(Path.GetDirectoryName(content)!, quick ? 3 : 7, size, out string differences);
            // Taking the nullable tuple apart in the pattern also tests it for null, so a missing
            // display falls through to the else row.
            if (startup is var (shipped, built, bare))
            {
                string alike = differences.Length == 0 ? "runtime settings alike" : "runtime settings differ: " + differences;
                output.WriteLine($"| start-up to first frame in a {size.Width} x {size.Height} window, seconds (both published as the release publishes the game: self-contained, ReadyToRun; {alike}) | {shipped.Seconds:0.000} | {bare.Seconds:0.000} (bare Raylib-cs program, no engine) | {shipped.Seconds / bare.Seconds:0.00}x | <= 1.3x |");
                output.WriteLine($"| start-up, peak memory MiB (published) | {shipped.MiB:0} | {bare.MiB:0} | {shipped.MiB / bare.MiB:0.00}x | <= 1.3x |");
                output.WriteLine($"| start-up of the plain Release build (no ReadyToRun, started through dotnet), seconds / MiB | {built.Seconds:0.000} / {built.MiB:0} | {bare.Seconds:0.000} / {bare.MiB:0} | {built.Seconds / bare.Seconds:0.00}x / {built.MiB / bare.MiB:0.00}x | |");
                output.WriteLine($"| the whole one-frame run to exit, seconds (published) | {shipped.WholeSeconds:0.000} | {bare.WholeSeconds:0.000} | {shipped.WholeSeconds / bare.WholeSeconds:0.00}x | |");
            }
            else output.WriteLine("| start-up | not measured: no display (run under xvfb-run) | | | |");
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>The rows of level_09 and level_10 stacked 4x and 16x, each in one level file of the
    /// same format, against the same file with one copy, each measured over the same frames after
    /// the same warm-up, with every first call of the game's code made before any of them.</summary>
    public static void PrintStacked(string levels, string scratch, int frames, TextWriter output)
    {
        // The single copy must stay first: index 0 is both the level warmed up on and the baseline
        // the other rows are divided by.
        int[] copies = [1, 4, 16];
        foreach (var (level, length) in new[] { (9, 82), (10, 96) })
        {
            // ToArray writes all the level files here, before the warm-up; a lazy query would
            // write them again on each enumeration.
            var folders = copies.Select(k => StackedLevels.Write(Path.Combine(levels, $"level_{level:00}.tmj"), k, scratch)).ToArray();
            PlayBenchmarks.WarmUp(new LevelPlay(0, folders[0]), 150);
            var costs = folders.Select(f => PlayBenchmarks.MeasureSteps(() => new LevelPlay(0, f), frames)).ToArray();
            // Starts at 1 to skip the baseline. The ratio is game against game, not against the
            // floor, and the goal allows 12.5 % over linear growth: 4.5x for 4 copies, 18x for 16.
            for (int i = 1; i < copies.Length; i++)
                output.WriteLine($"| level_{level:00} stacked {copies[i]}x ({length * copies[i]} units), µs per step ({costs[i].Bodies} bodies; bare library world driven alike {costs[i].FloorMicros:0.0} vs {costs[0].FloorMicros:0.0}) | {costs[i].GameMicros:0.0} | {costs[0].GameMicros:0.0} (1x) | {costs[i].GameMicros / costs[0].GameMicros:0.00}x | <= {copies[i] * 1.125:0.#}x (linear) |");
        }
    }

    /// <summary>The first-play rows: the bench's own first-play command in a fresh process (nothing
    /// played before warms anything up), its lines summed for the shipped levels and the endless ones.</summary>
    private static IEnumerable<string> FirstPlayRows(int frames)
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { typeof(Table).Assembly.Location, FirstPlay.Command, frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "60" }) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        // Standard output is drained in the background while standard error is read here. Reading
        // one to its end before the other could leave the child blocked on a full pipe.
        var output = p.StandardOutput.ReadToEndAsync();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"'{FirstPlay.Command}' failed: {errors}");
        // "NAME: A of P frames allocate, T B in all, at most M B  ..."
        var line = new System.Text.RegularExpressions.Regex(@"^(?<name>.+): (?<a>\d+) of (?<p>\d+) frames allocate, (?<t>\d+) B in all, at most (?<m>\d+) B");
        // Keyed by whether the level is endless: false gathers the shipped levels, true the
        // endless ones.
        var sums = new Dictionary<bool, (int Levels, int Allocating, int Played, long Total, long Most, string MostIn)>();
        foreach (var text in output.Result.Split('\n'))
        {
            var m = line.Match(text.Trim());
            // Lines of any other shape are skipped, so a change to the child's wording empties the
            // sums and ends in the exception below.
            if (!m.Success) continue;
            bool endless = m.Groups["name"].Value.StartsWith("endless", StringComparison.Ordinal);
            // The "-" stays when no level allocates, because a name replaces it only on a strictly
            // larger peak; on a tie the earlier level is kept.
            var sum = sums.TryGetValue(endless, out var had) ? had : (Levels: 0, Allocating: 0, Played: 0, Total: 0L, Most: 0L, MostIn: "-");
            long most = long.Parse(m.Groups["m"].Value);
            sums[endless] = (sum.Levels + 1, sum.Allocating + int.Parse(m.Groups["a"].Value), sum.Played + int.Parse(m.Groups["p"].Value),
                sum.Total + long.Parse(m.Groups["t"].Value), Math.Max(sum.Most, most), most > sum.Most ? m.Groups["name"].Value : sum.MostIn);
        }
        foreach (bool endless in new[] { false, true })
        {
            if (!sums.TryGetValue(endless, out var s)) throw new InvalidOperationException($"'{FirstPlay.Command}' printed no {(endless ? "endless" : "shipped")} levels: {output.Result}");
            string what = endless ? "endless levels at depths 0-60" : "every shipped level";
            // The average weighs frames, not levels: 1200 B over 600 played frames prints 2. The
            // cast avoids integer division and Math.Max avoids dividing by zero.
            yield return $"| bytes allocated per frame of play from the first frame of the first play of {what}, in a fresh process, up to {frames} frames each ({s.Levels} levels, {s.Played} frames: {s.Allocating} allocate, {s.Total:N0} B in all, at most {s.Most:N0} B in one frame, {s.MostIn}) | {s.Total / (double)Math.Max(1, s.Played):0.##} | | | 0 |";
        }
    }

    /// <summary>
    /// The attribute's presence is not enough, since optimised assemblies can carry it too; the
    /// disabled optimiser is what counts as a debug build. Without the attribute the answer is
    /// false.
    /// </summary>
    private static bool IsDebugBuild(this System.Reflection.Assembly assembly) =>
        assembly.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false) is [System.Diagnostics.DebuggableAttribute { IsJITOptimizerDisabled: true }];
}
