using System.Globalization;
using System.Resources;

namespace Astrofall.Engine.Content;

/// <summary>
/// The game's texts in the current language, from the game's resources (a neutral English table
/// with a satellite per other language). A term the tables lack shows as the term itself, so a
/// missing translation is visible on screen rather than blank, and is logged once.
/// </summary>
public sealed class Localization
{
    private readonly ResourceManager m_resources;
    private readonly IReadOnlyList<string> m_languages;
    private readonly ILog m_log;
    private readonly HashSet<string> m_reportedMissing = new();
    private CultureInfo m_culture = CultureInfo.GetCultureInfo("en");

    /// <param name="languages">The codes of the languages the resources carry (the game's to say).</param>
    public Localization(ResourceManager resources, IReadOnlyList<string> languages, ILog log, string language = "en")
    {
        m_resources = resources;
        m_languages = languages;
        m_log = log;
        SetLanguage(language);
    }

    /// <summary>Every language the resources carry, as the game gave them.</summary>
    public IReadOnlyList<string> Languages => m_languages;

    /// <summary>One of <see cref="Languages"/>.</summary>
    public string CurrentLanguage { get; private set; } = "en";

    public CultureInfo Culture => m_culture;

    /// <summary>Raised after the language has changed, so every text on screen can follow at once.</summary>
    public event Action? LanguageChanged;

    /// <summary>Switches to <paramref name="code"/>; an unknown code is refused (logged) and the language stays.
    /// Switching to the current language changes nothing and raises nothing.</summary>
    public bool SetLanguage(string code)
    {
        int index = -1;
        for (int i = 0; i < m_languages.Count; i++)
            if (m_languages[i] == code) index = i;
        if (index < 0)
        {
            m_log.Warning($"localization: no language '{code}' (known: {string.Join(", ", m_languages)})");
            return false;
        }
        if (CurrentLanguage == m_languages[index]) return true;
        CurrentLanguage = m_languages[index];
        m_culture = CultureInfo.GetCultureInfo(CurrentLanguage);
        LanguageChanged?.Invoke();
        return true;
    }

    /// <summary>The text of <paramref name="term"/> in the current language, or the term itself when there is none.</summary>
    public string Get(string term) => Get(term, m_culture);

    /// <summary>The text of <paramref name="term"/> in <paramref name="language"/> (one of <see cref="Languages"/>).</summary>
    public string Get(string term, string language) => Get(term, CultureInfo.GetCultureInfo(language));

    private string Get(string term, CultureInfo culture)
    {
        string? text = m_resources.GetString(term, culture);
        if (text != null) return text;
        if (m_reportedMissing.Add(term)) m_log.Warning($"localization: no text for '{term}'");
        return term;
    }

    /// <summary>The text of <paramref name="term"/> with <paramref name="arg"/> put in for {0}, numbers in the language's own notation.</summary>
    public string Format(string term, object? arg) => string.Format(m_culture, Get(term), arg);
}
