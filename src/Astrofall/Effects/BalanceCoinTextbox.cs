using Astrofall.Engine;
using Astrofall.Engine.UI;

namespace Astrofall.Effects;

/// <summary>A text box that shows a coin balance, grouped in the current culture.</summary>
public sealed class BalanceCoinTextbox : Component
{
    private int amount;
    private Text? m_text;

    public Text? Text { get => m_text; set => m_text = value; }

    public int Amount
    {
        get => amount;
        set
        {
            m_text ??= GetComponent<Text>();
            amount = value;
            if (m_text != null) m_text.Value = FormatUtils.FormatBalance(value);
        }
    }
}
