using System.Globalization;
using System.Text.Json.Nodes;

namespace Astrofall.Bench;

/// <summary>Writes a shipped level repeated end to end into one level file of the same format (a
/// level k times as long with k times the objects), so the benchmark can tell whether a frame's
/// cost grows with level length. The tileset goes inline, so the file stands alone.</summary>
public static class StackedLevels
{
    /// <summary>Writes <paramref name="copies"/> copies of <paramref name="levelFile"/> as the only
    /// level of a fresh folder below <paramref name="scratch"/> and returns the folder.</summary>
    public static string Write(string levelFile, int copies, string scratch)
    {
        var map = JsonNode.Parse(File.ReadAllText(levelFile))!.AsObject();
        var folder = Path.Combine(scratch, $"{Path.GetFileNameWithoutExtension(levelFile)}_x{copies}");
        Directory.CreateDirectory(folder);

        InlineTilesets(map, Path.GetDirectoryName(levelFile)!);
        int tilesHigh = map["height"]!.GetValue<int>();
        float pixelsHigh = tilesHigh * map["tileheight"]!.GetValue<float>();
        map["height"] = tilesHigh * copies;
        foreach (var property in map["properties"]!.AsArray())
        {
            string name = property!["name"]!.GetValue<string>();
            if (name is "m_levelLenght") property["value"] = property["value"]!.GetValue<float>() * copies;
            else if (name is "m_numStars") property["value"] = property["value"]!.GetValue<int>() * copies;
            else if (name is "m_colorPoints") property["value"] = StretchColourPoints(property["value"]!.GetValue<string>(), copies);
        }

        int nextId = 1, chain = 0;
        foreach (var layer in map["layers"]!.AsArray())
        {
            var objects = layer!["objects"]!.AsArray();
            var stacked = new JsonArray();
            for (int copy = 0; copy < copies; copy++)
            {
                foreach (var o in objects)
                {
                    string name = o!["name"]?.GetValue<string>() ?? "";
                    if (copy > 0 && name == "Player") continue; // one start marker
                    var clone = o.DeepClone().AsObject();
                    clone["id"] = nextId++;
                    clone["y"] = o["y"]!.GetValue<float>() + copy * pixelsHigh;
                    if (clone["type"]?.GetValue<string>() == "SplineData") clone["name"] = "Chain" + chain++;
                    else if (copy > 0 && name.Length > 0) clone["name"] = name + "_" + copy.ToString(CultureInfo.InvariantCulture);
                    stacked.Add(clone);
                }
            }
            layer["objects"] = stacked;
        }
        map["nextobjectid"] = nextId;
        File.WriteAllText(Path.Combine(folder, "level_00.tmj"), map.ToJsonString());
        return folder;
    }

    private static void InlineTilesets(JsonObject map, string levelDirectory)
    {
        var inline = new JsonArray();
        foreach (var entry in map["tilesets"]!.AsArray())
        {
            var source = entry!["source"]?.GetValue<string>();
            if (source == null) { inline.Add(entry.DeepClone()); continue; }
            var tileset = JsonNode.Parse(File.ReadAllText(Path.Combine(levelDirectory, source)))!.AsObject();
            tileset["firstgid"] = entry["firstgid"]!.GetValue<int>();
            inline.Add(tileset);
        }
        map["tilesets"] = inline;
    }

    private static string StretchColourPoints(string points, int copies)
    {
        var parts = points.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            var bits = parts[i].Split(' ', 2);
            float at = float.Parse(bits[0], CultureInfo.InvariantCulture) * copies;
            parts[i] = at.ToString(CultureInfo.InvariantCulture) + " " + bits[1];
        }
        return string.Join("; ", parts);
    }
}
