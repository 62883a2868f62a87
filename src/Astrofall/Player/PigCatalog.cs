using Astrofall.Scenes;

namespace Astrofall.Player;

/// <summary>A pig the player can fall with: its astro variant, the term of its name and its price
/// in stars (0: everyone has it).</summary>
public sealed record PigKind(string Variant, string NameTerm, int Price)
{
    /// <summary>The index of its astro template (<see cref="AstroTemplates.Variants"/>).</summary>
    public int TemplateIndex => Array.IndexOf(AstroTemplates.Variants, Variant);
}

/// <summary>The pigs in the chooser's order, cheapest first. Prices are stars eaten: a course
/// played through gives a few hundred.</summary>
public static class PigCatalog
{
    public const string DEFAULT_VARIANT = "pink";

    public static readonly PigKind[] All =
    [
        new("pink", "pigPink", 0),
        new("tan", "pigTan", 100),
        new("spotted", "pigSpotted", 250),
        new("berry", "pigBerry", 500),
        new("night", "pigNight", 900),
        new("golden", "pigGolden", 1500),
    ];

    /// <summary>The pig of <paramref name="variant"/>, or null for a name the game does not know.</summary>
    public static PigKind? Find(string? variant)
    {
        foreach (var pig in All)
            if (pig.Variant == variant) return pig;
        return null;
    }
}
