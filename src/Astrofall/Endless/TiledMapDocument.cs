/*
 * Builds a level map in memory and turns it into Tiled map JSON. A caller fills the map's
 * properties and the three object lists, then calls ToJson, which writes the fixed map header and
 * hands each list to WriteLayer. That passes its objects one by one to WriteObject, and both the
 * map and its objects send their custom properties through WriteProperties. Nothing is checked on
 * the way: ids, gids and positions go out as the caller set them, so the caller must keep them
 * consistent.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Astrofall.Endless;

/// <summary>A custom property of a Tiled object or map: its Tiled type and its value.</summary>
public readonly record struct TiledProperty(string Name, string Type, object Value)
{
    /// <summary>
    /// These factories keep the Tiled type name and the runtime type of the value in step, which
    /// matters because WriteProperties picks the JSON form from the value alone.
    /// </summary>
    public static TiledProperty Int(string name, int value) => new(name, "int", value);
    /// <summary>
    /// The value must be finite, as the JSON writer throws on NaN and infinity.
    /// </summary>
    public static TiledProperty Float(string name, double value) => new(name, "float", value);
    public static TiledProperty Bool(string name, bool value) => new(name, "bool", value);
    public static TiledProperty Text(string name, string value) => new(name, "string", value);
    public static TiledProperty Colour(string name, string argb) => new(name, "color", argb);
}

/// <summary>One object of a generated map, in Tiled's whole pixels (y down).</summary>
public sealed class TiledMapObject
{
    /// <summary>
    /// Ids are the caller's to assign. They should run from 1 to ObjectCount across all three
    /// layers together, since ToJson derives the map's next free id from the count.
    /// </summary>
    public int Id;
    public string Name = "";
    public string Class = "";
    /// <summary>
    /// Zero means the object has no picture, and the gid key is then left out.
    /// </summary>
    public int Gid;
    public bool Point;
    public int X, Y, Width, Height, Rotation;
    /// <summary>
    /// Points are offsets from the object's own X and Y, as Tiled defines them. Null leaves the key
    /// out, while an empty list still writes an empty array.
    /// </summary>
    public List<(int X, int Y)>? Polyline;
    public readonly List<TiledProperty> Properties = new();
}

/// <summary>
/// A level map held in memory in the authored format: the map's properties and its three object
/// layers, written as the same Tiled JSON the level files are, so the loader and check-levels read
/// a generated level exactly as they read an authored one.
/// </summary>
public sealed class TiledMapDocument
{
    public const string LEVEL_LAYER = "Level";
    public const string STARS_LAYER = "StarsHolder";
    public const string OBSTICLES_LAYER = "ObsticlesHolder";
    public const int TILE_PIXELS = 100;

    /// <summary>
    /// In tiles, not pixels: 6 tiles of 100 make a map 600 pixels wide.
    /// </summary>
    public int WidthTiles { get; init; } = 6;
    public int HeightTiles { get; init; }
    public string TilesetSource { get; set; } = "astrofall.tsj";
    public List<TiledProperty> Properties { get; } = new();
    public List<TiledMapObject> LevelObjects { get; } = new();
    public List<TiledMapObject> Stars { get; } = new();
    public List<TiledMapObject> Obsticles { get; } = new();

    public int ObjectCount => LevelObjects.Count + Stars.Count + Obsticles.Count;

    /// <summary>The map as Tiled JSON text (UTF-8, indented, invariant).</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer before the stream is read, which flushes its buffer;
        // without that the end of the JSON could be missing.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("compressionlevel", -1);
            w.WriteNumber("height", HeightTiles);
            w.WriteBoolean("infinite", false);
            w.WriteStartArray("layers");
            WriteLayer(w, 1, LEVEL_LAYER, LevelObjects);
            WriteLayer(w, 2, STARS_LAYER, Stars);
            WriteLayer(w, 3, OBSTICLES_LAYER, Obsticles);
            w.WriteEndArray();
            // One above the layer ids 1 to 3 written above, so a new layer has to raise it too.
            w.WriteNumber("nextlayerid", 4);
            // With 2, 5 and 3 objects in the layers, ids 1 to 10 are taken and this writes 11.
            w.WriteNumber("nextobjectid", ObjectCount + 1);
            w.WriteString("orientation", "orthogonal");
            WriteProperties(w, Properties);
            w.WriteString("renderorder", "right-down");
            w.WriteString("tiledversion", "1.8.2");
            w.WriteNumber("tileheight", TILE_PIXELS);
            w.WriteStartArray("tilesets");
            w.WriteStartObject();
            // Must stay 1, because EndlessPalette makes each gid as the tile's id plus one.
            w.WriteNumber("firstgid", 1);
            w.WriteString("source", TilesetSource);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteNumber("tilewidth", TILE_PIXELS);
            w.WriteString("type", "map");
            w.WriteString("version", "1.8");
            w.WriteNumber("width", WidthTiles);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteLayer(Utf8JsonWriter w, int id, string name, List<TiledMapObject> objects)
    {
        w.WriteStartObject();
        // Index order makes Tiled draw objects in list order, so later ones lie on top.
        w.WriteString("draworder", "index");
        w.WriteNumber("id", id);
        w.WriteString("name", name);
        w.WriteStartArray("objects");
        foreach (var o in objects) WriteObject(w, o);
        w.WriteEndArray();
        w.WriteNumber("opacity", 1);
        w.WriteString("type", "objectgroup");
        w.WriteBoolean("visible", true);
        w.WriteNumber("x", 0);
        w.WriteNumber("y", 0);
        w.WriteEndObject();
    }

    private static void WriteObject(Utf8JsonWriter w, TiledMapObject o)
    {
        w.WriteStartObject();
        if (o.Gid != 0) w.WriteNumber("gid", o.Gid);
        w.WriteNumber("height", o.Height);
        w.WriteNumber("id", o.Id);
        w.WriteString("name", o.Name);
        if (o.Point) w.WriteBoolean("point", true);
        if (o.Polyline != null)
        {
            w.WriteStartArray("polyline");
            foreach (var (x, y) in o.Polyline)
            {
                w.WriteStartObject();
                w.WriteNumber("x", x);
                w.WriteNumber("y", y);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        WriteProperties(w, o.Properties);
        w.WriteNumber("rotation", o.Rotation);
        // Tiled 1.8 calls an object's class its type.
        w.WriteString("type", o.Class);
        w.WriteBoolean("visible", true);
        w.WriteNumber("width", o.Width);
        w.WriteNumber("x", o.X);
        w.WriteNumber("y", o.Y);
        w.WriteEndObject();
    }

    private static void WriteProperties(Utf8JsonWriter w, List<TiledProperty> properties)
    {
        if (properties.Count == 0) return;
        w.WriteStartArray("properties");
        foreach (var p in properties)
        {
            w.WriteStartObject();
            w.WriteString("name", p.Name);
            w.WriteString("type", p.Type);
            // The case follows the value's runtime type, not p.Type. A value of another numeric
            // type, such as a float of 1.5, would reach the default and be written as the string
            // "1.5" rather than a number.
            switch (p.Value)
            {
                case int i: w.WriteNumber("value", i); break;
                case double d: w.WriteNumber("value", d); break;
                case bool b: w.WriteBoolean("value", b); break;
                default: w.WriteString("value", Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
