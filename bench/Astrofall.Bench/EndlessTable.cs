using Astrofall.Endless;
using Astrofall.Engine.Content;

namespace Astrofall.Bench;

/// <summary>
/// What the endless generator lays against what its table asks for: over SEEDS seeds at depths
/// 0, 10, 30 and 60, the objects of each class per 10 units of course, planned and laid; the
/// deepest any obstacle reaches into a wall (as a share of its size); and how full the levels are
/// (objects per 10 units) beside the authored level 3. Generation only, no play. Prints a Markdown
/// table and returns 1 when a class is laid more than 25 % away from its plan, an obstacle reaches
/// into a wall by more than a tenth of its size, or depth 0 is emptier than level 3.
/// </summary>
public static class EndlessTable
{
    public const string Command = "endless-table";
    public static readonly int[] Depths = [0, 10, 30, 60];
    private const double TOLERANCE = 0.25, WALL_SHARE = 0.1;

    public static int Run(int seeds, TextWriter output)
    {
        var content = new ContentCatalog();
        var generator = new EndlessGenerator(new EndlessPalette(content.ReadText(EndlessPalette.TILESET_NAME)));
        var classes = Enum.GetValues<EndlessClass>();
        var laid = new double[Depths.Length, classes.Length];
        var worst = new (double Share, string What)[Depths.Length];
        var fullness = new double[Depths.Length];
        for (int d = 0; d < Depths.Length; d++)
        {
            double length = 0, objects = 0;
            for (int s = 0; s < seeds; s++)
            {
                int seed = EndlessCourse.FirstSeed(s + 1, Depths[d]);
                var census = EndlessCensus.Of(generator.Generate(seed, Depths[d]).ToJson());
                length += census.Length;
                objects += census.Objects;
                foreach (var c in classes) laid[d, (int)c] += census[c];
                if (census.WorstWallShare > worst[d].Share) worst[d] = (census.WorstWallShare, $"{census.WorstWallObject} of seed {seed}");
            }
            foreach (var c in classes) laid[d, (int)c] *= 10 / length;
            fullness[d] = objects * 10 / length;
        }
        double authored = EndlessCensus.Of(File.ReadAllText(Path.Combine(content.Root, "levels", "level_03.tmj"))).ObjectsPerTenUnits;

        bool ok = true;
        output.WriteLine($"Objects per 10 units of course over {seeds} seeds per depth, planned by the table / laid (`*` more than {TOLERANCE:0%} off):");
        output.WriteLine();
        output.Write("| class |");
        foreach (int depth in Depths) output.Write($" depth {depth} |");
        output.WriteLine();
        output.Write("|---|");
        foreach (int _ in Depths) output.Write("---|");
        output.WriteLine();
        foreach (var c in classes)
        {
            output.Write($"| {Words(c)} |");
            for (int d = 0; d < Depths.Length; d++)
            {
                double planned = new EndlessDifficulty(Depths[d]).PerTenUnitsMilli(c) / 1000.0;
                double got = laid[d, (int)c];
                bool off = planned == 0 ? got > 0 : Math.Abs(got / planned - 1) > TOLERANCE;
                ok &= !off;
                output.Write(planned == 0 && got == 0 ? " - |" : $" {planned:0.00} / {got:0.00}{(off ? " *" : "")} |");
            }
            output.WriteLine();
        }
        output.Write("| all objects (authored level 3: " + authored.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + ") |");
        for (int d = 0; d < Depths.Length; d++) output.Write($" {fullness[d]:0.00} |");
        output.WriteLine();
        output.Write("| deepest reach into a wall (share of size) |");
        for (int d = 0; d < Depths.Length; d++)
        {
            ok &= worst[d].Share <= WALL_SHARE;
            output.Write($" {worst[d].Share:0.000}{(worst[d].Share > WALL_SHARE ? " * " + worst[d].What : "")} |");
        }
        output.WriteLine();
        if (fullness[0] < authored)
        {
            ok = false;
            output.WriteLine($"depth 0 holds {fullness[0]:0.00} objects per 10 units, emptier than level 3 ({authored:0.00})");
        }
        output.WriteLine(ok ? "every class within its plan, no obstacle into a wall beyond a tenth of its size" : "OUT OF BOUNDS");
        return ok ? 0 : 1;
    }

    private static string Words(EndlessClass c) => c switch
    {
        EndlessClass.PlacedStars => "placed stars",
        EndlessClass.MovingPlanets => "moving planets",
        EndlessClass.PullingPlanets => "pulling planets",
        _ => c.ToString().ToLowerInvariant(),
    };
}
