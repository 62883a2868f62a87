using System.Globalization;
using System.Numerics;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Sound;

namespace Astrofall.Game;

// What the game asks of the HUD: texts, panels and the star counter.
public sealed partial class UIController
{
    private const float LAST_BOMB_FADE_IN = 0.15f;
    private const float LAST_BOMB_SHOW = 1.25f;
    private const float LAST_BOMB_FADE_OUT = 0.6f;
    private static readonly Vector3 LAST_BOMB_POSITION = new(0f, -200f, 0f);

    private static readonly string[] INSTRUCTIONS =
    [
        "<size=55>Click under astro\nto place a bomb",
        "<size=55>Watch out for the van",
        "<size=55>Space junk, here we come",
        "<size=55>Aim for the hole\nwatch out for the cats",
        "<size=55>Smash right through them",
        "<size=55>Look out for the pickup bomb",
        "<size=55>Oh no, its pulling me",
        "<size=55>Junk again???",
        "<size=55>Spinners all around me",
        "<size=55>Starfields extravaganza",
        "<size=55>Will this level ever end?",
    ];

    private SceneObject m_inGameHUD = null!;
    private Text m_levelText = null!;
    private Text m_starsCounterText = null!;
    private Template m_lastBombScorePrefab = null!;
    private Text m_instructions = null!;
    private SceneObject m_instructionsHolder = null!;
    private SceneObject m_comboHolder = null!;
    private Text m_comboText = null!;
    private Transform m_dynamicHolder = null!;
    private SceneObject? m_lastBombScore;
    private Action? m_showInstructionsDone;

    public SceneObject InstructionsHolder { get => m_instructionsHolder; set => m_instructionsHolder = value; }
    public Transform DynamicHolder { get => m_dynamicHolder; set => m_dynamicHolder = value; }

    internal SceneObject InGameHUD { set => m_inGameHUD = value; }
    internal Text LevelText { set => m_levelText = value; }
    internal Text StarsCounterText { set => m_starsCounterText = value; }
    internal Template LastBombScorePrefab { set => m_lastBombScorePrefab = value; }
    internal Text Instructions { set => m_instructions = value; }
    internal SceneObject ComboHolder { set => m_comboHolder = value; }
    internal Text ComboText { set => m_comboText = value; }

    public void ShowInstructions(string? text, float autoHide, Action? ShowDone)
    {
        m_showInstructionsDone = ShowDone;
        if (text != null) m_instructions.Value = text;
        m_instructionsHolder.SetActive(true);
        if (autoHide > 0f) Invoke(nameof(HideInstructions), autoHide);
    }

    public void HideInstructions()
    {
        m_instructionsHolder.SetActive(false);
        m_showInstructionsDone?.Invoke();
    }

    public void ShowHideInGameHUD(bool show) => m_inGameHUD.SetActive(show);

    public void UpdateLevelIndication(int level) => m_levelText.Value = "LEVEL: " + (level + 1);

    public void ShowHideCombo(bool show)
    {
        m_comboText.Value = "";
        m_comboHolder.SetActive(show);
        ShowComboBackdrop(false);
    }

    // An empty combo panel (a run of one) keeps its place but shows no empty box.
    private void ShowComboBackdrop(bool show)
    {
        var backdrop = m_comboHolder.GetComponent<Image>();
        if (backdrop != null) backdrop.Enabled = show;
    }

    /// <summary>The count's line grows with the combo, up to size 100.</summary>
    public void UpdateComboText(int counter)
    {
        float size = MathF.Min(100f, counter / 1.5f + 60f);
        // The size tag is read back as a number: a decimal comma would break it.
        m_comboText.Value = "COMBO\n<size=" + size.ToString("G7", CultureInfo.InvariantCulture) + ">+" + counter;
        ShowComboBackdrop(true);
    }

    public void CoinsCollected(int levelStars)
    {
        SoundsController.Instance?.PlayCoinsBalance();
        UpdateStarsCounter(GameController.Instance.TotalStarsCollected);
    }

    public void UpdateStarsCounter(int stars) => m_starsCounterText.Value = stars.ToString(CultureInfo.CurrentCulture);

    public void ShowLastBombScore(string score)
    {
        if (m_lastBombScore != null && !m_lastBombScore.IsDestroyed) Scene.Destroy(m_lastBombScore);
        m_lastBombScore = Scene.Instantiate(m_lastBombScorePrefab, m_gameTopPanel.Transform);
        m_lastBombScore.Transform.LocalPosition = LAST_BOMB_POSITION;
        m_lastBombScore.GetComponent<ScoringTextView>()!.Init(score, LAST_BOMB_FADE_IN, LAST_BOMB_SHOW, LAST_BOMB_FADE_OUT);
    }

    public string GetInstructions(int levelIndex) =>
        (uint)levelIndex < (uint)INSTRUCTIONS.Length ? INSTRUCTIONS[levelIndex] : "";

    public void Reset()
    {
        HideInstructions();
        ShowHideInGameHUD(false);
    }
}
