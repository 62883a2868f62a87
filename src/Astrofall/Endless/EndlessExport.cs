using Astrofall.Engine.Content;

namespace Astrofall.Endless;

/// <summary>The --export-endless command: writes a generated level as a Tiled map file. Its
/// tileset is the game's own, named relative to the file, so the map opens in Tiled wherever it
/// is saved and loads in the game when saved among the level files.</summary>
public static class EndlessExport
{
    public static int Run(ContentCatalog content, int seed, int depth, string file, TextWriter output, TextWriter errors)
    {
        var map = new EndlessGenerator(new EndlessPalette(content.ReadText(EndlessPalette.TILESET_NAME))).Generate(seed, depth);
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
        output.WriteLine($"wrote the endless level of seed {seed} at depth {depth} ({theme.Name}, {map.HeightTiles} units) to {file}");
        return 0;
    }
}
