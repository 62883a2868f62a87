using System.Text.Json;

namespace Astrofall.Levels;

/// <summary>The image-collection tilesets of a map: which picture a tile object's gid shows. The
/// picture's file name without extension is the sprite name (../art/planet_moon.png is "planet_moon").</summary>
public sealed class TiledTilesets
{
    /// <summary>One tile: the sprite it shows, and the class and properties it gives an object placed
    /// from it that does not set its own (Tiled shows them on the object, greyed, and saves none).</summary>
    public sealed record Tile(string Sprite, string Class, IReadOnlyList<TiledProperties.Default> Properties);

    private readonly List<(uint FirstGid, Dictionary<uint, Tile> Images)> m_sets = new();

    /// <summary>Reads the file at a full path if it may be read at all (inside content/).</summary>
    public delegate bool FileReader(string fullPath, out string text, out string error);

    public static bool TryRead(JsonElement map, string mapDirectory, ProblemSink sink, FileReader read, out TiledTilesets tilesets)
    {
        tilesets = new TiledTilesets();
        // A map without the list is valid: the result stays empty and SpriteNameOf gives null for
        // every gid.
        if (!map.TryGetProperty("tilesets", out var list)) return true;
        if (list.ValueKind != JsonValueKind.Array) { sink.Add("map", "tilesets", "not a list"); return false; }
        foreach (var entry in list.EnumerateArray())
        {
            // The kind checks come first because TryGetProperty and TryGetUInt32 throw on an
            // element of the wrong kind. With zero refused here, gid 0 lies below every set and
            // shows nothing.
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("firstgid", out var first) || first.ValueKind != JsonValueKind.Number
                || !first.TryGetUInt32(out uint firstGid) || firstGid == 0)
            {
                sink.Add("map", "tilesets", "a tileset without a valid firstgid");
                return false;
            }
            if (entry.TryGetProperty("source", out var source))
            {
                if (!TryReadExternal(source, mapDirectory, sink, read, out var images)) return false;
                tilesets.m_sets.Add((firstGid, images));
            }
            else if (TryReadTiles(entry, "map", sink, out var images)) tilesets.m_sets.Add((firstGid, images));
            else return false;
        }
        tilesets.m_sets.Sort(static (a, b) => a.FirstGid.CompareTo(b.FirstGid));
        return true;
    }

    /// <summary>The sprite name a gid shows, or null for a gid no tileset has.</summary>
    public string? SpriteNameOf(uint gid) => TileOf(gid)?.Sprite;

    /// <summary>The tile a gid shows, or null for a gid no tileset has.</summary>
    public Tile? TileOf(uint gid)
    {
        for (int i = m_sets.Count - 1; i >= 0; i--)
        {
            if (gid < m_sets[i].FirstGid) continue;
            return m_sets[i].Images.TryGetValue(gid - m_sets[i].FirstGid, out var tile) ? tile : null;
        }
        return null;
    }

    private static bool TryReadExternal(JsonElement source, string mapDirectory, ProblemSink sink, FileReader read, out Dictionary<uint, Tile> images)
    {
        images = new Dictionary<uint, Tile>();
        var relative = source.ValueKind == JsonValueKind.String ? source.GetString()! : "";
        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains('\0') || Path.IsPathRooted(relative))
        {
            sink.Add("map", "tilesets.source", $"'{LevelProblem.Shown(relative)}' is not a relative path written with '/'");
            return false;
        }
        // Relative to the map, like Tiled; the file must still lie inside content/.
        if (!read(Path.GetFullPath(Path.Combine(mapDirectory, relative)), out var text, out var error))
        {
            sink.Add("map", "tilesets.source", $"tileset '{LevelProblem.Shown(relative)}' refused: {error}");
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            return TryReadTiles(doc.RootElement, LevelProblem.Shown(relative), sink, out images);
        }
        catch (JsonException e)
        {
            sink.Add("map", "tilesets.source", $"tileset '{LevelProblem.Shown(relative)}': {LevelProblem.JsonError(e)}");
        }
        return false;
    }

    private static bool TryReadTiles(JsonElement tileset, string where, ProblemSink sink, out Dictionary<uint, Tile> images)
    {
        images = new Dictionary<uint, Tile>();
        if (tileset.ValueKind != JsonValueKind.Object || !tileset.TryGetProperty("tiles", out var tiles) || tiles.ValueKind != JsonValueKind.Array)
        {
            sink.Add(where, "tiles", "not an image-collection tileset (no list of tiles)");
            return false;
        }
        foreach (var tile in tiles.EnumerateArray())
        {
            if (tile.ValueKind != JsonValueKind.Object
                || !tile.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetUInt32(out uint tileId)
                || !tile.TryGetProperty("image", out var image) || image.ValueKind != JsonValueKind.String)
            {
                sink.Add(where, "tiles", "a tile without an id and an image");
                return false;
            }
            // Tiled 1.8 writes a tile's class as "type", later versions as "class".
            string cls = tile.TryGetProperty("class", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString()!
                : tile.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
            var properties = new List<TiledProperties.Default>();
            if (tile.TryGetProperty("properties", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var p in list.EnumerateArray())
                    if (p.ValueKind == JsonValueKind.Object && p.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                        && p.TryGetProperty("value", out var v))
                        properties.Add(new TiledProperties.Default(n.GetString()!,
                            p.TryGetProperty("type", out var pt) && pt.ValueKind == JsonValueKind.String ? pt.GetString()! : "string", v.Clone()));
            images[tileId] = new Tile(Path.GetFileNameWithoutExtension(image.GetString()!), cls, properties);
        }
        return true;
    }
}
