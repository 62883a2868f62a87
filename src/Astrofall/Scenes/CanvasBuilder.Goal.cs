/*
 * Builds the HUD pieces that show a level's progress and tell the player when a touch is awaited.
 * Each method creates scene objects under the transform it is given and stores the parts that
 * change during play in UIController, so that they can be updated from there. The progress bar is
 * visible from the start, while the messages, the banner and the tap hint begin hidden. TapHint
 * serves both the level start and the summary panel, each passing its own condition for being
 * shown.
 */
using System.Numerics;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Scenes;

// What passing takes: the progress under the bar, the lines of a level's start, the round banner.
public sealed partial class CanvasBuilder
{
    private static readonly Vector2 GOAL_PROGRESS_POSITION = new(250f, 745f);
    private static readonly Vector2 GOAL_BAR_SIZE = new(320f, 24f);
    private static readonly Color GOAL_TRACK = new(0.55f, 0.5f, 0.85f, 0.35f);

    // Below the instructions panel (which sits at -560), and the reason of a failure above it.
    private const float FAILED_REASON_Y = -400f;
    private const float GOAL_LINE_Y = -735f;
    // Above the failed reason: the failed panel covers the goal line's neighbourhood.
    private const float DRAG_HINT_Y = -290f;
    /// <summary>
    /// The hint is 80 high, so its top edge is at -790, just clear of the goal line, which is 100
    /// high and ends at -785.
    /// </summary>
    private const float TAP_HINT_Y = -830f;
    private const float ROUND_BANNER_Y = -605f;

    private void BuildGoalProgress(UIController ui, Transform hud)
    {
        var holder = Element("GoalProgress", hud, GOAL_PROGRESS_POSITION, new Vector2(480f, 64f)).Transform;
        var barPosition = new Vector2(-80f, 0f);
        // The track is 12 larger than the fill both ways, leaving a rim of 6 on each side, and is
        // created first so that the fill draws over it.
        var track = Element("Track", holder, barPosition, GOAL_BAR_SIZE + new Vector2(12f, 12f)).SceneObject.AddComponent<Image>();
        track.Color = GOAL_TRACK;
        track.RaycastTarget = false;
        var fill = Element("Fill", holder, barPosition, GOAL_BAR_SIZE).SceneObject.AddComponent<Image>();
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.Color = GoalColors.Filling;
        fill.RaycastTarget = false;
        var text = Label("Count", holder, new Vector2(165f, 0f), new Vector2(150f, 64f), m_bold, 46f, "0 / 1", HorizontalAlignment.Left);
        ui.GoalProgressText = text;
        ui.GoalProgressFill = fill;
    }

    private void BuildLevelStartHints(UIController ui, Transform screen)
    {
        var failed = Label("FailedReason", screen, new Vector2(0f, FAILED_REASON_Y), new Vector2(1000f, 90f), m_bold, 54f);
        // Label returns only the lettering; its parent also holds the shadow. Hiding or showing a
        // line therefore has to go through the parent, or the shadow is left behind.
        failed.Transform.Parent!.SceneObject.SetActive(false);
        var goal = Label("GoalLine", screen, new Vector2(0f, GOAL_LINE_Y), new Vector2(1000f, 100f), m_bold, 68f);
        goal.Color = GOLD;
        goal.Transform.Parent!.SceneObject.SetActive(false);
        var drag = Label("DragHint", screen, new Vector2(0f, DRAG_HINT_Y), new Vector2(1000f, 90f), m_bold, 64f);
        drag.Color = GOLD;
        drag.Transform.Parent!.SceneObject.SetActive(false);
        ui.FailedReason = failed;
        ui.GoalLine = goal;
        ui.DragHint = drag;

        // The condition is evaluated on each call, so m_summary may still be null here and simply
        // counts as not showing. A missing GameController also means no hint.
        ui.TapHint = TapHint("TapHint", screen, new Vector2(0f, TAP_HINT_Y), ui, () =>
            GameController.Instance is { GameState: GameStates.WaitForUserStart }
            && !(m_summary?.SceneObject.ActiveSelf ?? false)
            && !ui.FailedReasonShown);
    }

    // Between the summary panel and the next level's goal line, where nothing else shows after a pass.
    private void BuildRoundBanner(UIController ui, Transform screen)
    {
        var rect = Element("RoundBanner", screen, new Vector2(0f, ROUND_BANNER_Y), new Vector2(700f, 150f));
        var group = rect.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var text = Label("Text", rect.Transform, Vector2.Zero, new Vector2(700f, 150f), m_bold, 110f);
        text.Color = GOLD;
        var view = rect.SceneObject.AddComponent<RoundBannerView>();
        view.Text = text;
        view.Group = group;
        rect.SceneObject.SetActive(false);
        ui.RoundBanner = view;
    }

    /// <summary>A pulsing "tap to continue" shown while <paramref name="waiting"/> holds.</summary>
    private Text TapHint(string name, Transform parent, Vector2 position, UIController ui, Func<bool> waiting)
    {
        var holder = Element(name, parent, position, new Vector2(900f, 80f)).Transform;
        var line = Element("Line", holder, Vector2.Zero, new Vector2(900f, 80f));
        var group = line.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var text = Label("Text", line.Transform, Vector2.Zero, new Vector2(900f, 80f), m_medium, 52f,
            m_localization.Get("tapToContinue"));
        // The view sits on the holder, which stays active; only the line beneath it is hidden.
        // Switching off the holder instead would take the view down with the hint.
        var view = holder.SceneObject.AddComponent<TapHintView>();
        view.Hint = line.SceneObject;
        view.Group = group;
        view.Waiting = waiting;
        line.SceneObject.SetActive(false);
        return text;
    }
}
