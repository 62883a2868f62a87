using System.Numerics;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Scenes;

// The splash and the player-select screen.
public sealed partial class CanvasBuilder
{
    // The names are words, so they are translated too.
    private static readonly Dictionary<string, string> AstroNameTerms = new(StringComparer.Ordinal)
    {
        ["pink"] = "pigPink",
        ["tan"] = "pigTan",
        ["spotted"] = "pigSpotted",
    };

    private void BuildSplash(UIController ui, Transform root)
    {
        var screen = Screen("SplashScreen", root).Transform;
        Backdrop(screen, "ui_splash_background");
        Picture("Title", screen, "ui_splash_title", new Vector2(0f, 560f));
        LocalizedLabel("Tagline", screen, new Vector2(0f, 370f), new Vector2(1000f, 90f), m_medium, 50f, "tagline");

        BuildTitleMenu(screen, ui);

        // Small and out of the way, for bug reports: which build is this? On a dark pill at the
        // screen's bottom edge, so it reads over the planet on every screen shape.
        var pill = Picture("VersionPill", screen, "ui_instructions_panel", Vector2.Zero, 0.3f).GetComponent<RectTransform>()!;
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

        // One card per astro template, in the templates' order, so a card's index picks its variant.
        var variants = AstroTemplates.Variants;
        for (int i = 0; i < variants.Length; i++)
        {
            int index = i;
            float x = (i - (variants.Length - 1) * 0.5f) * 350f;
            PictureButton("Player_" + variants[i], screen, "ui_player_frame_" + variants[i], new Vector2(x, 250f),
                () => m_flow.PigChosen(index), 0.86f);
            LocalizedLabel("Name_" + variants[i], screen, new Vector2(x, 0f), new Vector2(340f, 90f), m_bold, 56f, AstroNameTerms[variants[i]]);
        }

        BuildPigBack(screen);
        screen.SceneObject.SetActive(false);
        ui.PlayerSelectScreen = screen.SceneObject;
    }
}
