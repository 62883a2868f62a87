using Astrofall.Engine.Content;

namespace Astrofall.Endless;

/// <summary>The --export-endless command: writes the endless level the game would play for a seed
/// and depth as a Tiled map file: the first seed from the given one on whose level passes every
/// check the worker makes, as the worker finds it, and it says which seed that was. Its tileset is
/// the game's own, named relative to the file, so the map opens in Tiled wherever it is saved and
/// loads in the game when saved among the level files.</summary>
public static class EndlessExport
{
    public static int Run(ContentCatalog content, int seed, int depth, string file, TextWriter output, TextWriter errors)
    {
        var fairness = new EndlessFairness(content.Root);
        var find = EndlessWorker.Search(fairness, seed, depth);
        if (find == null)
        {
            errors.WriteLine($"astrofall: no fair endless level at depth {depth} in the {EndlessWorker.MAX_SEEDS} seeds from {seed} on");
            return 1;
        }
        var level = find.Level;
        var map = fairness.Generator.Generate(level.Seed, level.Depth);
        var full = Path.GetFullPath(file);
        var folder = Path.GetDirectoryName(full)!;
        var tileset = Path.Combine(content.Root, "levels", "astrofall.tsj");
        map.TilesetSource = Path.GetRelativePath(folder, tileset).Replace('\\', '/');
        try
        {
            Directory.CreateDirectory(folder);
            Engine.Storage.SafeFile.WriteAtomically(full, map.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine(Engine.Core.LogExtensions.ForConsole($"astrofall: cannot write {file}: {Engine.Storage.SafeFile.Why(e)}"));
            return 1;
        }
        var theme = EndlessTheme.ForDepth(depth);
        string taken = find.Discarded == 0 ? "" : $" ({find.Discarded} seed(s) from {seed} discarded as unfair)";
        output.WriteLine($"wrote the endless level of seed {level.Seed} at depth {depth} ({theme.Name}, {map.HeightTiles} units){taken} to {file}");
        return 0;
    }
}
