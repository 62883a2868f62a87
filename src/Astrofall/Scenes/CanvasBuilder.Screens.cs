/*
 * Builds the two full screens that come before play, the splash and the pig choice. Both follow
 * the same path: backdrop first so that the rest draws over it, then the contents, and finally the
 * screen is hidden and stored in UIController to be shown later. Their buttons call ScreenFlow, so
 * BeginMenus must have run first. The title's buttons and the back button come from the menu
 * builders.
 */
using System.Numerics;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Menus;
using Astrofall.Player;

namespace Astrofall.Scenes;

// The splash and the player-select screen.
public sealed partial class CanvasBuilder
{
    private void BuildSplash(UIController ui, Transform root)
    {
        var screen = Screen("SplashScreen", root).Transform;
        Backdrop(screen, "ui_splash_background");
        Picture("Title", screen, "ui_splash_title", new Vector2(0f, 560f));
        LocalizedLabel("Tagline", screen, new Vector2(0f, 370f), new Vector2(1000f, 90f), m_medium, 50f, "tagline");

        BuildTitleMenu(screen, ui);
        BuildMissionsButton(screen);

        // Small and out of the way, for bug reports: which build is this? On a dark pill at the
        // screen's bottom edge, so it reads over the planet on every screen shape.
        var pill = Picture("VersionPill", screen, "ui_instructions_panel", Vector2.Zero, 0.3f).GetComponent<RectTransform>()!;
        // Anchoring both corners to the middle of the bottom edge makes the 56 below count upwards
        // from that edge, whatever the screen's height.
        pill.AnchorMin = pill.AnchorMax = new Vector2(0.5f, 0f);
        pill.AnchoredPosition = new Vector2(0f, 56f);
        Label("Version", pill.Transform, Vector2.Zero, pill.SizeDelta, m_medium, 30f, "v" + GameVersion.Text);

        screen.SceneObject.SetActive(false);
        ui.SplashScreen = screen.SceneObject;
    }

    private void BuildPlayerSelect(UIController ui, Transform root)
    {
        var screen = Screen("PlayerSelectScreen", root).Transform;
        Backdrop(screen, "ui_splash_background");
        LocalizedLabel("Title", screen, new Vector2(0f, 640f), new Vector2(1040f, 140f), m_bold, 96f, "choosePig");
        LocalizedLabel("Hint", screen, new Vector2(0f, 530f), new Vector2(1000f, 80f), m_medium, 50f, "choosePigHint");

        // The stars there are to spend on pigs.
        Picture("WalletIcon", screen, "ui_star_counter_icon", new Vector2(-60f, 450f), 0.55f);
        var wallet = Label("Wallet", screen, new Vector2(90f, 450f), new Vector2(220f, 70f), m_bold, 54f, "0", HorizontalAlignment.Left);
        wallet.Color = GOLD;

        // A card per pig, cheapest first, three to a row; a card's press names its astro template.
        var pigs = PigCatalog.All;
        var cards = new PigChooserView.Card[pigs.Length];
        for (int i = 0; i < pigs.Length; i++)
        {
            var pig = pigs[i];
            // Read inside the loop, so each card's handler keeps its own value. The card's place
            // in the catalogue cannot be used instead, as the cards are ordered by price and not
            // by template.
            int template = pig.TemplateIndex;
            // Three to a row, 340 apart, with rows 470 apart. Card 0 is at (-340, 255) and card 4
            // at (0, -215).
            var at = new Vector2((i % 3 - 1) * 340f, 255f - i / 3 * 470f);
            var button = PictureButton("Player_" + pig.Variant, screen, "ui_player_frame_" + pig.Variant, at,
                () => m_flow.PigChosen(template), 0.7f);
            var badge = Picture("Chosen", button.Transform, "ui_badge_current", new Vector2(112f, 140f), 0.8f).SceneObject;
            LocalizedLabel("Name_" + pig.Variant, screen, at + new Vector2(0f, -200f), new Vector2(330f, 70f), m_bold, 50f, pig.NameTerm);
            var status = LocalLabel("Status_" + pig.Variant, screen, at + new Vector2(0f, -250f), new Vector2(330f, 50f), m_bold, 36f, "pigOwned");
            // Lies on exactly the same spot as the status line. The view gets both and has to show
            // only one of them at a time, or they would overlap.
            var priceRow = Element("Price_" + pig.Variant, screen, at + new Vector2(0f, -250f), new Vector2(330f, 50f));
            Picture("Icon", priceRow.Transform, "ui_star_counter_icon", new Vector2(-50f, 0f), 0.4f);
            var price = Label("Value", priceRow.Transform, new Vector2(50f, 0f), new Vector2(150f, 50f), m_bold, 38f, "", HorizontalAlignment.Left);
            price.Color = GOLD;
            // Gathers all that changes on a card. The name is left out, as it keeps its own
            // localised text and does not depend on what is owned.
            cards[i] = new PigChooserView.Card(pig, button, button.GetComponent<Image>()!, badge, status, priceRow.SceneObject, price);
        }
        var chooser = screen.SceneObject.AddComponent<PigChooserView>();
        // The wallet goes in with the cards, so the view can update the stars left and the state
        // of the pigs together.
        chooser.Setup(cards, wallet, m_localization);
        m_flow.Pigs = chooser;

        BuildPigBack(screen);
        // Hidden only after everything is built; the flow and the UI controller hold the
        // references through which it is reached later.
        screen.SceneObject.SetActive(false);
        ui.PlayerSelectScreen = screen.SceneObject;
    }
}
