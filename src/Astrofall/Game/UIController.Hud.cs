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

    // The per-level lines, by term; each is written at the size the design gives them.
    private const string INSTRUCTIONS_SIZE = "<size=55>";
    private static readonly string[] INSTRUCTION_TERMS =
    [
        "instructions0", "instructions1", "instructions2", "instructions3", "instructions4", "instructions5",
        "instructions6", "instructions7", "instructions8", "instructions9", "instructions10",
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

    // What the texts that carry figures show, so a language switch can write them again.
    private readonly Action m_refreshTexts;
    private int m_levelShown = -1;
    private (string? Day, int Distance, int Best)? m_endlessShown;
    private int m_comboShown = -1;
    // The combo line and the star counter change with every star: written as characters, not strings.
    private readonly char[] m_comboChars = new char[160];
    private Func<string>? m_instructionsText;

    public SceneObject InstructionsHolder { get => m_instructionsHolder; set => m_instructionsHolder = value; }
    public Transform DynamicHolder { get => m_dynamicHolder; set => m_dynamicHolder = value; }

    internal SceneObject InGameHUD { get => m_inGameHUD; set => m_inGameHUD = value; }
    internal Text LevelText { get => m_levelText; set => m_levelText = value; }
    internal Text StarsCounterText { get => m_starsCounterText; set => m_starsCounterText = value; }
    internal Template LastBombScorePrefab { get => m_lastBombScorePrefab; set => m_lastBombScorePrefab = value; }
    internal Text Instructions { get => m_instructions; set => m_instructions = value; }
    internal SceneObject ComboHolder { get => m_comboHolder; set => m_comboHolder = value; }
    internal Text ComboText { get => m_comboText; set => m_comboText = value; }
    /// <summary>What hiding the instructions will call (tests set it to see whether a hide happens).</summary>
    internal Action? ShowInstructionsDone { get => m_showInstructionsDone; set => m_showInstructionsDone = value; }

    public void ShowInstructions(string? text, float autoHide, Action? ShowDone)
    {
        if (text != null) m_instructionsText = null;
        ShowInstructionsText(text, autoHide, ShowDone);
    }

    /// <summary>As <see cref="ShowInstructions(string?, float, Action?)"/>, with a text made in the
    /// current language by <paramref name="text"/>, made again when the language changes.</summary>
    public void ShowLocalizedInstructions(Func<string> text, float autoHide, Action? ShowDone)
    {
        m_instructionsText = text;
        ShowInstructionsText(text(), autoHide, ShowDone);
    }

    private void ShowInstructionsText(string? text, float autoHide, Action? ShowDone)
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

    public void UpdateLevelIndication(int level)
    {
        m_levelShown = level;
        m_endlessShown = null;
        m_levelText.Value = m_localization.Format("levelIndication", (long)level + 1);
    }

    /// <summary>In an endless run the level line says so (or that it is the course of the day, with
    /// <paramref name="day"/> its date) and gives the distance fallen so far above the best to beat.</summary>
    public void UpdateEndlessIndication(string? day, int distance, int best)
    {
        m_levelShown = -1;
        m_endlessShown = (day, distance, best);
        m_levelText.Value = day == null
            ? string.Format(m_localization.Culture, m_localization.Get("endlessIndication"), distance, best)
            : string.Format(m_localization.Culture, m_localization.Get("dailyIndication"), distance, best);
    }

    public void ShowHideCombo(bool show)
    {
        m_comboText.Value = "";
        m_comboShown = -1;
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
        m_comboShown = counter;
        float size = MathF.Min(100f, counter / 1.5f + 60f);
        string label = m_localization.Get("combo");
        if (TryWriteCombo(label, size, counter, out int written)) m_comboText.SetText(m_comboChars.AsSpan(0, written));
        else m_comboText.Value = label + "\n<size=" + size.ToString("G7", CultureInfo.InvariantCulture) + ">+" + counter.ToString(CultureInfo.InvariantCulture);
        ShowComboBackdrop(true);
    }

    // Piece by piece: an interpolated string boxes its numbers until the code is optimised.
    private bool TryWriteCombo(string label, float size, int counter, out int written)
    {
        var to = m_comboChars.AsSpan();
        written = 0;
        // The size tag is read back as a number: a decimal comma would break it.
        return Append(to, ref written, label) && Append(to, ref written, "\n<size=")
            && size.TryFormat(to[written..], out int n, "G7", CultureInfo.InvariantCulture) && Advance(ref written, n)
            && Append(to, ref written, ">+")
            && counter.TryFormat(to[written..], out n, default, CultureInfo.InvariantCulture) && Advance(ref written, n);
    }

    private static bool Append(Span<char> to, ref int at, ReadOnlySpan<char> text)
    {
        if (!text.TryCopyTo(to[at..])) return false;
        at += text.Length;
        return true;
    }

    private static bool Advance(ref int at, int by)
    {
        at += by;
        return true;
    }

    public void CoinsCollected(int levelStars)
    {
        SoundsController.Instance?.PlayCoinsBalance();
        UpdateStarsCounter(GameController.Instance.TotalStarsCollected);
    }

    public void UpdateStarsCounter(int stars)
    {
        Span<char> digits = stackalloc char[16];
        stars.TryFormat(digits, out int written, default, CultureInfo.CurrentCulture);
        m_starsCounterText.SetText(digits[..written]);
    }

    public void ShowLastBombScore(string score)
    {
        if (m_lastBombScore != null && !m_lastBombScore.IsDestroyed) Scene.Destroy(m_lastBombScore);
        m_lastBombScore = Scene.Instantiate(m_lastBombScorePrefab, m_gameTopPanel.Transform);
        m_lastBombScore.Transform.LocalPosition = LAST_BOMB_POSITION;
        m_lastBombScore.GetComponent<ScoringTextView>()!.Init(score, LAST_BOMB_FADE_IN, LAST_BOMB_SHOW, LAST_BOMB_FADE_OUT);
    }

    public string GetInstructions(int levelIndex) =>
        (uint)levelIndex < (uint)INSTRUCTION_TERMS.Length ? INSTRUCTIONS_SIZE + m_localization.Get(INSTRUCTION_TERMS[levelIndex]) : "";

    // Every text that carries a figure follows a language switch; the labels follow on their own.
    private void RefreshTexts()
    {
        if (m_levelShown >= 0) UpdateLevelIndication(m_levelShown);
        if (m_endlessShown is var (day, distance, best)) UpdateEndlessIndication(day, distance, best);
        if (m_comboShown >= 0) UpdateComboText(m_comboShown);
        if (m_instructionsText != null) m_instructions.Value = m_instructionsText();
        RefreshLanguage();
    }

    public void Reset()
    {
        HideInstructions();
        ShowHideInGameHUD(false);
    }
}
