using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Astrofall.Engine;

namespace Astrofall.Levels;

/// <summary>The custom properties of one map or object of a Tiled file, read by name and type.
/// Every bad value is reported once with its field; <see cref="HasErrors"/> then tells the caller
/// to skip the item. Properties nobody asked for are reported by <see cref="ReportUnused"/>,
/// which catches misspelt names.</summary>
public sealed class TiledProperties
{
    private readonly Dictionary<string, (string Type, JsonElement Value)> m_values = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_used = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_failed = new(StringComparer.Ordinal);
    // The properties the object itself (or its template) carries, as against its class's defaults.
    private readonly HashSet<string> m_own = new(StringComparer.Ordinal);
    private readonly ProblemSink m_sink;
    private readonly string m_where;

    /// <summary>A property an object has unless it sets its own (its class's default in the Tiled project).</summary>
    public readonly record struct Default(string Name, string Type, JsonElement Value);

    public TiledProperties(JsonElement owner, ProblemSink sink, string where, IReadOnlyList<Default>? defaults = null,
        IReadOnlyList<Default>? template = null)
    {
        m_sink = sink;
        m_where = where;
        ReadOwn(owner);
        // A template's values stand under the object's own, as Tiled shows them: both are saved values.
        if (template != null)
            foreach (var t in template)
                if (m_values.TryAdd(t.Name, (t.Type, t.Value))) m_own.Add(t.Name);
        if (defaults == null) return;
        foreach (var d in defaults) m_values.TryAdd(d.Name, (d.Type, d.Value));
    }

    private void ReadOwn(JsonElement owner)
    {
        if (!owner.TryGetProperty("properties", out var list)) return;
        if (list.ValueKind != JsonValueKind.Array) { Fail("properties", "expected an array of properties"); return; }
        foreach (var p in list.EnumerateArray())
        {
            if (p.ValueKind != JsonValueKind.Object
                || !p.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                || !p.TryGetProperty("value", out var v))
            {
                Fail("properties", "a property without a name or a value");
                continue;
            }
            string type = p.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "string";
            var name = n.GetString()!;
            if (!m_values.TryAdd(name, (type, v))) Fail(name, "given twice");
            else m_own.Add(name);
        }
    }

    /// <summary>
    /// Raised by Fail and never lowered, so one bad property condemns the item however many good
    /// ones follow.
    /// </summary>
    public bool HasErrors { get; private set; }

    public bool Has(string name) => m_values.ContainsKey(name);

    public bool HasAnyStartingWith(string prefix)
    {
        foreach (var key in m_values.Keys) if (key.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Reports <paramref name="field"/> as faulty; a field is reported once, by its first fault.</summary>
    public void Fail(string field, string message)
    {
        HasErrors = true;
        if (m_failed.Add(field)) m_sink.Add(m_where, field, message);
    }

    /// <summary>Whether <paramref name="field"/> was already reported.</summary>
    public bool Failed(string field) => m_failed.Contains(field);

    /// <summary>Fails <paramref name="name"/> unless <paramref name="value"/> lies from
    /// <paramref name="min"/> to <paramref name="max"/>; returns whether it does.</summary>
    public bool Range(string name, float value, float min, float max)
    {
        // After a failed read the value is only the getter's fallback, so judging it would blame
        // the designer for a number they did not write.
        if (m_failed.Contains(name)) return false; // told once already
        // Both ends are allowed. NaN fails both comparisons and so ends up reported as outside.
        if (value >= min && value <= max) return true;
        Fail(name, $"{LevelLimits.Number(value)} is outside {LevelLimits.Number(min)} to {LevelLimits.Number(max)}");
        return false;
    }

    /// <summary>Fails <paramref name="name"/> when a list holds more than <paramref name="max"/> entries.</summary>
    public bool Count<T>(string name, List<T> list, int max)
    {
        if (m_failed.Contains(name)) return false;
        if (list.Count <= max) return true;
        Fail(name, $"{list.Count} entries, at most {max}");
        return false;
    }

    /// <summary>Reports the object's own properties that no reader asked for (a misspelt name, say).
    /// The class's defaults are never reported: the designer did not write them.</summary>
    public void ReportUnused()
    {
        foreach (var key in m_values.Keys)
            if (m_own.Contains(key) && !m_used.Contains(key)) Fail(key, "unknown property");
    }

    private bool TryGet(string name, bool required, string expectedType, out JsonElement value, params string[] types)
    {
        m_used.Add(name);
        value = default;
        if (!m_values.TryGetValue(name, out var entry) || (required && !m_own.Contains(name)))
        {
            // A required field is the designer's to set: the class's default Tiled shows greyed is
            // not saved with the object, so it does not count.
            if (required) Fail(name, entry.Type == null ? $"missing (a {expectedType} property)"
                : $"missing (a {expectedType} property; the class default Tiled shows is not saved: set it)");
            return false;
        }
        if (Array.IndexOf(types, entry.Type) < 0)
        {
            Fail(name, $"expected a {expectedType} property, found {entry.Type}");
            return false;
        }
        value = entry.Value;
        return true;
    }

    public float Float(string name, float fallback, bool required = false)
    {
        if (!TryGet(name, required, "float", out var v, "float", "int")) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d)) { Fail(name, "not a number"); return fallback; }
        // Narrowing can overflow: 1e39 is a valid double but becomes infinity as a float, which
        // the next line rejects.
        float f = (float)d;
        if (!float.IsFinite(f)) { Fail(name, $"{LevelProblem.Shown(v.GetRawText())} is not a finite number"); return fallback; }
        return f;
    }

