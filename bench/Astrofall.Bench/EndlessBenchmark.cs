using System.Diagnostics;
using Astrofall.Endless;

namespace Astrofall.Bench;

/// <summary>
/// The endless course's background work against the play it must keep ahead of: for each level,
/// the wall-clock time to generate and check candidates until one is fair, as a share of the
/// simulated seconds the steering player spent playing that level. Below 1 the next level is ready
/// before the current one is over, even on one core. Also the discard rate and why seeds failed.
/// </summary>
public static class EndlessBenchmark
{
    public const string Command = "endless";

    public static void Run(int levels, int threads, TextWriter output)
    {
        var rows = new (int Depth, int Tried, double Seconds, float Played, string? Why)[levels];
        var reasons = new System.Collections.Concurrent.ConcurrentBag<string>();
        int next = -1;
        var workers = new Thread[threads];
        for (int w = 0; w < threads; w++)
        {
            workers[w] = new Thread(() =>
            {
                var fairness = new EndlessFairness();
                for (int i = Interlocked.Increment(ref next); i < levels; i = Interlocked.Increment(ref next))
                {
                    int depth = i % 40;
                    var clock = Stopwatch.StartNew();
                    int tried = 0;
                    EndlessCheckedLevel level;
                    do
                    {
                        level = fairness.Check(1000 * i + tried, depth);
                        tried++;
                        if (!level.Fair) reasons.Add(level.Rejection!.Split(':')[0]);
                    } while (!level.Fair && tried < 50);
                    rows[i] = (depth, tried, clock.Elapsed.TotalSeconds, level.Steering.Seconds, level.Rejection);
                }
            });
            workers[w].Start();
        }
        foreach (var t in workers) t.Join();

        int candidates = 0, accepted = 0;
        double worst = 0, sumRatio = 0;
        foreach (var r in rows)
        {
            candidates += r.Tried;
            if (r.Why == null) accepted++;
            double ratio = r.Played > 0 ? r.Seconds / r.Played : double.PositiveInfinity;
            sumRatio += ratio;
            worst = Math.Max(worst, ratio);
        }
        output.WriteLine($"endless: {levels} levels (depths 0-39), {candidates} seeds generated, {candidates - accepted} discarded " +
                         $"({100.0 * (candidates - accepted) / candidates:0.0} %), {threads} thread(s)");
        output.WriteLine($"generation + checks / one level's simulated play: mean {sumRatio / levels:0.000}, worst {worst:0.000}");
        foreach (var g in reasons.GroupBy(r => r).OrderByDescending(g => g.Count()))
            output.WriteLine($"  discarded: {g.Count(),4}  {g.Key}");
    }
}
