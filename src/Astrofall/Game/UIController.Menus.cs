using Astrofall.Engine;

namespace Astrofall.Game;

// The screens as the menus switch them: into play from anywhere, back to the title, and the
// pig choice's way back.
public sealed partial class UIController
{
    /// <summary>Raised when start-up has put the title up (the menus fill it in then).</summary>
    public event Action? TitleShown;

    internal SceneObject SplashScreenObject => m_splashScreen;
    internal SceneObject PlayerSelectScreenObject => m_playerSelectScreen;
    internal SceneObject GameScreenObject => m_gameScreen;

    /// <summary>Shows the game screen with its top panel over nothing else (a level is about to start).</summary>
    public void ShowGameScreen()
    {
        m_splashScreen.SetActive(false);
        m_playerSelectScreen.SetActive(false);
        m_gameScreen.SetActive(true);
        m_gameTopPanel.SetActive(true);
    }

    /// <summary>Back to the title: the game screen and the pig choice go.</summary>
    public void ShowTitleScreen()
    {
        m_gameScreen.SetActive(false);
        m_gameTopPanel.SetActive(false);
        m_playerSelectScreen.SetActive(false);
        m_splashScreen.SetActive(true);
    }

    /// <summary>The pig choice's Back button: the title again.</summary>
    public void PlayerSelectBackClicked()
    {
        m_playerSelectScreen.SetActive(false);
        m_splashScreen.SetActive(true);
    }
}
