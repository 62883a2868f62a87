using System.Collections;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.UI;
using Astrofall.Sound;

namespace Astrofall.Game;

/// <summary>
/// The summary panel of a passed level: the title, the three lines and the star row fade in one
/// after the other with a chime each, hold while the astro is carried down, then fade out and the
/// panel hides itself. The touch that starts the next level hides it at once.
/// </summary>
public sealed class LevelSummaryView : Component
{
    public const float FADE_TIME = 0.25f;
    public const float HOLD_TIME = 15.25f;

    // The lines' leading words, by term ("Stars Collected: " and so on in English).
    public const string ELEVATION_TERM = "starsCollected";
    public const string STARS_TERM = "longestCombo";
    public const string COMBO_SCORE_TERM = "comboScore";

    private const int STAR_ICONS = 3;

    // The panel's parts, each carrying a group alpha for its fade.
    private Text m_elevationText = null!;
    private Text m_starsText = null!;
    private Text m_comboScoreText = null!;
    private Transform m_starsHolder = null!;
    private Transform m_title = null!;
    private SceneObject? m_newBest;

    private bool m_startDone;
    private CanvasGroup m_titleCanvas = null!;
    private CanvasGroup m_starsCanvas = null!;
    private CanvasGroup m_elevationCanvas = null!;
    private CanvasGroup m_starsHolderCanvas = null!;
    private CanvasGroup m_comboScoreCanvas = null!;
    private CanvasGroup[] m_fadeInOrder = [];

    private bool m_holding;
    private readonly Action m_hideSelf;
    private Routine? m_routine;

    // The figures shown, so a language switch can write the lines again.
    private readonly Action m_refreshTexts;
    private Localization? m_localization;
    private string m_elevation = "", m_longestCombo = "", m_comboScore = "";

    public LevelSummaryView()
    {
        m_hideSelf = HideNow;
        m_refreshTexts = WriteLines;
    }

    /// <summary>The language of the lines; they follow it when it changes.</summary>
    public Localization? Localization
    {
        get => m_localization;
        set
        {
            if (m_localization != null) m_localization.LanguageChanged -= m_refreshTexts;
            m_localization = value;
            if (m_localization != null) m_localization.LanguageChanged += m_refreshTexts;
        }
    }

    public Text ElevationText { get => m_elevationText; set => m_elevationText = value; }
    public Text StarsText { get => m_starsText; set => m_starsText = value; }
    public Text ComboScoreText { get => m_comboScoreText; set => m_comboScoreText = value; }
    public Transform StarsHolder { get => m_starsHolder; set => m_starsHolder = value; }
    public Transform Title { get => m_title; set => m_title = value; }
    /// <summary>"NEW BEST" under the title, hidden by every <see cref="Init"/>.</summary>
    public SceneObject? NewBest { get => m_newBest; set => m_newBest = value; }

    /// <summary>The level just passed beat its best score: says so, fading in with the title.</summary>
    public void ShowNewBest() => m_newBest?.SetActive(true);

    /// <summary>Between the fades in and the fade out.</summary>
    public bool IsHolding => m_holding && SceneObject.ActiveInHierarchy;

    /// <summary>Fills the panel with a passed level's figures and starts its fades from nothing;
    /// the row shows <paramref name="numStars"/> earned stars (0 to 3) over its empty slots.</summary>
    public void Init(string elevationText, string starsCollected, string comboScore, int numStars)
    {
        if (!m_startDone) Link();

        for (int i = 0; i < STAR_ICONS; i++) m_starsHolder.GetChild(i).SceneObject.SetActive(i < numStars);
        m_holding = false;
        m_newBest?.SetActive(false);

        m_elevation = elevationText;
        m_longestCombo = starsCollected;
        m_comboScore = comboScore;
        WriteLines();

        for (int i = 0; i < m_fadeInOrder.Length; i++) m_fadeInOrder[i].Alpha = 0f;

        // A summary still running (never in play, which hides it first) gives way to the new one.
        StopRoutine(m_routine);
        SceneObject.SetActive(true);
        m_routine = StartRoutine(PlaySummaryScreen(m_hideSelf));
    }

    private void WriteLines()
    {
        m_elevationText.Value = Term(ELEVATION_TERM) + m_elevation;
        m_starsText.Value = Term(STARS_TERM) + m_longestCombo;
        m_comboScoreText.Value = Term(COMBO_SCORE_TERM) + m_comboScore;
    }

    private string Term(string term) => m_localization?.Get(term) ?? term;

    protected override void OnDestroy()
    {
        if (m_localization != null) m_localization.LanguageChanged -= m_refreshTexts;
    }

    /// <summary>Hides the panel at once; hiding it ends its fades.</summary>
    public void HideNow()
    {
        m_holding = false;
        SceneObject.SetActive(false);
    }

    private void Link()
    {
        m_titleCanvas = GroupOf(m_title);
        m_starsCanvas = GroupOf(m_starsText.Transform);
        m_elevationCanvas = GroupOf(m_elevationText.Transform);
        m_starsHolderCanvas = GroupOf(m_starsHolder);
        m_comboScoreCanvas = GroupOf(m_comboScoreText.Transform);
        m_fadeInOrder = [m_titleCanvas, m_elevationCanvas, m_starsCanvas, m_comboScoreCanvas, m_starsHolderCanvas];
        m_startDone = true;
    }

    // A part's group may sit one level up: on a line's object, which holds the lettering and its
    // shadow, or on the star row, which holds the empty slots under the earned stars.
    private static CanvasGroup GroupOf(Transform part) =>
        part.SceneObject.GetComponent<CanvasGroup>() ?? part.Parent!.SceneObject.GetComponent<CanvasGroup>()!;

    private IEnumerator PlaySummaryScreen(Action done)
    {
        var sounds = SoundsController.Instance!;

        for (int part = 0; part < m_fadeInOrder.Length; part++)
        {
            var group = m_fadeInOrder[part];
            sounds.PlayTing();
            for (float c = 0f; c < FADE_TIME;)
            {
                c += Time.DeltaTime;
                group.Alpha = c / FADE_TIME;
                yield return WaitForEndOfFrame.Instance;
            }
            group.Alpha = 1f;
        }

        m_holding = true;
        for (float held = 0f; held < HOLD_TIME;)
        {
            yield return null;
            held += Time.DeltaTime;
        }
        m_holding = false;

        // The combo score stays fully up until the panel goes.
        for (float c = 0f; c < FADE_TIME;)
        {
            c += Time.DeltaTime;
            float alpha = 1f - c / FADE_TIME;
            m_titleCanvas.Alpha = alpha;
            m_elevationCanvas.Alpha = alpha;
            m_starsCanvas.Alpha = alpha;
            m_starsHolderCanvas.Alpha = alpha;
            yield return WaitForEndOfFrame.Instance;
        }

        done();
    }
}
