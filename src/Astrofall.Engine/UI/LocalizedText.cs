using Astrofall.Engine.Content;

namespace Astrofall.Engine.UI;

/// <summary>
/// Keeps the text box on its object on a term of the localisation: the text is written when the
/// term is set and again whenever the language changes, even while the box is hidden, so a screen
/// shown later already reads right.
/// </summary>
public sealed class LocalizedText : Component
{
    private Localization? m_localization;
    private string m_term = "";
    private readonly Action m_refresh;

    public LocalizedText() => m_refresh = Refresh;

    public string Term
    {
        get => m_term;
        set
        {
            m_term = value ?? "";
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
        var text = GetComponent<Text>();
        if (text != null) text.Value = m_localization.Get(m_term);
    }

    protected internal override void OnDestroy()
    {
        if (m_localization != null) m_localization.LanguageChanged -= m_refresh;
    }
}
