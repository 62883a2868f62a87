using System.Globalization;
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Menus;

/// <summary>The title's column of buttons: Continue (only once a level beyond the first was
/// reached, naming that level), Play, the pig choice, Levels, Endless (only once the eleventh level
/// has been passed), Settings and Quit. The first button
/// shown wears the mint of the play button and the tap hint. Play keeps its place whether or not
/// Continue is there above it, so a returning hand finds it where it always was. With no level
/// loaded at all, a note says so where Play stands, and only what still works is offered.</summary>
public sealed class TitleMenu : Component
{
    private const float SPACING = 165f;
    private const float TIGHT_SPACING = 138f;

    private RectTransform[] m_column = [];
    private SceneObject m_continue = null!;
    private SceneObject? m_endless;
    private LocalizedText? m_endlessBest;
    private RectTransform? m_endlessLabel;
    // Today's course, beside the free run: its own best.
    private SceneObject? m_today;
    private LocalizedText? m_todayBest;
    private RectTransform? m_todayLabel;
    private LocalizedText m_continueLevel = null!;
    private Image m_continueImage = null!, m_playImage = null!;
    private Sprite m_primary = null!, m_secondary = null!;
    private Transform m_tapHint = null!;
    private float m_playY;
    private RectTransform? m_noLevels;
    // Play, the pig choice and Levels: the buttons that lead onto a level.
    private SceneObject[] m_intoLevels = [];

    /// <summary>The buttons top to bottom, Continue first, Play at <paramref name="playY"/>.</summary>
    internal void Setup(RectTransform[] column, float playY, LocalizedText continueLevel, Sprite primary, Sprite secondary, Transform tapHint)
    {
        m_column = column;
        m_playY = playY;
        m_continue = column[0].SceneObject;
        m_intoLevels = [column[1].SceneObject, column[2].SceneObject, column[3].SceneObject];
        foreach (var button in column)
        {
            if (button.SceneObject.Name == "EndlessButton") m_endless = button.SceneObject;
            if (button.SceneObject.Name == "TodayButton") m_today = button.SceneObject;
        }
        m_continueImage = column[0].SceneObject.GetComponent<Image>()!;
        m_playImage = column[1].SceneObject.GetComponent<Image>()!;
        m_continueLevel = continueLevel;
        m_primary = primary;
        m_secondary = secondary;
        m_tapHint = tapHint;
    }

    /// <summary>The line under Endless naming the best run's distance, once there is one.</summary>
    internal LocalizedText EndlessBest
    {
        set
        {
            m_endlessBest = value;
            m_endlessLabel = m_endless?.Transform.Find("Label")?.SceneObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>The line under Today naming the best distance of today's course, once there is one.</summary>
    internal LocalizedText TodayBest
    {
        set
        {
            m_todayBest = value;
            m_todayLabel = m_today?.Transform.Find("Label")?.SceneObject.GetComponent<RectTransform>();
        }
    }

    /// <summary>The day whose course Today plays: the date in UTC, the same for every player.</summary>
    public static DateOnly Today => DateOnly.FromDateTime(DateTime.UtcNow);

    /// <summary>The note shown instead of the play buttons when no level file could be loaded.</summary>
    internal RectTransform NoLevelsNote
    {
        set
        {
            m_noLevels = value;
            value.SceneObject.SetActive(false);
        }
    }

    /// <summary>The button the keys start on: the first one shown (Continue when it is there, else Play).</summary>
    public Button Primary
    {
        get
        {
            foreach (var button in m_column)
                if (button.SceneObject.ActiveSelf) return button.SceneObject.GetComponent<Button>()!;
            return m_column[1].SceneObject.GetComponent<Button>()!;
        }
    }

    /// <summary>The level Continue starts: the one reached, within the levels that loaded.</summary>
    public int ContinueLevel { get; private set; }

    public void Refresh(StateController? progress)
    {
        // A kept level beyond the loaded ones (a level file left out for its problems, a file
        // from elsewhere) continues at the last level there is, not on an empty course.
        int levels = ModelManager.Instance?.Levels.Count ?? 0;
        int reached = Math.Min(progress?.LevelReached ?? 0, levels - 1);
        ContinueLevel = Math.Max(0, reached);
        bool canContinue = reached > 0;
        bool playable = levels > 0;
        m_continue.SetActive(canContinue);
        // With no level loaded the buttons into one would open an empty course: they give way to
        // the note saying why.
        foreach (var button in m_intoLevels) button.SetActive(playable);
        m_noLevels?.SceneObject.SetActive(!playable);
        m_tapHint.SceneObject.SetActive(playable);
        m_endless?.SetActive(progress?.IsEndlessOpen() ?? false);
        m_today?.SetActive(progress?.IsEndlessOpen() ?? false);
        ShowBest(m_endlessBest, m_endlessLabel, progress?.GetBestEndlessDistance() ?? 0);
        ShowBest(m_todayBest, m_todayLabel, progress?.GetBestEndlessDistance(Today) ?? 0);
        if (canContinue) m_continueLevel.Argument = (reached + 1).ToString(CultureInfo.CurrentCulture);
        m_continueImage.Sprite = m_primary;
        m_playImage.Sprite = canContinue ? m_secondary : m_primary;

        // Eight buttons (Continue and both endless courses shown) close up to stay on the screen.
        int shown = 0;
        foreach (var button in m_column) if (button.SceneObject.ActiveSelf) shown++;
        float spacing = shown > 7 ? TIGHT_SPACING : SPACING;
        float y = canContinue ? m_playY + spacing : m_playY;
        if (!playable && m_noLevels != null)
        {
            m_noLevels.AnchoredPosition = new Vector2(0f, y);
            y -= 1.5f * spacing;
        }
        for (int i = 0; i < m_column.Length; i++)
        {
            if (!m_column[i].SceneObject.ActiveSelf) continue;
            m_column[i].AnchoredPosition = new Vector2(0f, y);
            y -= spacing;
        }
        // The hint points at whichever button starts the game.
        var first = canContinue ? m_column[0] : m_column[1];
        m_tapHint.LocalPosition = new Vector3(first.AnchoredPosition.X + 250f, first.AnchoredPosition.Y - 70f, 0f);
    }

    private static void ShowBest(LocalizedText? line, RectTransform? label, int best)
    {
        if (line == null) return;
        line.Transform.Parent!.SceneObject.SetActive(best > 0);
        if (best > 0) line.Argument = best.ToString(CultureInfo.CurrentCulture) + " m";
        // As on Continue, the label moves up to make room for the line under it.
        if (label != null) label.AnchoredPosition = new Vector2(0f, best > 0 ? 18f : 0f);
    }
}
