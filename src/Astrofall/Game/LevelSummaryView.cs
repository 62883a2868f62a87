using Astrofall.Engine;
using Astrofall.Engine.UI;

namespace Astrofall.Game;

/// <summary>The summary panel of a passed level. Until its fades are built it shows or hides its
/// object and keeps the texts it was given.</summary>
public sealed class LevelSummaryView : Component
{
    private readonly List<string> m_calls = new();

    // The panel's parts, each carrying a group alpha for its fade.
    private Text m_elevationText = null!;
    private Text m_starsText = null!;
    private Text m_comboScoreText = null!;
    private Transform m_starsHolder = null!;
    private Transform m_title = null!;

    internal Text ElevationText { set => m_elevationText = value; }
    internal Text StarsText { set => m_starsText = value; }
    internal Text ComboScoreText { set => m_comboScoreText = value; }
    internal Transform StarsHolder { set => m_starsHolder = value; }
    internal Transform Title { set => m_title = value; }

    /// <summary>"Init" or "HideNow", oldest first.</summary>
    public IReadOnlyList<string> Calls => m_calls;
    public string LastElevationText { get; private set; } = "";
    public string LastStarsCollected { get; private set; } = "";
    public string LastComboScore { get; private set; } = "";

    public void Init(string elevationText, string starsCollected, string comboScore, int numStars)
    {
        m_calls.Add(nameof(Init));
        LastElevationText = elevationText;
        LastStarsCollected = starsCollected;
        LastComboScore = comboScore;
        SceneObject.SetActive(true);
    }

    public void HideNow()
    {
        m_calls.Add(nameof(HideNow));
        SceneObject.SetActive(false);
    }
}
