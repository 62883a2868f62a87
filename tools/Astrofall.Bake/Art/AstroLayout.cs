/*
 * Deserialises the JSON part list that the contact sheet assembles, throwing when the document is
 * a bare null.
 */
using System.Text.Json;

namespace Astrofall.Bake;

/// <summary>How the astro's pictures fit together: content/art/astro_layout.json.</summary>
sealed record AstroLayout(List<AstroLayout.Part> Parts)
{
    /// <summary>
    /// Pivots are x, y in picture pixels; Offset is x, y in y-up units.
    /// </summary>
    public sealed record Part(string Name, string Parent, int[] Pivot, int[]? PivotClosed, float[] Offset, int Order);

    public static AstroLayout Load(string path) =>
        JsonSerializer.Deserialize<AstroLayout>(File.ReadAllText(path),
            new JsonSerializerOptions { PropertyNameCaseInsensitive = true })
        ?? throw new InvalidDataException($"{path}: empty layout");
}
