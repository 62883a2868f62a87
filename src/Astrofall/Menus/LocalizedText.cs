using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.UI;

namespace Astrofall.Menus;

/// <summary>Keeps a text box showing one term of the translations, in the current language: it is
/// rewritten the moment the language changes. A term with a "{0}" place shows the argument there.</summary>
public sealed class LocalizedText : Component
{
    private Localization? m_localization;
    private Text m_target = null!;
    private string m_term = "";
    private string? m_argument;

    public string Term => m_term;
    public Text Target => m_target;

    public void Bind(Localization localization, string term, Text target)
    {
        if (m_localization != null) m_localization.LanguageChanged -= Refresh;
        m_localization = localization;
        m_term = term;
        m_target = target;
        localization.LanguageChanged += Refresh;
        Refresh();
    }

    /// <summary>Shows another term in the same place (a switch's ON and OFF).</summary>
    public void Rebind(string term)
    {
        m_term = term;
        Refresh();
    }

    /// <summary>What fills the term's "{0}" (a number, a name); rewrites the text.</summary>
    public string? Argument
    {
        get => m_argument;
        set
        {
            m_argument = value;
            Refresh();
        }
    }

    public void Refresh()
    {
        if (m_localization == null) return;
        string text = m_localization.Get(m_term);
        m_target.Value = m_argument == null ? text : string.Format(m_localization.Culture, text, m_argument);
    }

    protected override void OnDestroy()
    {
        if (m_localization != null) m_localization.LanguageChanged -= Refresh;
    }
}
