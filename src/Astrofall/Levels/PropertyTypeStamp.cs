using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Astrofall.Levels;

/// <summary>
/// The add-propertytypes command: gives every enum field of the level files the
/// <c>propertytype</c> its class declares in the Tiled project (<c>objecttypes.json</c> beside the
/// maps), so that Tiled offers the field as a drop-down list of members instead of free text. It
/// changes nothing else in a file (a file already stamped is left byte for byte as it is), so it
/// can run again after any tool has rewritten the maps.
/// </summary>
public static class PropertyTypeStamp
{
    public const string USAGE = "usage: add-propertytypes [LEVELS_DIR | LEVEL_FILE.tmj]...\n" +
        "  Adds the Tiled project's enum type (\"propertytype\") to every enum field of the level files\n" +
        "  (content/levels when none is given), from objecttypes.json beside them.";

    private static readonly JsonSerializerOptions WRITE = new()
    {
        WriteIndented = true,
        IndentSize = 1,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var targets = new List<string>();
        foreach (var arg in args)
        {
            if (arg is "-h" or "--help") { output.WriteLine(USAGE); return 0; }
            if (arg.StartsWith('-')) { errors.WriteLine($"add-propertytypes: unknown option '{LevelProblem.Shown(arg)}'\n{USAGE}"); return 2; }
            targets.Add(arg);
        }
        if (targets.Count == 0) targets.Add(LevelChecker.DEFAULT_DIRECTORY);
        var files = new List<string>();
        foreach (var target in targets)
        {
            if (Directory.Exists(target)) files.AddRange(Directory.GetFiles(target, TiledLevelLoader.LEVEL_FILE_PATTERN).Order(StringComparer.Ordinal));
            else if (File.Exists(target) && target.EndsWith(".tmj", StringComparison.OrdinalIgnoreCase)) files.Add(target);
            else { errors.WriteLine($"add-propertytypes: no folder or .tmj level file '{LevelProblem.Shown(target)}'\n{USAGE}"); return 2; }
        }
        int failed = 0;
        foreach (var file in files)
        {
            var types = EnumFields(Path.GetDirectoryName(Path.GetFullPath(file))!);
            try
            {
                var text = File.ReadAllText(file);
                var stamped = Stamp(text, types, out int added);
                if (added == 0) continue;
                // Written whole, then moved over the old file: a crash leaves either version, never half.
                var temporary = file + ".stamping";
                File.WriteAllText(temporary, stamped);
                File.Move(temporary, file, overwrite: true);
                output.WriteLine($"{Path.GetFileName(file)}: {added} field(s) given their enum type");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                errors.WriteLine($"{Path.GetFileName(file)}: left as it is ({LevelProblem.OneLine(e.Message)})");
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>(class, field) → enum type, as the project's object types declare them.</summary>
    public static Dictionary<(string Class, string Field), string> EnumFields(string levelsDirectory)
    {
        var result = new Dictionary<(string, string), string>();
        var path = Path.Combine(levelsDirectory, TiledObjectTypes.FILE_NAME);
        if (!File.Exists(path)) return result;
        var root = JsonNode.Parse(File.ReadAllText(path)) as JsonArray;
        foreach (var type in root ?? [])
        {
            if ((string?)type?["name"] is not { } className || type["properties"] is not JsonArray props) continue;
            foreach (var p in props)
                if ((string?)p?["name"] is { } field && (string?)p["propertytype"] is { } enumName)
                    result[(className, field)] = enumName;
        }
        return result;
    }

    /// <summary>The map <paramref name="text"/> with the enum type added to each enum field that has
    /// none; <paramref name="added"/> counts them (0: the text comes back unchanged).</summary>
    public static string Stamp(string text, IReadOnlyDictionary<(string Class, string Field), string> enumFields, out int added)
    {
        added = 0;
        var map = JsonNode.Parse(text)!;
        foreach (var layer in map["layers"] as JsonArray ?? [])
            foreach (var obj in layer?["objects"] as JsonArray ?? [])
            {
                string className = (string?)obj?["class"] ?? (string?)obj?["type"] ?? "";
                if (obj?["properties"] is not JsonArray props) continue;
                foreach (var p in props)
                {
                    if (p is not JsonObject property || property.ContainsKey("propertytype")) continue;
                    if ((string?)property["name"] is not { } field || !enumFields.TryGetValue((className, field), out var enumName)) continue;
                    // Where Tiled puts it: right after the name.
                    var entries = property.ToList();
                    property.Clear();
                    foreach (var (key, value) in entries)
                    {
                        property[key] = value;
                        if (key == "name") property["propertytype"] = enumName;
                    }
                    added++;
                }
            }
        if (added == 0) return text;
        var written = map.ToJsonString(WRITE);
        return text.EndsWith('\n') ? written + "\n" : written;
    }
}
