/*
 * Turns a template path found on a map object into the values that object inherits.
 * TiledObject.TryRead calls Get with the path; Get resolves it against the map's directory,
 * answers from its cache when it can, and otherwise has Read fetch the text through the reader and
 * parse the XML. Read also follows a tile object's gid into the template's own tileset, for the
 * picture, class and properties the tile supplies. Property values end up as JSON elements, so
 * TiledProperties can check them just as it checks those saved in a map. A detected fault gives
 * null plus an error text, which TryRead reports against the object.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Xml;

namespace Astrofall.Levels;

/// <summary>
/// Tiled's object templates (<c>.tx</c>): an object placed from a template is saved in the map as
/// the template's path plus only what was changed on it, so the loader reads the template for the
/// rest, as Tiled shows it: class, name, box, picture, points and properties. Templates are read
/// through the loader's reader, so one outside content/ (or the level folder) is refused unread.
/// </summary>
public sealed class TiledTemplates
{
    /// <summary>One template's object.</summary>
    public sealed class Template
    {
        public string? Name, Class;
        /// <summary>
        /// Null when the attribute is absent or is not a finite number; TiledObject then takes 0
        /// unless the object has its own size.
        /// </summary>
        public float? Width, Height;
        /// <summary>The sprite the template's tile shows, when it is a tile object.</summary>
        public string? TileSprite;
        public bool IsPoint;
        public List<Vector2>? Polyline;
        /// <summary>
        /// Order matters: TiledProperties keeps the first entry of a name, so the template's values
        /// must come before those added from its tile.
        /// </summary>
        public List<TiledProperties.Default> Properties = new();
    }

    /// <summary>
    /// Keyed by full path; a null value records a template that already failed. Objects placed from
    /// the same template share one instance, so callers must not alter it: TiledObject copies
    /// Polyline before keeping it.
    /// </summary>
    private readonly Dictionary<string, Template?> m_read = new(StringComparer.Ordinal);
    private readonly string m_mapDirectory;
    private readonly TiledTilesets.FileReader m_reader;

    public TiledTemplates(string mapDirectory, TiledTilesets.FileReader reader)
    {
        m_mapDirectory = mapDirectory;
        m_reader = reader;
    }

    /// <summary>The template at <paramref name="relative"/> (to the map), or null with its problem in <paramref name="error"/>.</summary>
    public Template? Get(string relative, out string error)
    {
        error = "";
        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains('\0') || Path.IsPathRooted(relative))
        {
            error = $"'{LevelProblem.Shown(relative)}' is not a relative path written with '/'";
            return null;
        }
        // Collapses "." and ".." so that different spellings of one path share a cache entry. A
        // path may still climb out of the map's directory here; refusing it is left to the reader.
        string full = Path.GetFullPath(Path.Combine(m_mapDirectory, relative));
        if (m_read.TryGetValue(full, out var known))
        {
            // The first request returned the detailed reason, so later objects using the same
            // template only refer back to it.
            if (known == null) error = $"template '{LevelProblem.Shown(relative)}' cannot be used (said above)";
            return known;
        }
        var template = Read(full, relative, out error);
        // Failures are stored too, which keeps a bad template from being read and parsed again for
        // each object that uses it.
        m_read[full] = template;
        return template;
    }

    private Template? Read(string full, string relative, out string error)
    {
        if (!m_reader(full, out var text, out var why))
        {
            error = $"template '{LevelProblem.Shown(relative)}' refused: {why}";
            return null;
        }
        try
        {
            // With no resolver and DTDs prohibited, parsing fetches nothing beyond the given text.
            // A document with a DOCTYPE throws XmlException and is reported below as invalid XML.
            var doc = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
                doc.Load(reader);
            var root = doc.DocumentElement;
            var obj = root?.SelectSingleNode("object") as XmlElement;
            if (root?.Name != "template" || obj == null)
            {
                error = $"template '{LevelProblem.Shown(relative)}' holds no object";
                return null;
            }
            var t = new Template
            {
                Name = obj.GetAttributeNode("name")?.Value,
                // Tiled 1.8 writes the class as "type", later versions as "class".
                Class = obj.GetAttributeNode("class")?.Value ?? obj.GetAttributeNode("type")?.Value,
                Width = Number(obj, "width"),
                Height = Number(obj, "height"),
                IsPoint = obj.SelectSingleNode("point") != null,
            };
            // Polyline stays null without a polyline element, but becomes an empty list when its
            // points are blank. The difference counts, since TiledObject.CentrePixels tests for
            // null.
            if (obj.SelectSingleNode("polyline") is XmlElement line && !TryPoints(line.GetAttribute("points"), out t.Polyline))
            {
                error = $"template '{LevelProblem.Shown(relative)}': its polyline's points do not read as \"x,y x,y\"";
                return null;
            }
            IReadOnlyList<TiledProperties.Default>? tileProperties = null;
            if (obj.GetAttributeNode("gid") is { } gidText)
            {
                if (!uint.TryParse(gidText.Value, NumberStyles.None, CultureInfo.InvariantCulture, out uint gid)
                    || root.SelectSingleNode("tileset") is not XmlElement tileset
                    || !uint.TryParse(tileset.GetAttribute("firstgid"), NumberStyles.None, CultureInfo.InvariantCulture, out uint firstGid))
                {
                    error = $"template '{LevelProblem.Shown(relative)}': a tile without its tileset";
                    return null;
                }
                // The template's tileset, relative to the template: read as a map's would be.
                var sets = JsonSerializer.SerializeToElement(new { tilesets = new[] { new { firstgid = firstGid, source = tileset.GetAttribute("source") } } });
                // A separate list keeps the tileset's problems out of the map's report; the first
                // one is folded into this template's error instead.
                var problems = new List<LevelProblem>();
                if (!TiledTilesets.TryRead(sets, Path.GetDirectoryName(full)!, new ProblemSink(problems, relative), m_reader, out var tilesets))
                {
                    error = $"template '{LevelProblem.Shown(relative)}': its tileset: {(problems.Count > 0 ? problems[0].Message : "cannot be read")}";
                    return null;
                }
                // The top three bits of a gid are flip flags, the same ones TiledObject masks off,
                // and must go before the lookup: 0x80000005 is tile 5 flipped.
                var tile = tilesets.TileOf(gid & 0x1FFFFFFFu);
                if (tile == null)
                {
                    error = $"template '{LevelProblem.Shown(relative)}': tile {gid} is in no tileset";
                    return null;
                }
                t.TileSprite = tile.Sprite;
                if (string.IsNullOrEmpty(t.Class)) t.Class = tile.Class;
                // The tile's properties apply only when the classes agree, which includes a
                // template that just took its class from the tile. A template naming another class
                // gets the tile's picture but none of its properties.
                if (t.Class == tile.Class) tileProperties = tile.Properties;
            }
            foreach (XmlElement p in obj.SelectNodes("properties/property")!)
            {
                string type = p.GetAttributeNode("type")?.Value ?? "string";
                // The value may stand in the attribute or, when that is absent, as the element's
                // text.
                string value = p.GetAttributeNode("value")?.Value ?? p.InnerText;
                // One unreadable value rejects the whole template, so no object is built from part
                // of its properties.
                if (!TryValue(type, value, out var json))
                {
                    error = $"template '{LevelProblem.Shown(relative)}': property '{LevelProblem.Shown(p.GetAttribute("name"))}' is not a {type}";
                    return null;
                }
                t.Properties.Add(new TiledProperties.Default(p.GetAttribute("name"), type, json));
            }
            // The tile's own values stand under the template's.
            if (tileProperties != null)
                foreach (var p in tileProperties)
                    if (!t.Properties.Exists(d => d.Name == p.Name)) t.Properties.Add(p);
            error = "";
            return t;
        }
        catch (XmlException e)
        {
            error = $"template '{LevelProblem.Shown(relative)}' is not valid XML (line {e.LineNumber})";
            return null;
        }
    }

    private static float? Number(XmlElement e, string attribute) =>
        e.GetAttributeNode(attribute) is { } a && float.TryParse(a.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f) ? f : null;

    /// <summary>
    /// Reads "0,0 32,-16" as two points, with '.' as the decimal mark whatever the machine's
    /// culture. On failure the list may be partly filled, and the caller discards it with the
    /// template.
    /// </summary>
    private static bool TryPoints(string text, out List<Vector2>? points)
    {
        points = new List<Vector2>();
        foreach (var pair in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var xy = pair.Split(',');
            if (xy.Length != 2 || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
                || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(x) || !float.IsFinite(y))
                return false;
            points.Add(new Vector2(x, y));
        }
        return true;
    }

    // The JSON a map would hold for the same property.
    private static bool TryValue(string type, string text, out JsonElement value)
    {
        value = default;
        switch (type)
        {
            case "int" or "object":
                // Parsed as long, so 3000000000 passes here and is only reported once
                // TiledProperties.Int finds that it does not fit 32 bits.
                if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long i)) return false;
                value = JsonSerializer.SerializeToElement(i);
                return true;
            case "float":
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)) return false;
                value = JsonSerializer.SerializeToElement(d);
                return true;
            case "bool":
                // Only the lowercase words count; "True" or "1" fails the template.
                if (text is not ("true" or "false")) return false;
                value = JsonSerializer.SerializeToElement(text == "true");
                return true;
            default:
                // Strings, colours and types not listed above stay text. The type name is stored
                // beside the value, so TiledProperties can still report a mismatch when the
                // property is asked for.
                value = JsonSerializer.SerializeToElement(text);
                return true;
        }
    }
}
