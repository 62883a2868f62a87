using System.Text.Json.Nodes;

namespace Astrofall.Tests.Levels;

/// <summary>Writes edited copies of a fixture level into a scratch folder beside a copy of the
/// tileset, so that the copies resolve exactly as the original does.</summary>
sealed class BrokenLevelFiles : IDisposable
{
    public BrokenLevelFiles()
    {
        Directory = Path.Combine(Path.GetTempPath(), "astrofall-levels-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        File.Copy(Path.Combine(TestContent.ContentDir, "levels", "astrofall.tsj"), Path.Combine(Directory, "astrofall.tsj"));
    }

    public string Directory { get; }

    /// <summary>The fixture's text with its tileset pointing at the copy beside it.</summary>
    public static string FixtureText(string fixture) =>
        File.ReadAllText(fixture).Replace("../../../../content/levels/astrofall.tsj", "astrofall.tsj");

    public string Write(string fileName, string text)
    {
        var path = Path.Combine(Directory, fileName);
        File.WriteAllText(path, text);
        return path;
    }

    public string WriteEdited(string fileName, string fixture, Action<JsonNode> edit)
    {
        var root = JsonNode.Parse(FixtureText(fixture))!;
        edit(root);
        return Write(fileName, root.ToJsonString());
    }

    public void Dispose()
    {
        try { System.IO.Directory.Delete(Directory, recursive: true); } catch (IOException) { }
    }

    // ---------------------------------------------------------------- edits

    public static JsonObject Object(JsonNode map, string name)
    {
        foreach (var layer in map["layers"]!.AsArray())
            foreach (var o in layer!["objects"]!.AsArray())
                if ((string?)o!["name"] == name) return o.AsObject();
        throw new ArgumentException($"no object {name}");
    }

    public static void SetProperty(JsonNode owner, string name, string type, JsonNode? value)
    {
        var list = owner["properties"] as JsonArray;
        if (list == null) owner.AsObject()["properties"] = list = new JsonArray();
        foreach (var p in list)
            if ((string?)p!["name"] == name) { p["type"] = type; p["value"] = value; return; }
        list.Add(new JsonObject { ["name"] = name, ["type"] = type, ["value"] = value });
    }

    /// <summary>The map made <paramref name="length"/> units long with nothing in it but the astro,
    /// three units in from the top in the middle, and <paramref name="stars"/> stars to eat.</summary>
    public static void EmptyLevel(JsonNode map, int length, int stars)
    {
        map["height"] = length;
        SetProperty(map, "m_levelLenght", "float", (float)length);
        SetProperty(map, "m_numStars", "int", stars);
        foreach (var layer in map["layers"]!.AsArray())
        {
            var objects = layer!["objects"]!.AsArray();
            for (int i = objects.Count - 1; i >= 0; i--)
                if ((string?)objects[i]!["name"] != "Player") objects.RemoveAt(i);
        }
        Object(map, "Player")["x"] = 300;
        Object(map, "Player")["y"] = 300;
    }

    public static void RemoveProperty(JsonNode owner, string name)
    {
        var list = owner["properties"]!.AsArray();
        for (int i = 0; i < list.Count; i++)
            if ((string?)list[i]!["name"] == name) { list.RemoveAt(i); return; }
    }
}
