using Astrofall.Engine;

namespace Astrofall.Game;

/// <summary>The summary panel of a passed level. Until its fades are built it shows or hides its
/// object and keeps the texts it was given.</summary>
public sealed class LevelSummaryView : Component
{
    private readonly List<string> m_calls = new();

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
