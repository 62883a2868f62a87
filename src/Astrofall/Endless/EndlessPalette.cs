using System.Text.Json;

namespace Astrofall.Endless;

/// <summary>The pictures of the levels' tileset that the generator places: each picture's tile
/// (its gid in a map whose tileset starts at 1) and its pixel size.</summary>
public sealed class EndlessPalette
{
    public const string TILESET_NAME = "levels/astrofall.tsj";

    private readonly Dictionary<string, (int Gid, int Width, int Height)> m_tiles = new(StringComparer.Ordinal);

    /// <summary>Reads the image-collection tileset JSON (content/levels/astrofall.tsj).</summary>
    public EndlessPalette(string tilesetJson)
    {
        using var doc = JsonDocument.Parse(tilesetJson);
        foreach (var tile in doc.RootElement.GetProperty("tiles").EnumerateArray())
        {
            string name = Path.GetFileNameWithoutExtension(tile.GetProperty("image").GetString()!);
            m_tiles[name] = (tile.GetProperty("id").GetInt32() + 1, tile.GetProperty("imagewidth").GetInt32(), tile.GetProperty("imageheight").GetInt32());
        }
    }

    public int Gid(string sprite) => Tile(sprite).Gid;

    /// <summary>The height that keeps the picture's shape at <paramref name="width"/> pixels wide.</summary>
    public int HeightAt(string sprite, int width)
    {
        var t = Tile(sprite);
        return Math.Max(1, width * t.Height / t.Width);
    }

    private (int Gid, int Width, int Height) Tile(string sprite) =>
        m_tiles.TryGetValue(sprite, out var t) ? t : throw new KeyNotFoundException($"the level tileset has no picture '{sprite}'");
}
