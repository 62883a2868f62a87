/*
 * Turns the "tilesets" list of a parsed map into tables from tile id to sprite name, then answers
 * gid lookups from them. TryRead walks the entries; the tiles come either from the entry itself
 * or, through the caller's reader, from a JSON file named by "source", and both routes end in
 * TryReadTiles. The first problem is reported to the sink and ends the whole read with false.
 * SpriteNameOf depends on the sort that TryRead does last, so use the result only after it
 * returned true.
 */
using System.Text.Json;

namespace Astrofall.Levels;

/// <summary>The image-collection tilesets of a map: which picture a tile object's gid shows. The
/// picture's file name without extension is the sprite name (../art/planet_moon.png is "planet_moon").</summary>
public sealed class TiledTilesets
{
    /// <summary>
    /// Image keys are local to their set: gid minus FirstGid.
    /// </summary>
    private readonly List<(uint FirstGid, Dictionary<uint, string> Images)> m_sets = new();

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
    public string? SpriteNameOf(uint gid)
    {
        // Searches from the highest FirstGid down, so the first set not above the gid owns it.
        // With sets at 1 and 10, gid 12 is id 2 of the second and gid 7 is id 6 of the first. An
        // id missing there gives null; lower sets are not tried.
        for (int i = m_sets.Count - 1; i >= 0; i--)
        {
            if (gid < m_sets[i].FirstGid) continue;
            return m_sets[i].Images.TryGetValue(gid - m_sets[i].FirstGid, out var name) ? name : null;
        }
        return null;
    }

    private static bool TryReadExternal(JsonElement source, string mapDirectory, ProblemSink sink, FileReader read, out Dictionary<uint, string> images)
    {
        images = new Dictionary<uint, string>();
        var relative = source.ValueKind == JsonValueKind.String ? source.GetString()! : "";
        // A rooted path would make Path.Combine drop the map's directory, and a null character
        // would make GetFullPath throw. A ".." passes here, so the reader has to judge the full
        // path.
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

    private static bool TryReadTiles(JsonElement tileset, string where, ProblemSink sink, out Dictionary<uint, string> images)
    {
        images = new Dictionary<uint, string>();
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
            // Ids may have gaps, and a repeated id keeps its last image.
            images[tileId] = Path.GetFileNameWithoutExtension(image.GetString()!);
        }
        return true;
    }
}
