using System.Numerics;
using Astrofall.Player;

namespace Astrofall.Game;

// What the menus ask of the game: start a level where the course puts it, restart, end a game
// for the title screen, and pick play up again after a pause.
public sealed partial class GameController
{
    private StateController? m_progress;

    /// <summary>Where best scores and the level reached are kept; none in small test scenes.</summary>
    public StateController? Progress { get => m_progress; set => m_progress = value; }

    /// <summary>The zero point level <paramref name="level"/> has when the course is played from
    /// the first level: each level lies its length and the gap below the one before.</summary>
    public float CourseZeroPoint(int level)
    {
        var levels = ModelManager.Instance.Levels;
        float z = 0f;
        for (int i = 1; i <= level && i < levels.Count; i++) z -= levels[i].LevelLenght + LEVEL_GAP;
        return z;
    }

    /// <summary>Starts <paramref name="level"/> afresh at its place in the course, with the camera
    /// already there (Continue and the level select).</summary>
    public void StartFromCourse(int level)
    {
        if (level < 0 || level >= ModelManager.Instance.Levels.Count) return;
        m_currLevelZeroPoint = CourseZeroPoint(level);
        m_sideColliders.LocalPosition = new Vector3(0f, m_currLevelZeroPoint, 0f);
        StartGame(level);
        m_camFollow.JumpToTarget();
    }

    /// <summary>Plays the current level again from its start, whatever moment of it this is.</summary>
    public void RestartLevel()
    {
        // An endless run is not restarted level by level: a restart is a new run.
        if (m_endless != null) StartEndless(m_endless.NextRunSeed(), m_endless.StartDepth, m_endless.Day);
        else StartGame(-1);
    }

    /// <summary>Leaves play for the title screen: the level and the astro go, the game waits in
    /// <see cref="GameStates.Init"/> until the next start.</summary>
    public void EndGame()
    {
        StopEndless();
        m_gameState = GameStates.Init;
        m_isDragging = false;
        m_keysHolding = false;
        StopRoutine(m_comboDone);
        if (m_levelHolder != null) Scene.Destroy(m_levelHolder);
        if (m_astro != null) Scene.Destroy(m_astro);
        m_levelHolder = null;
        m_astro = null;
        m_currAstroView = null;
        m_camFollow.Target = null;
        m_levelSummaryView.HideNow();
        var ui = UIController.Instance;
        ui.HideInstructions();
        ui.HideLevelStartHints();
        ui.ShowHideCombo(false);
        ui.ShowHideInGameHUD(false);
        // The counter is the run's score: the next start from the title is a new run from 0.
        m_totalStarsCollected = 0;
        ui.UpdateStarsCounter(0);
    }

    // The level's score is every point it gave, combos included.
    // The summary's star rating is kept with it, as the level select shows it.
    private bool KeepProgress(int eaten)
    {
        if (m_progress == null) return false;
        if (m_levelCompleteSuccess) m_progress.KeepLevelStars(m_currLevelIndex, SummaryStars(eaten, m_currLevel.GetTotalStars()));
        return m_progress.LevelPlayed(m_currLevelIndex, eaten, m_comboScore, m_levelCompleteSuccess, NextLevelIndex());
    }

    /// <summary>After a pause: a finger or key let go while the game stood still ends its hold now.</summary>
    public void Resumed()
    {
        if (m_isDragging && !Input.PointerHeld && !PlayKeysHeld()) PointerUp();
    }
}
