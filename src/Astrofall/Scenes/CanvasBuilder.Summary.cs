using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Scenes;

// The level summary panel: title banner, three lines and a row of stars, each fading on its own.
public sealed partial class CanvasBuilder
{
    private const float SUMMARY_STAR_SPACING = 230f;
    private const float SUMMARY_LINE_SIZE = 64f;

    private LevelSummaryView BuildSummary(UIController ui, Transform root)
    {
        var panel = Picture("LevelSummary", root, "ui_summary_panel", new Vector2(0f, 20f)).Transform;
        // Up while the next level waits for its first touch: every press goes through to play.
        panel.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;

        var title = Picture("Title", panel, "ui_summary_banner", new Vector2(0f, 520f)).Transform;
        title.SceneObject.AddComponent<CanvasGroup>();
        LocalizedLabel("Text", title, new Vector2(0f, 12f), new Vector2(700f, 120f), m_bold, 70f, "levelComplete");
        // A child of the title, so it fades in with it.
        var newBest = LocalizedLabel("NewBest", title, new Vector2(0f, -125f), new Vector2(700f, 90f), m_bold, 60f, "summaryNewBest");
        newBest.Color = GOLD;
        newBest.Transform.Parent!.SceneObject.SetActive(false);

        var elevation = SummaryLine("StarsCollected", panel, 270f);
        var stars = SummaryLine("LongestCombo", panel, 120f);
        var comboScore = SummaryLine("ComboScore", panel, -30f);

        // The row fades as one: the empty slots come first so the earned stars, the holder's
        // first three children, draw over them.
        var starRow = Element("StarRow", panel, new Vector2(0f, -310f), new Vector2(720f, 220f)).Transform;
        starRow.SceneObject.AddComponent<CanvasGroup>();
        for (int i = 0; i < 3; i++) Picture("Slot" + i, starRow, "ui_summary_star_empty", StarSlot(i));
        var starsHolder = Element("StarsHolder", starRow, Vector2.Zero, new Vector2(720f, 220f)).Transform;
        for (int i = 0; i < 3; i++) Picture("Star" + i, starsHolder, "ui_summary_star_full", StarSlot(i));

        var view = panel.SceneObject.AddComponent<LevelSummaryView>();
        view.Title = title;
        view.NewBest = newBest.Transform.Parent!.SceneObject;
        view.ElevationText = elevation;
        view.StarsText = stars;
        view.ComboScoreText = comboScore;
        view.StarsHolder = starsHolder;
        // Once the next level waits for its first touch, the held summary says what to do.
        ui.SummaryTapHint = TapHint("TapHint", panel, new Vector2(0f, -455f), ui, () =>
            view.IsHolding && GameController.Instance is { GameState: GameStates.WaitForUserStart });
        panel.SceneObject.SetActive(false);
        return view;
    }

    private static Vector2 StarSlot(int i) => new((i - 1) * SUMMARY_STAR_SPACING, i == 1 ? 30f : 0f);

    // The group goes on the line's object, so it fades the lettering and its shadow together.
    private Text SummaryLine(string name, Transform panel, float y)
    {
        var text = Label(name, panel, new Vector2(0f, y), new Vector2(820f, 110f), m_bold, SUMMARY_LINE_SIZE);
        text.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>();
        return text;
    }
}
