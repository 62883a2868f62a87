namespace Astrofall.Game;

/// <summary>A level just judged, as the missions read it.</summary>
/// <param name="Level">The level's index in the course (in endless play, the authored course's is not touched).</param>
/// <param name="FailsBefore">How many times in a row this level was failed just before.</param>
/// <param name="Depth">In an endless run, the depth of the level judged; else -1.</param>
/// <param name="Daily">The endless run is a day's course.</param>
public readonly record struct LevelResult(int Level, bool Passed, int Eaten, int Total, int LongestCombo, int BombsTouched,
    int FailsBefore, int Depth, int CourseLevels, bool Daily = false);

// What the game tells whoever keeps the missions: each level judged, and a kept best run beaten.
public sealed partial class GameController
{
    private int m_bombsTouched;
    private int m_failsInARow, m_failsLevel = -1;

    /// <summary>Raised once a level has been judged and its progress kept.</summary>
    public event Action<LevelResult>? LevelJudged;

    /// <summary>Raised when a level was passed ahead of the ghost of its best earlier run.</summary>
    public event Action? GhostBeaten;

    internal void ReportGhostBeaten() => GhostBeaten?.Invoke();

    private void ReportLevelJudged(int eaten, int total)
    {
        int level = m_endless != null ? -1 : m_currLevelIndex;
        // A level failed again and again counts its failures until it is passed or left.
        if (level != m_failsLevel) (m_failsLevel, m_failsInARow) = (level, 0);
        int failsBefore = m_failsInARow;
        m_failsInARow = m_levelCompleteSuccess ? 0 : m_failsInARow + 1;
        LevelJudged?.Invoke(new LevelResult(m_currLevelIndex, m_levelCompleteSuccess, eaten, total, m_longestCombo, m_bombsTouched,
            failsBefore, m_endless?.Depth ?? -1, ModelManager.Instance.Levels.Count, m_endless?.Day != null));
    }
}
