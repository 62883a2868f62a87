using System.Text.Json;

namespace Astrofall.Levels;

/// <summary>
/// The default properties of each object class, as the level folder's Tiled project declares them
/// in <c>objecttypes.json</c>. Tiled shows an object the defaults of its class and saves only the
/// properties a designer changed, so the loader fills in the rest from the same file: what the
/// designer sees in Tiled is what plays. A default of empty text means "not set" (the field's own
/// absence rule applies, e.g. a collectible's sprite is then its tile's picture).
/// </summary>
public sealed class TiledObjectTypes
{
    public const string FILE_NAME = "objecttypes.json";

    public static readonly TiledObjectTypes None = new(new Dictionary<string, List<TiledProperties.Default>>(StringComparer.Ordinal));

    private readonly Dictionary<string, List<TiledProperties.Default>> m_classes;

    private TiledObjectTypes(Dictionary<string, List<TiledProperties.Default>> classes) => m_classes = classes;

    /// <summary>The defaults of <paramref name="className"/>, or null when the project does not know it.</summary>
    public IReadOnlyList<TiledProperties.Default>? For(string className) =>
        m_classes.TryGetValue(className, out var list) ? list : null;

    /// <summary>Reads <c>objecttypes.json</c> beside the maps of <paramref name="directory"/>; no file
    /// means no defaults, a faulty one is reported (under its own name) and gives none.</summary>
    public static TiledObjectTypes Read(string directory, List<LevelProblem> problems, TiledTilesets.FileReader? read = null)
    {
        string path = Path.Combine(directory, FILE_NAME);
        if (!File.Exists(path)) return None;
        var sink = new ProblemSink(problems, FILE_NAME);
        // Through the loader's reader when given, so a link out of content/ is refused unread.
        try
        {
            string text;
            if (read != null)
            {
                if (!read(Path.GetFullPath(path), out text, out var error)) { sink.Add("file", "-", "refused: " + error); return None; }
            }
            else text = Engine.Storage.SafeFile.ReadAllText(path, Engine.Storage.FileKind.Content);
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                sink.Add("file", "-", "not a list of object types");
                return None;
            }
            var classes = new Dictionary<string, List<TiledProperties.Default>>(StringComparer.Ordinal);
            foreach (var type in doc.RootElement.EnumerateArray())
            {
                if (type.ValueKind != JsonValueKind.Object || !type.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String)
                {
                    sink.Add("type", "name", "an object type without a name");
                    continue;
                }
                string name = n.GetString()!;
                var defaults = new List<TiledProperties.Default>();
                if (type.TryGetProperty("properties", out var props) && props.ValueKind == JsonValueKind.Array)
                {
                    foreach (var p in props.EnumerateArray())
                    {
                        if (p.ValueKind != JsonValueKind.Object || !p.TryGetProperty("name", out var pn) || pn.ValueKind != JsonValueKind.String
                            || !p.TryGetProperty("value", out var value))
                        {
                            sink.Add($"type '{name}'", "properties", "a property without a name or a value");
                            continue;
                        }
                        if (value.ValueKind == JsonValueKind.String && value.GetString()!.Length == 0) continue;
                        string kind = p.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "string";
                        defaults.Add(new TiledProperties.Default(pn.GetString()!, kind, value.Clone()));
                    }
                }
                if (!classes.TryAdd(name, defaults)) sink.Add($"type '{name}'", "name", "declared twice");
            }
            return new TiledObjectTypes(classes);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            sink.Add("file", "-", $"cannot be read ({e.GetType().Name})");
            return None;
        }
    }
}
