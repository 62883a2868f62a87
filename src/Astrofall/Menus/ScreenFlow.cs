using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Menus;

/// <summary>
/// Which screen is up and how to get from one to the next. In play, Esc, P or the pad's Start
/// (and the window losing the focus or being minimised) pause the game under the pause menu;
/// Esc again or Resume goes on exactly where it stopped. Outside play Esc (pad B) steps back one
/// screen, and on the title it asks before quitting. Menus opened over the title or the pause
/// (levels, settings, the quit question) stack; closing one shows the one below.
/// </summary>
public sealed class ScreenFlow : Component
{
    private readonly List<SceneObject> m_overlays = new();
    private bool m_focused = true, m_minimized;
    private UIController m_ui = null!;
    private GameController? m_game;
    private StateController? m_progress;
    private MenuFocus m_focus = null!;
    private TitleMenu m_title = null!;
    private LevelSelectView m_levels = null!;
    private SettingsMenu m_settings = null!;
    private SceneObject m_pause = null!;
    private SceneObject m_quitConfirm = null!;

    internal UIController UI { set => m_ui = value; }
    internal MenuFocus Focus { get => m_focus; set => m_focus = value; }
    internal TitleMenu Title { set => m_title = value; }
    internal LevelSelectView Levels { set => m_levels = value; }
    internal SettingsMenu SettingsMenu { set => m_settings = value; }
    internal SceneObject PauseMenu { set => m_pause = value; }
    internal SceneObject QuitConfirm { set => m_quitConfirm = value; }

    /// <summary>The game the menus start and pause (set by the scene builder).</summary>
    public GameController? Game { get => m_game; set => m_game = value; }

    /// <summary>Kept progress: Continue and the level select read it; none means nothing kept.</summary>
    public StateController? Progress { get => m_progress; set => m_progress = value; }

    /// <summary>Pause when the window loses the focus or is minimised; not while a designer edits
    /// levels in another window (edit mode), so a save shows in a running level.</summary>
    public bool PausesWhenAway { get; set; } = true;

    /// <summary>A level is being played (or waits for its first touch) on the game screen.</summary>
    public bool InPlay => m_game != null && m_game.GameState != GameStates.Init && m_ui.GameScreenObject.ActiveSelf;

    protected override bool UpdatesWhilePaused => true;

    protected override void Update()
    {
        var input = Input;
        bool pauseKey = input.IsKeyPressed(Key.Escape) || input.IsKeyPressed(Key.P) || input.IsPadButtonPressed(PadButton.Start);
        bool backKey = input.IsKeyPressed(Key.Escape) || input.IsPadButtonPressed(PadButton.B);
        // The moment the window goes to the background counts, not its state: a window system that
        // never reports the focus must not keep the game paused.
        var screen = Scene.Screen;
        bool wentAway = (m_focused && !screen.Focused) || (!m_minimized && screen.Minimized);
        (m_focused, m_minimized) = (screen.Focused, screen.Minimized);
        if (!Scene.Paused)
        {
            if (InPlay)
            {
                if (pauseKey || (wentAway && PausesWhenAway)) Pause();
                return;
            }
            if (backKey) Back();
            return;
        }
        bool onPauseMenu = m_overlays.Count > 0 && m_overlays[^1] == m_pause;
        if (onPauseMenu && (pauseKey || backKey)) Resume();
        else if (!onPauseMenu && backKey) Back();
    }

    /// <summary>The title as it is now: Continue only when a level beyond the first was reached.</summary>
    public void ShowTitle()
    {
        m_title.Refresh(m_progress);
        FocusTop();
    }

    /// <summary>One screen back: the top menu closes (the pause menu resumes the game), the pig
    /// choice goes back to the title, and the title asks whether to quit.</summary>
    public void Back()
    {
        if (m_overlays.Count > 0)
        {
            if (m_overlays[^1] == m_pause) Resume();
            else CloseTop();
            return;
        }
        if (m_ui.PlayerSelectScreenObject.ActiveSelf)
        {
            m_ui.PlayerSelectBackClicked();
            ShowTitle();
            return;
        }
        if (m_ui.SplashScreenObject.ActiveSelf) Open(m_quitConfirm);
    }

    public void Pause()
    {
        if (Scene.Paused || !InPlay) return;
        Scene.Paused = true;
        Open(m_pause);
    }

    public void Resume()
    {
        CloseAll();
        if (!Scene.Paused) return;
        Scene.Paused = false;
        m_game?.Resumed();
    }

    public void RestartLevel()
    {
        Resume();
        m_game?.RestartLevel();
    }

    public void QuitToTitle()
    {
        CloseAll();
        Scene.Paused = false;
        m_game?.EndGame();
        m_ui.ShowTitleScreen();
        ShowTitle();
    }

    public void OpenSettings()
    {
        m_settings.Refresh();
        Open(m_settings.SceneObject);
    }

    public void OpenLevels()
    {
        m_levels.Refresh(m_progress);
        Open(m_levels.SceneObject);
    }

    public void OpenPigSelect()
    {
        m_ui.ChoosePlayerClicked();
        FocusTop();
    }

    public void ContinueClicked() => StartLevel(m_title.ContinueLevel);

    /// <summary>Whether a level loaded at all: with none, nothing may leave the title for an empty course.</summary>
    private static bool AnyLevel => (ModelManager.Instance?.Levels.Count ?? 0) > 0;

    public void PlayClicked()
    {
        if (!AnyLevel) return;
        CloseAll();
        m_ui.StartGameClicked();
        m_focus.Clear();
    }

    /// <summary>The endless course, on a new course of generated levels.</summary>
    public void EndlessClicked()
    {
        CloseAll();
        m_ui.EndlessClicked();
        m_focus.Clear();
    }

    /// <summary>The course of the day: the same generated levels for every player today (UTC).</summary>
    public void TodayClicked()
    {
        CloseAll();
        m_ui.DailyClicked(TitleMenu.Today);
        m_focus.Clear();
    }

    public void PigChosen(int index)
    {
        if (!AnyLevel) return;
        CloseAll();
        m_ui.PlayerSelectedClicked(index);
        m_focus.Clear();
    }

    /// <summary>Starts <paramref name="level"/> where the course puts it, from the title's menus.</summary>
    public void StartLevel(int level)
    {
        if (m_game == null || !AnyLevel) return;
        CloseAll();
        m_ui.ShowGameScreen();
        m_game.StartFromCourse(level);
        m_focus.Clear();
    }

    public void QuitGame() => Scene.Screen.CloseRequested = true;

    private void Open(SceneObject menu)
    {
        m_overlays.Remove(menu);
        m_overlays.Add(menu);
        menu.SetActive(true);
        FocusTop();
    }

    private void CloseTop()
    {
        var top = m_overlays[^1];
        m_overlays.RemoveAt(m_overlays.Count - 1);
        top.SetActive(false);
        FocusTop();
    }

    private void CloseAll()
    {
        for (int i = m_overlays.Count - 1; i >= 0; i--) m_overlays[i].SetActive(false);
        m_overlays.Clear();
    }

    // The keys work the screen on top: the last menu opened, else the pig choice or the title.
    private void FocusTop()
    {
        if (m_overlays.Count > 0) m_focus.SetButtons(m_overlays[^1]);
        else if (m_ui.PlayerSelectScreenObject.ActiveSelf) m_focus.SetButtons(m_ui.PlayerSelectScreenObject);
        else if (m_ui.SplashScreenObject.ActiveSelf) m_focus.SetButtons(m_ui.SplashScreenObject, m_title.Primary);
        else m_focus.Clear();
    }
}
