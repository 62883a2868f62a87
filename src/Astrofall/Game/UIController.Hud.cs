using Astrofall.Engine;

namespace Astrofall.Game;

// What the game asks of the HUD. Until the HUD's screens are built these keep what they were
// asked (so the game's requests can be checked) and show or hide the instructions panel only.
public sealed partial class UIController
{
    public const float COLLECT_STAR_FLY_TIME = 0.24f;

    private SceneObject m_instructionsHolder = null!;
    private Transform m_dynamicHolder = null!;
    private readonly List<string> m_calls = new();

    public SceneObject InstructionsHolder { get => m_instructionsHolder; set => m_instructionsHolder = value; }
    public Transform DynamicHolder { get => m_dynamicHolder; set => m_dynamicHolder = value; }

    /// <summary>Each call as "Name" or "Name(argument)", oldest first.</summary>
    public IReadOnlyList<string> Calls => m_calls;
    public string InstructionsText { get; private set; } = "";
    public bool InGameHUDShown { get; private set; }
    public int LevelIndication { get; private set; } = -1;
    public bool ComboShown { get; private set; }
    public int ComboCounter { get; private set; }

    public void ShowInstructions(string text, float autoHide, Action? ShowDone)
    {
        m_calls.Add(nameof(ShowInstructions) + "(" + text + ")");
        if (text != null) InstructionsText = text;
        m_instructionsHolder.SetActive(true);
    }

    public void HideInstructions()
    {
        m_calls.Add(nameof(HideInstructions));
        m_instructionsHolder.SetActive(false);
    }

    public void ShowHideInGameHUD(bool show)
    {
        m_calls.Add(nameof(ShowHideInGameHUD) + "(" + show + ")");
        InGameHUDShown = show;
    }

    public void UpdateLevelIndication(int level)
    {
        m_calls.Add(nameof(UpdateLevelIndication) + "(" + level + ")");
        LevelIndication = level;
    }

    public void ShowHideCombo(bool show)
    {
        m_calls.Add(nameof(ShowHideCombo) + "(" + show + ")");
        ComboShown = show;
        ComboCounter = 0;
    }

    public void UpdateComboText(int counter)
    {
        m_calls.Add(nameof(UpdateComboText) + "(" + counter + ")");
        ComboCounter = counter;
    }

    public void CoinsCollected(int levelStars)
    {
        m_calls.Add(nameof(CoinsCollected) + "(" + levelStars + ")");
        Sound.SoundsController.Instance!.PlayCoinsBalance();
    }
}
