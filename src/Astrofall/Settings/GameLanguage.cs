namespace Astrofall.Settings;

/// <summary>A language the game speaks: its code (the resources' satellite and what the settings
/// keep), its name in itself (the settings row and the toast show it), and the key that switches
/// to it.</summary>
public sealed record GameLanguage(string Code, string Name, Key Key)
{
    /// <summary>Every language, in the order the settings screen offers them. A new one needs a
    /// resource table of its own (<c>Resources/Strings.CODE.resx</c>); the order is free to change,
    /// since settings keep a language's code.</summary>
    public static readonly IReadOnlyList<GameLanguage> All =
    [
        new("en", "English", Key.E),
        new("fr", "Français", Key.F),
        new("it", "Italiano", Key.I),
        new("de", "Deutsch", Key.D),
        new("es", "Español", Key.S),
    ];

    /// <summary>The codes of <see cref="All"/>, in its order.</summary>
    public static readonly IReadOnlyList<string> Codes = All.Select(l => l.Code).ToArray();

    /// <summary>The language of <paramref name="code"/>, or null when the game does not speak it.</summary>
    public static GameLanguage? Find(string code)
    {
        foreach (var language in All)
            if (language.Code == code) return language;
        return null;
    }
}
