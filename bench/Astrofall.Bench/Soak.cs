using Astrofall.Autoplay;

namespace Astrofall.Bench;

/// <summary>
/// The long-play soak: 1,100 levels of the shipped course with the steering player for each seed
/// (three by default), one after another (the game's controllers are single instances):
///   dotnet run -c Release --project bench/Astrofall.Bench -- soak [--side-by-side] [LEVELS [SEED...]]
/// (--side-by-side plays the seeds on threads of their own at once; the heap figures then count all of them).
/// Prints a line per seed and fails (exit code 1) on any exception, a frame over 1 s, or a heap
/// after a full collection at the end more than 1.25 times the heap at level 20.
/// </summary>
public static class Soak
{
    public const double MAX_FRAME_MS = 1000;
    public const double MAX_HEAP_GROWTH = 1.25;

    public static int Run(string[] args, TextWriter output)
    {
        bool sideBySide = args.Length > 0 && args[0] == "--side-by-side";
        if (sideBySide) args = args[1..];
        int levels = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 1100;
        var seeds = args.Length > 1 ? args[1..].Select(int.Parse).ToArray() : [11, 12, 13];
        var reports = sideBySide
            ? SoakRun.RunSideBySide(seeds, levels)
            : seeds.Select(seed => SoakRun.RunOnOwnThread(seed, levels, line => output.WriteLine("  " + line))).ToArray();
        bool ok = true;
        foreach (var report in reports)
        {
            int seed = report.Seed;
            output.WriteLine(report.Describe());
            bool fine = report.Exceptions == 0 && report.LongestFrameMs <= MAX_FRAME_MS
                        && (report.Levels < SoakRun.HEAP_BASELINE_LEVEL || report.HeapGrowth <= MAX_HEAP_GROWTH);
            if (!fine) output.WriteLine($"seed {seed}: FAILED");
            ok &= fine;
        }
        output.WriteLine(ok ? "soak: all seeds held" : "soak: FAILED");
        return ok ? 0 : 1;
    }
}
