using System.Globalization;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Player;
using Astrofall.Settings;

namespace Astrofall.Menus;

/// <summary>The pig chooser: a card per pig with its price in stars or that it is owned, the
/// chosen one marked, and the stars there are to spend. A press on an owned pig keeps it as the
/// pig to fall with and starts the first level; on one the stars afford it buys it and keeps it;
/// on one they do not it shakes and says how many stars are still to eat.</summary>
public sealed class PigChooserView : Component
{
    /// <summary>One pig's card.</summary>
    internal sealed record Card(PigKind Pig, Button Button, Image Picture, SceneObject Badge, LocalizedText Status,
        SceneObject PriceRow, Text Price);

    private static readonly Color CHOSEN = new(0.55f, 0.96f, 0.82f);
    // Darker, not see-through: a pig the stars do not yet afford.
    private static readonly Color DIMMED = new(0.5f, 0.5f, 0.62f, 1f);

    private Card[] m_cards = [];
    private Text m_wallet = null!;
    private Localization m_localization = null!;
    private MenuShake m_shake = null!;
    private StateController? m_progress;

    internal void Setup(Card[] cards, Text wallet, Localization localization)
    {
        m_cards = cards;
        m_wallet = wallet;
        m_localization = localization;
        m_shake = SceneObject.GetComponent<MenuShake>() ?? SceneObject.AddComponent<MenuShake>();
    }

    private GameSettings Settings => SettingsController.For(Scene);

    /// <summary>The cards as the progress and the settings hold them now.</summary>
    public void Refresh(StateController? progress)
    {
        m_progress = progress;
        m_shake.Stop();
        int wallet = progress?.StarsToSpend ?? 0;
        m_wallet.Value = wallet.ToString(CultureInfo.CurrentCulture);
        string current = KeptPig(progress, Settings).Variant;
        foreach (var card in m_cards)
        {
            bool owned = Owns(progress, card.Pig);
            bool chosen = card.Pig.Variant == current;
            card.Badge.SetActive(chosen);
            LabelOf(card.Status).SetActive(owned);
            card.PriceRow.SetActive(!owned);
            if (owned)
            {
                string term = chosen ? "pigChosen" : "pigOwned";
                if (card.Status.Term != term) card.Status.Term = term;
                card.Status.GetComponent<Text>()!.Color = chosen ? CHOSEN : Color.White;
            }
            else card.Price.Value = card.Pig.Price.ToString(CultureInfo.CurrentCulture);
            card.Picture.Color = owned || wallet >= card.Pig.Price ? Color.White : DIMMED;
        }
    }

    /// <summary>The pig of the card with astro template <paramref name="template"/> pressed: true
    /// when it is the player's now and play should start with it.</summary>
    internal bool Pressed(int template)
    {
        Card? card = null;
        foreach (var c in m_cards)
            if (c.Pig.TemplateIndex == template) card = c;
        if (card == null) return false;
        var pig = card.Pig;
        if (Owns(m_progress, pig))
        {
            Settings.Pig = pig.Variant;
            return true;
        }
        var ui = UIController.Instance;
        if (m_progress != null && m_progress.BuyPig(pig))
        {
            Settings.Pig = pig.Variant;
            Refresh(m_progress);
            ui.ShowNote(string.Format(m_localization.Culture, m_localization.Get("pigBought"), m_localization.Get(pig.NameTerm)));
            return false;
        }
        Refresh(m_progress);
        m_shake.Shake(card.Button.GetComponent<RectTransform>()!);
        int missing = pig.Price - (m_progress?.StarsToSpend ?? 0);
        ui.ShowNote(string.Format(m_localization.Culture, m_localization.Get("pigNeedStars"), missing));
        return false;
    }

    /// <summary>The pig kept in <paramref name="settings"/> when the player owns it, else the free one.</summary>
    public static PigKind KeptPig(StateController? progress, GameSettings settings)
    {
        var pig = PigCatalog.Find(settings.Pig);
        return pig != null && Owns(progress, pig) ? pig : PigCatalog.Find(PigCatalog.DEFAULT_VARIANT)!;
    }

    private static bool Owns(StateController? progress, PigKind pig) => progress?.OwnsPig(pig) ?? pig.Price <= 0;

    // The object of the whole label (lettering and shadow).
    private static SceneObject LabelOf(LocalizedText text) => text.Transform.Parent!.SceneObject;
}
