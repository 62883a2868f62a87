using System.Text.Json;

namespace Astrofall.Bake;

/// <summary>The record of what was baked from what: one entry per PNG, sorted by name.</summary>
static class BakeManifest
{
    public sealed record Entry(string Png, string Svg, string SvgSha256, string PngSha256, int Width, int Height);

    static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    public static void Write(string path, IReadOnlyList<Entry> entries)
    {
        string json = JsonSerializer.Serialize(new { pixelsPerUnit = 100, entries }, Options);
        File.WriteAllText(path, json.ReplaceLineEndings("\n") + "\n");
    }
}
