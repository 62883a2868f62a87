using System.Numerics;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Scenes;

// The game screen: the top bar, the in-game HUD on it, the combo and instructions panels.
public sealed partial class CanvasBuilder
{
    // The bar's middle line; the star icon sits where flying stars and score items end, the HUD
    // holder's points (465, 900) and (490, 850).
    private const float TOP_BAR_Y = 866f;
    private static readonly Vector2 STAR_ICON_POSITION = new(472f, TOP_BAR_Y);

    private void BuildGameScreen(UIController ui, Transform root)
    {
        var screen = Screen("GameScreen", root).Transform;
        // The bar keeps to the top edge: on a tall screen the centred reference frame would put it
        // far enough down to cover the astro waiting at the top of the level.
        var top = TopFrame("TopFrame", screen);

        var topPanel = Picture("TopPanel", top, "ui_top_panel", new Vector2(0f, TOP_BAR_Y)).SceneObject;
        topPanel.SetActive(false);
        BuildPauseButton(top, TOP_BAR_Y);

        var hud = Screen("InGameHUD", top).Transform;
        var levelText = Label("LevelText", hud, new Vector2(-240f, TOP_BAR_Y), new Vector2(520f, 150f), m_bold, 64f,
            m_localization.Format("levelIndication", 1), HorizontalAlignment.Left);
        Picture("StarCounterIcon", hud, "ui_star_counter_icon", STAR_ICON_POSITION, 0.95f);
        // Right-aligned against the icon, so a growing score extends to the left.
        var starsCounter = Label("StarsCounter", hud, new Vector2(262f, TOP_BAR_Y), new Vector2(300f, 150f), m_bold, 72f,
            "0", HorizontalAlignment.Right);
        starsCounter.Color = GOLD;

        var combo = Picture("ComboPanel", hud, "ui_combo_panel", new Vector2(-318f, 634f)).Transform;
        var comboText = Label("ComboText", combo, Vector2.Zero, new Vector2(380f, 220f), m_bold, 56f);
        comboText.Color = GOLD;
        comboText.LineSpacing = 0.9f;
        combo.SceneObject.SetActive(false);
        BuildGoalProgress(ui, hud);
        hud.SceneObject.SetActive(false);

        // Not part of the HUD: the first level's hint is up before the HUD is.
        var instructions = Picture("InstructionsPanel", screen, "ui_instructions_panel", new Vector2(0f, -560f)).Transform;
        var instructionsText = Label("InstructionsText", instructions, Vector2.Zero, new Vector2(900f, 230f), m_medium, 72f);
        instructionsText.LineSpacing = 1.05f;
        instructions.SceneObject.SetActive(false);
        BuildLevelStartHints(ui, screen);
        BuildRoundBanner(ui, screen);

        screen.SceneObject.SetActive(false);

        ui.GameScreen = screen.SceneObject;
        ui.GameTopPanel = topPanel;
        ui.InGameHUD = hud.SceneObject;
        ui.LevelText = levelText;
        ui.StarsCounterText = starsCounter;
        ui.ComboHolder = combo.SceneObject;
        ui.ComboText = comboText;
        ui.InstructionsHolder = instructions.SceneObject;
        ui.Instructions = instructionsText;
        ui.LastBombScorePrefab = LastBombScoreTemplate();
    }

    /// <summary>The bomb-score popup: its group fades the whole text; the fade-in runs on its first child.</summary>
    private Template LastBombScoreTemplate() => new("LastBombScore", o =>
    {
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(900f, 140f);
        var group = o.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var text = Label("Text", o.Transform, Vector2.Zero, new Vector2(900f, 140f), m_bold, 80f);
        text.Color = GOLD;
        var view = o.AddComponent<ScoringTextView>();
        view.Text = text;
        view.Canvas = group;
    });
}
