using System.Numerics;
using System.Text.Json;

namespace Astrofall.Levels;

/// <summary>The geometry and identity of one object of a Tiled object layer, in Tiled's pixels
/// (y down, rotation clockwise in degrees), and its placement in level units (y up, counter-clockwise).</summary>
public sealed class TiledObject
{
    public const float PIXELS_PER_UNIT = 100f;
    private const uint GID_FLIP_FLAGS = 0xE0000000;

    public int Id;
    public string Name = "";
    public string Class = "";
    public float X, Y, Width, Height, Rotation;
    public uint Gid;
    public bool IsPoint;
    public List<Vector2>? Polyline;
    public bool HasPolygon;
    public JsonElement Json;
    /// <summary>The picture of a tile object placed from a template whose tile it kept.</summary>
    public string? TileSprite;
    /// <summary>The properties its template gives it, under its own.</summary>
    public IReadOnlyList<TiledProperties.Default>? TemplateProperties;

    public bool IsTile => Gid != 0 || TileSprite != null;
    public uint TileGid => Gid & ~GID_FLIP_FLAGS;
    public string Describe() => ProblemSink.DescribeObject(Id, Name, Class);

    /// <summary>Reads the object's own fields; returns false (with problems told) when one is unusable.</summary>
    public static bool TryRead(JsonElement json, ProblemSink sink, out TiledObject obj, TiledTemplates? templates = null)
    {
        obj = new TiledObject { Json = json };
        if (json.ValueKind != JsonValueKind.Object)
        {
            sink.Add("object ?", "objects", "an entry that is not an object");
            return false;
        }
        if (json.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out int idValue)) obj.Id = idValue;
        if (json.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String) obj.Name = name.GetString()!;
        // Tiled 1.8 writes an object's class as "type", 1.9 and later as "class".
        if (json.TryGetProperty("class", out var cls) && cls.ValueKind == JsonValueKind.String) obj.Class = cls.GetString()!;
        else if (json.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String) obj.Class = type.GetString()!;

        TiledTemplates.Template? template = null;
        if (json.TryGetProperty("template", out var templatePath))
        {
            string relative = templatePath.ValueKind == JsonValueKind.String ? templatePath.GetString()! : "";
            string error = "templates are not read here";
            template = templates?.Get(relative, out error);
            if (template == null)
            {
                sink.Add(obj.Describe(), "template", error);
                return false;
            }
            // What the object does not say itself it has as its template says.
            if (!json.TryGetProperty("name", out _)) obj.Name = template.Name ?? "";
            if (!json.TryGetProperty("class", out _) && !json.TryGetProperty("type", out _)) obj.Class = template.Class ?? "";
            obj.Width = template.Width ?? 0f;
            obj.Height = template.Height ?? 0f;
            obj.IsPoint = template.IsPoint;
            if (template.Polyline != null) obj.Polyline = new List<Vector2>(template.Polyline);
            if (!json.TryGetProperty("gid", out _)) obj.TileSprite = template.TileSprite;
            obj.TemplateProperties = template.Properties;
        }

        bool ok = true;
        float width = obj.Width, height = obj.Height;
        ok &= ReadNumber(json, "x", obj, sink, out obj.X);
        ok &= ReadNumber(json, "y", obj, sink, out obj.Y);
        ok &= ReadNumber(json, "width", obj, sink, out obj.Width);
        ok &= ReadNumber(json, "height", obj, sink, out obj.Height);
        ok &= ReadNumber(json, "rotation", obj, sink, out obj.Rotation);
        if (template != null)
        {
            if (!json.TryGetProperty("width", out _)) obj.Width = width;
            if (!json.TryGetProperty("height", out _)) obj.Height = height;
        }
        if (json.TryGetProperty("gid", out var gid))
        {
            if (gid.ValueKind == JsonValueKind.Number && gid.TryGetUInt32(out uint g)) obj.Gid = g;
            else { sink.Add(obj.Describe(), "gid", "not a tile id"); ok = false; }
        }
        obj.IsPoint = (json.TryGetProperty("point", out var point) && point.ValueKind == JsonValueKind.True) || (template?.IsPoint ?? false);
        obj.HasPolygon = json.TryGetProperty("polygon", out _);
        if (json.TryGetProperty("polyline", out var line))
        {
            obj.Polyline = new List<Vector2>();
            if (line.ValueKind != JsonValueKind.Array) { sink.Add(obj.Describe(), "polyline", "not a list of points"); return false; }
            foreach (var p in line.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Object
                    || !TryFinite(p, "x", out float px) || !TryFinite(p, "y", out float py))
                {
                    sink.Add(obj.Describe(), "polyline", "a point without finite x and y");
                    return false;
                }
                obj.Polyline.Add(new Vector2(px, py));
            }
        }
        return ok;
    }

    private static bool ReadNumber(JsonElement json, string field, TiledObject obj, ProblemSink sink, out float value)
    {
        value = 0f;
        if (!json.TryGetProperty(field, out _)) return true;
        if (TryFinite(json, field, out value)) return true;
        sink.Add(obj.Describe(), field, "not a finite number");
        return false;
    }

    private static bool TryFinite(JsonElement json, string field, out float value)
    {
        value = 0f;
        if (!json.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d)) return false;
        value = (float)d;
        return float.IsFinite(value);
    }

    /// <summary>Converts a Tiled pixel point to level units; the level's origin is the bottom centre of the map.</summary>
    public static Vector2 ToLevel(Vector2 tiledPixels, Vector2 mapPixels) =>
        new((tiledPixels.X - mapPixels.X * 0.5f) / PIXELS_PER_UNIT, (mapPixels.Y - tiledPixels.Y) / PIXELS_PER_UNIT);

    /// <summary>The centre of the object's box in Tiled pixels. Tile objects hang from their
    /// bottom-left corner, rectangles from their top-left; both turn about that corner.</summary>
    public Vector2 CentrePixels(Vector2 layerOffset)
    {
        var origin = new Vector2(X, Y) + layerOffset;
        if (IsPoint || Polyline != null) return origin;
        var half = IsTile ? new Vector2(Width * 0.5f, -Height * 0.5f) : new Vector2(Width * 0.5f, Height * 0.5f);
        return origin + RotateTiled(half, Rotation);
    }

    /// <summary>The level's counter-clockwise z rotation, in (-180, 180].</summary>
    public float LevelRotation()
    {
        float r = -Rotation % 360f;
        if (r <= -180f) r += 360f;
        else if (r > 180f) r -= 360f;
        return r == 0f ? 0f : r;
    }

    /// <summary>Rotates an offset by Tiled's clockwise angle in its y-down space.</summary>
    public static Vector2 RotateTiled(Vector2 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
