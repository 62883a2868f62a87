using System.Globalization;
using Astrofall.Autoplay;
using Astrofall.Endless;
using Astrofall.Engine.Content;

namespace Astrofall.Bench;

/// <summary>
/// How hard the endless course is at each depth, for the players of the course's own measure: for
/// LEVELS accepted levels at each of depths 0, 10, 20, 30, 45 and 60 (found as the worker finds
/// them), the steering player's margin in the check that accepted it, the passive player's eaten
/// share of the needed stars (worst level), and each lag group's pass rate and mean margin over the
/// population's runs. Prints a Markdown table.
/// </summary>
public static class EndlessRise
{
    public const string Command = "endless-rise";
    public static readonly int[] Depths = [0, 10, 20, 30, 45, 60];

    public static int Run(int levels, TextWriter output, int[]? depths = null)
    {
        var c = CultureInfo.InvariantCulture;
        var content = new ContentCatalog();
        string folder = Path.Combine(content.Root, "levels");
        var population = new PlayerPopulation();
        output.Write($"{levels} accepted level(s) per depth; margin = (eaten - needed) / total\n\n| depth | steering margin | passive eaten / needed (worst) |");
        foreach (var lag in PlayerPopulation.LAGS) output.Write(string.Create(c, $" lag {lag:0.0} s: pass, margin |"));
        output.Write("\n|---|---|---|");
        foreach (var _ in PlayerPopulation.LAGS) output.Write("---|");
        output.WriteLine();
        foreach (int depth in depths ?? Depths)
        {
            var fairness = new EndlessFairness();
            double steering = 0, passiveWorst = 0;
            var pass = new double[PlayerPopulation.LAGS.Length];
            var margin = new double[PlayerPopulation.LAGS.Length];
            for (int k = 0; k < levels; k++)
            {
                var find = EndlessWorker.Search(fairness, EndlessCourse.FirstSeed(k + 1, depth), depth)!;
                var level = find.Level;
                steering += (level.Steering.Eaten - level.Steering.Needed) / (double)Math.Max(1, level.Steering.Total);
                passiveWorst = Math.Max(passiveWorst, level.Passive.Eaten / (double)Math.Max(1, level.Passive.Needed));
                string path = Path.Combine(folder, EndlessCheckedLevel.NameOf(level.Seed, depth) + ".tmj");
                var row = population.Measure(PlayerPopulation.Map(level.MapJson, path), [0])[0];
                for (int g = 0; g < row.Groups.Count; g++)
                {
                    pass[g] += row.Groups[g].PassRate;
                    margin[g] += row.Groups[g].MeanMargin;
                }
            }
            output.Write(string.Create(c, $"| {depth} | {steering / levels:0.00} | {passiveWorst:0.00} |"));
            for (int g = 0; g < pass.Length; g++) output.Write(string.Create(c, $" {pass[g] / levels:0.00}, {margin[g] / levels:+0.00;-0.00;0.00} |"));
            output.WriteLine();
        }
        return 0;
    }
}
