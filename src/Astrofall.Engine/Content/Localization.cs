using System.Globalization;
using System.Resources;

namespace Astrofall.Engine.Content;

/// <summary>
/// The game's texts in the current language, from the game's resources (a neutral English table
/// with French and Italian satellites). A term the tables lack shows as the term itself, so a
/// missing translation is visible on screen rather than blank, and is logged once.
/// </summary>
public sealed class Localization
{
    public static readonly IReadOnlyList<string> Languages = ["en", "fr", "it"];

    private readonly ResourceManager m_resources;
    private readonly ILog m_log;
    private readonly HashSet<string> m_reportedMissing = new();
    private CultureInfo m_culture = CultureInfo.GetCultureInfo("en");

    public Localization(ResourceManager resources, ILog log, string language = "en")
    {
        m_resources = resources;
        m_log = log;
        SetLanguage(language);
    }

    /// <summary>"en", "fr" or "it".</summary>
    public string CurrentLanguage { get; private set; } = "en";

    public CultureInfo Culture => m_culture;

    /// <summary>Raised after the language changed (not when it is set to the one it already is).</summary>
    public event Action? LanguageChanged;

    /// <summary>Switches to <paramref name="code"/>; an unknown code is refused (logged) and the language stays.</summary>
    public bool SetLanguage(string code)
    {
        int index = -1;
        for (int i = 0; i < Languages.Count; i++)
            if (Languages[i] == code) index = i;
        if (index < 0)
        {
            m_log.Warning($"localization: no language '{code}' (known: {string.Join(", ", Languages)})");
            return false;
        }
        bool changed = CurrentLanguage != Languages[index];
        CurrentLanguage = Languages[index];
        m_culture = CultureInfo.GetCultureInfo(CurrentLanguage);
        if (changed) LanguageChanged?.Invoke();
        return true;
    }

    /// <summary>The text of <paramref name="term"/> in the current language, or the term itself when there is none.</summary>
    public string Get(string term)
    {
        string? text = m_resources.GetString(term, m_culture);
        if (text != null) return text;
        if (m_reportedMissing.Add(term)) m_log.Warning($"localization: no text for '{term}'");
        return term;
    }
}
