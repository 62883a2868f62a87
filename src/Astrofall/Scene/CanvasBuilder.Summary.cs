/*
 * Builds the level summary panel and its view. BuildSummary lays out the title, the three text
 * lines and the stars, gives each of those groups a CanvasGroup so it can fade separately, then
 * stores the references in a LevelSummaryView. The panel is left hidden once it is wired.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Scenes;

// The level summary panel: title banner, three lines and a row of stars, each fading on its own.
public sealed partial class CanvasBuilder
{
    private const float SUMMARY_STAR_SPACING = 230f;

    private LevelSummaryView BuildSummary(Transform root)
    {
        var panel = Picture("LevelSummary", root, "ui_summary_panel", new Vector2(0f, 20f)).Transform;

        var title = Picture("Title", panel, "ui_summary_banner", new Vector2(0f, 520f)).Transform;
        title.SceneObject.AddComponent<CanvasGroup>();
        Label("Text", title, new Vector2(0f, 12f), new Vector2(700f, 120f), m_bold, 70f, "LEVEL COMPLETE");

        // The view's field names differ from the object names here: the StarsCollected line
        // becomes ElevationText and the LongestCombo line becomes StarsText.
        var elevation = SummaryLine("StarsCollected", panel, 290f);
        var stars = SummaryLine("LongestCombo", panel, 160f);
        var comboScore = SummaryLine("ComboScore", panel, 30f);

        var starsHolder = Element("StarsHolder", panel, new Vector2(0f, -250f), new Vector2(720f, 220f)).Transform;
        starsHolder.SceneObject.AddComponent<CanvasGroup>();
        // The first three children are the earned stars; the slots behind them stay.
        for (int i = 0; i < 3; i++) Picture("Star" + i, starsHolder, "ui_summary_star_full", StarSlot(i));
        for (int i = 0; i < 3; i++) Picture("Slot" + i, starsHolder, "ui_summary_star_empty", StarSlot(i));

        var view = panel.SceneObject.AddComponent<LevelSummaryView>();
        view.Title = title;
        view.ElevationText = elevation;
        view.StarsText = stars;
        view.ComboScoreText = comboScore;
        view.StarsHolder = starsHolder;
        panel.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// Slots 0, 1 and 2 sit at x = -230, 0 and 230, with the middle one raised by 30. Earned stars
    /// and empty slots both use this, so each star covers the same place as its slot.
    /// </summary>
    private static Vector2 StarSlot(int i) => new((i - 1) * SUMMARY_STAR_SPACING, i == 1 ? 30f : 0f);

    private Text SummaryLine(string name, Transform panel, float y)
    {
        var text = Label(name, panel, new Vector2(0f, y), new Vector2(800f, 110f), m_medium, 58f);
        // The fade group goes on the text's parent rather than on the text, so Label must return a
        // text that has a parent.
        text.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>();
        return text;
    }
}
