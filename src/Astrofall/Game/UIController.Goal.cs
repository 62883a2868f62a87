using System.Globalization;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Engine.UI;

namespace Astrofall.Game;

// What passing a level takes, always in sight: the goal line while a level waits for its first
// touch, the progress next to the star counter, why a level failed, and the round banner.
public sealed partial class UIController
{
    private Text m_goalLine = null!;
    private Text m_failedReason = null!;
    private Text m_goalProgressText = null!;
    private Image m_goalProgressFill = null!;
    private Text m_tapHint = null!;
    private Text m_dragHint = null!;
    private Text m_summaryTapHint = null!;
    private RoundBannerView m_roundBanner = null!;
    // "0 / n" up to "max / n", made when the level starts so eating a star allocates nothing.
    private string[] m_progressTexts = [];
    private int m_goalNeeded = 1;
    private int m_goalEaten;
    private int m_failedEaten, m_failedNeeded;

    internal Text GoalLine { get => m_goalLine; set => m_goalLine = value; }
    internal Text FailedReason { get => m_failedReason; set => m_failedReason = value; }
    internal Text GoalProgressText { get => m_goalProgressText; set => m_goalProgressText = value; }
    internal Image GoalProgressFill { get => m_goalProgressFill; set => m_goalProgressFill = value; }
    internal Text TapHint { get => m_tapHint; set => m_tapHint = value; }
    internal Text DragHint { get => m_dragHint; set => m_dragHint = value; }
    internal Text SummaryTapHint { get => m_summaryTapHint; set => m_summaryTapHint = value; }
    internal RoundBannerView RoundBanner { get => m_roundBanner; set => m_roundBanner = value; }

    /// <summary>A level is about to wait for its first touch: says how many stars pass it and
    /// resets the progress. <paramref name="maxEaten"/> is the most stars the level can give.</summary>
    public void ShowLevelGoal(int needed, int maxEaten)
    {
        m_goalNeeded = Math.Max(1, needed);
        string of = " / " + m_goalNeeded.ToString(m_localization.Culture);
        int count = Math.Max(maxEaten, m_goalNeeded) + 1;
        if (m_progressTexts.Length < count || !m_progressTexts[0].EndsWith(of, StringComparison.Ordinal))
            m_progressTexts = new string[count];
        for (int i = 0; i < count; i++)
            m_progressTexts[i] ??= i.ToString(m_localization.Culture) + of;
        RefreshGoalLine();
        GoalLineShown = true;
        UpdateGoalProgress(0);
    }

    /// <summary>The HUD's progress towards the goal: the count, and a bar that fills and turns
    /// gold once the goal is met. Allocates nothing.</summary>
    public void UpdateGoalProgress(int eaten)
    {
        m_goalEaten = eaten;
        m_goalProgressText.Value = eaten < m_progressTexts.Length
            ? m_progressTexts[eaten]
            : eaten.ToString(m_localization.Culture) + " / " + m_goalNeeded.ToString(m_localization.Culture);
        bool met = eaten >= m_goalNeeded;
        m_goalProgressFill.FillAmount = (float)eaten / m_goalNeeded;
        m_goalProgressFill.Color = met ? GoalColors.Met : GoalColors.Filling;
        m_goalProgressText.Color = met ? GoalColors.Met : Color.White;
    }

    // A label is its shadow's object with the lettering as its child: show or hide the pair.
    public bool GoalLineShown
    {
        get => m_goalLine.Transform.Parent!.SceneObject.ActiveSelf;
        private set => m_goalLine.Transform.Parent!.SceneObject.SetActive(value);
    }

    /// <summary>"Drag to steer" above the goal line, for a player who has not steered yet.</summary>
    public bool DragHintShown
    {
        get => m_dragHint.Transform.Parent!.SceneObject.ActiveSelf;
        set
        {
            if (value) m_dragHint.Value = m_localization.Get("hintDragToSteer");
            m_dragHint.Transform.Parent!.SceneObject.SetActive(value);
        }
    }

    /// <summary>A short note over the play (how to get free, why the umbrella opened).</summary>
    public void ShowPlayHint(string term)
    {
        if (m_toast != null) m_toast.Show(m_localization.Get(term));
    }

    public bool FailedReasonShown
    {
        get => m_failedReason.Transform.Parent!.SceneObject.ActiveSelf;
        private set => m_failedReason.Transform.Parent!.SceneObject.SetActive(value);
    }

    public int GoalNeeded => m_goalNeeded;
    public int GoalEaten => m_goalEaten;

    /// <summary>Beside the failed text: how many stars were eaten and how many were needed.</summary>
    public void ShowFailedReason(int eaten, int needed)
    {
        m_failedEaten = eaten;
        m_failedNeeded = needed;
        RefreshFailedReason();
        FailedReasonShown = true;
    }

    private void RefreshFailedReason() =>
        m_failedReason.Value = string.Format(m_localization.Culture, m_localization.Get("failedReason"), m_failedEaten, m_failedNeeded);

    /// <summary>The first touch of a level, or a jump to a level: the start-of-level lines go.</summary>
    public void HideLevelStartHints()
    {
        GoalLineShown = false;
        FailedReasonShown = false;
        DragHintShown = false;
    }

    /// <summary>A short "ROUND n" banner: the course has started over.</summary>
    public void ShowRoundBanner(int round) =>
        m_roundBanner.Show(string.Format(m_localization.Culture, m_localization.Get("roundBanner"), round));

    private void RefreshGoalLine() =>
        m_goalLine.Value = m_goalNeeded == 1
            ? m_localization.Get("goalEatOneStar")
            : string.Format(m_localization.Culture, m_localization.Get("goalEatStars"), m_goalNeeded);

    // The lines that are up follow a switch of language at once.
    private void RefreshLanguage()
    {
        if (GoalLineShown) RefreshGoalLine();
        if (FailedReasonShown) RefreshFailedReason();
        if (DragHintShown) DragHintShown = true;
        m_tapHint.Value = m_localization.Get("tapToContinue");
        m_summaryTapHint.Value = m_tapHint.Value;
    }
}

/// <summary>The progress bar's colours.</summary>
internal static class GoalColors
{
    public static readonly Color Filling = new(0.78f, 0.72f, 1f);
    public static readonly Color Met = new(1f, 0.85f, 0.36f);
}
