using Astrofall.Engine.Content;

namespace Astrofall.Engine.UI;

/// <summary>
/// Keeps a text box on a term of the localisation: the text is written when the term is set and
/// again whenever the language changes, even while the box is hidden, so a screen shown later
/// already reads right. <see cref="Prefix"/> and <see cref="Suffix"/> carry markup around it.
/// </summary>
public sealed class LocalizedText : Component
{
    private Localization? m_localization;
    private string m_term = "";
    private string? m_argument;
    private readonly Action m_refresh;

    public LocalizedText() => m_refresh = Refresh;

    /// <summary>The text box written; the object's own text when not set.</summary>
    public Text? Target { get; set; }

    /// <summary>Rich-text markup before the term's text (for example a size tag).</summary>
    public string Prefix { get; set; } = "";
    public string Suffix { get; set; } = "";

    public string Term
    {
        get => m_term;
        set
        {
            m_term = value ?? "";
            Refresh();
        }
    }

    /// <summary>What a "{0}" in the term's text shows (a level number, a score); none when null.</summary>
    public string? Argument
    {
        get => m_argument;
        set
        {
            m_argument = value;
            Refresh();
        }
    }

    public Localization? Localization
    {
        get => m_localization;
        set
        {
            if (ReferenceEquals(m_localization, value)) return;
            if (m_localization != null) m_localization.LanguageChanged -= m_refresh;
            m_localization = value;
            if (m_localization != null) m_localization.LanguageChanged += m_refresh;
            Refresh();
        }
    }

    /// <summary>Writes the term's text in the current language.</summary>
    public void Refresh()
    {
        if (m_localization == null || m_term.Length == 0) return;
        var text = Target ?? GetComponent<Text>();
        if (text == null) return;
        string value = m_localization.Get(m_term);
        if (m_argument != null) value = string.Format(m_localization.Culture, value, m_argument);
        text.Value = Prefix + value + Suffix;
    }

    protected internal override void OnDestroy()
    {
        if (m_localization != null) m_localization.LanguageChanged -= m_refresh;
    }
}