    public int Int(string name, int fallback, bool required = false)
    {
        if (!TryGet(name, required, "int", out var v, "int")) return fallback;
        // TryGetInt32 refuses fractions such as 2.5 and numbers beyond 32 bits, so nothing is
        // rounded or wrapped.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) { Fail(name, $"{LevelProblem.Shown(v.GetRawText())} is not a whole number"); return fallback; }
        return i;
    }

    public bool Bool(string name, bool fallback)
    {
        if (!TryGet(name, false, "bool", out var v, "bool")) return fallback;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) { Fail(name, "not true or false"); return fallback; }
        return v.GetBoolean();
    }

    public string? String(string name, bool required = false)
    {
        // Null means absent or failed; an own property set to empty text comes back as "", and
        // satisfies required.
        if (!TryGet(name, required, "string", out var v, "string")) return null;
        if (v.ValueKind != JsonValueKind.String) { Fail(name, "not a text"); return null; }
        return v.GetString();
    }

    /// <summary>An object reference: the id of another object of the map, or null when unset (0).</summary>
    public int? ObjectRef(string name)
    {
        if (!TryGet(name, false, "object", out var v, "object")) return null;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int id) || id < 0) { Fail(name, "not an object id"); return null; }
        // Zero gives null without a problem. Whether another id exists in the map is not checked
        // here.
        return id == 0 ? null : id;
    }

    /// <summary>Tiled writes colours as "#AARRGGBB" (or "#RRGGBB"); an unset colour is "".</summary>
    public Color Color(string name, Color fallback)
    {
        if (!TryGet(name, false, "color", out var v, "color")) return fallback;
        var text = v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        if (text.Length == 0) return fallback;
        // Alpha comes first in the text but last in the constructor. "#80FF0000" parses to
        // 0x80FF0000, giving red 255/255 = 1, green and blue 0, and alpha 128/255, about 0.5.
        if (text.Length == 9 && text[0] == '#'
            && uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint argb))
            return new Color(((argb >> 16) & 0xFF) / 255f, ((argb >> 8) & 0xFF) / 255f, (argb & 0xFF) / 255f, (argb >> 24) / 255f);
        if (text.Length == 7 && Engine.Mathematics.Color.TryParseHex(text, out var rgb)) return rgb;
        Fail(name, $"'{LevelProblem.Shown(text)}' is not a #AARRGGBB colour");
        return fallback;
    }

    public T Enum<T>(string name, T fallback, bool required = false) where T : struct, System.Enum
    {
        // Enums are stored as "string" properties, so a missing or mistyped one has already been
        // dealt with by String when null comes back.
        var text = String(name, required);
        if (text == null) return fallback;
        if (TryParseMember(text, out T value)) return value;
        Fail(name, $"'{LevelProblem.Shown(text)}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
        return fallback;
    }

    public List<T> EnumList<T>(string name) where T : struct, System.Enum
    {
        var result = new List<T>();
        var text = String(name);
        if (text == null) return result;
        foreach (var part in SplitList(text))
        {
            // Stops at the first bad entry to give one report per field; the entries before it are
            // still returned, so check HasErrors before trusting the list.
            if (TryParseMember(part, out T value)) result.Add(value);
            else { Fail(name, $"'{LevelProblem.Shown(part)}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}"); break; }
        }
        return result;
    }

    public List<string> NameList(string name)
    {
        var text = String(name);
        // Order and repeats are kept, and the names are not checked against anything.
        return text == null ? new List<string>() : new List<string>(SplitList(text));
    }

    /// <summary>"x, y" in level units.</summary>
    public Vector2 Vector2(string name, Vector2 fallback)
    {
        var text = String(name);
        if (text == null) return fallback;
        // Needs exactly two parts: "1.5, -2" gives (1.5, -2), while "1.5" or "1, 2, 3" fails.
        if (TryParseNumbers(text, 2, out var n)) return new Vector2(n[0], n[1]);
        Fail(name, $"'{LevelProblem.Shown(text)}' is not \"x, y\" with two finite numbers");
        return fallback;
    }

    /// <summary>"x, y, z" in level units.</summary>
    public Vector3 Vector3(string name, Vector3 fallback)
    {
        var text = String(name);
        if (text == null) return fallback;
        if (TryParseNumbers(text, 3, out var n)) return new Vector3(n[0], n[1], n[2]);
        Fail(name, $"'{LevelProblem.Shown(text)}' is not \"x, y, z\" with three finite numbers");
        return fallback;
    }

    /// <summary>"a, b, c" of finite numbers, possibly empty.</summary>
    public List<float> FloatList(string name)
    {
        var result = new List<float>();
        var text = String(name);
        if (text == null) return result;
        foreach (var part in SplitList(text))
        {
            // An absent property and an empty text both give an empty list without a problem; only
            // a part that does not parse is reported.
            if (TryParseFinite(part, out float f)) result.Add(f);
            else { Fail(name, $"'{LevelProblem.Shown(part)}' is not a finite number"); break; }
        }
        return result;
    }

    public List<int> IntList(string name)
    {
        var result = new List<int>();
        var text = String(name);
        if (text == null) return result;
        foreach (var part in SplitList(text))
        {
            // Invariant culture keeps the result independent of the machine's settings; a sign is
            // accepted, but "2.0" is not.
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) result.Add(i);
            else { Fail(name, $"'{LevelProblem.Shown(part)}' is not a whole number"); break; }
        }
        return result;
    }

    /// <summary>"x1, y1; x2, y2; ..." in level units, possibly empty.</summary>
    public List<Vector2> PointList(string name)
    {
        var result = new List<Vector2>();
        var text = String(name);
        if (text == null) return result;
        // Semicolons split first, then commas within each point. "0, 0; 1.5, 2;" gives two points,
        // as the empty piece after the last semicolon is dropped.
        foreach (var part in text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (TryParseNumbers(part, 2, out var n)) result.Add(new Vector2(n[0], n[1]));
            else { Fail(name, $"'{LevelProblem.Shown(part)}' is not a point \"x, y\" with two finite numbers"); break; }
        }
        return result;
    }

    /// <summary>
    /// Trims parts and drops empty ones, so "a, , b," gives "a" and "b".
    /// </summary>
    private static string[] SplitList(string text) =>
        text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    private static bool TryParseMember<T>(string text, out T value) where T : struct, System.Enum
    {
        // Member names only: a number would slip past the names the files are meant to use.
        value = default;
        // IsDefined with a string compares case-sensitively against single member names, so "1",
        // wrong casing and combinations such as "A, B" are refused before TryParse, which would
        // accept the number and the combination.
        return System.Enum.IsDefined(typeof(T), text) && System.Enum.TryParse(text, ignoreCase: false, out value);
    }

    private static bool TryParseNumbers(string text, int count, out float[] numbers)
    {
        numbers = new float[count];
        // Unlike SplitList, empty parts are kept, so "1,,2" counts as three and cannot pass for a
        // pair.
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != count) return false;
        for (int i = 0; i < count; i++)
            if (!TryParseFinite(parts[i], out numbers[i])) return false;
        return true;
    }

    /// <summary>
    /// float.TryParse accepts "NaN" and "Infinity", hence the extra finite test. The decimal mark
    /// is a dot, exponents are allowed and thousands separators are not.
    /// </summary>
    private static bool TryParseFinite(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
