using System.Globalization;
using Astrofall.Engine;
using Astrofall.Engine.Storage;

namespace Astrofall.Game;

/// <summary>
/// Keeps per-level high scores and the last saved level between launches, and tells which level
/// is the highest one opened. The game keeps each passed level's score here (StateController.Progress.cs).
/// </summary>
public sealed partial class StateController : Component
{
    /// <summary>The current scene's StateController (see <see cref="Scene.Current"/>): each scene has its own.</summary>
    public static StateController Instance { get => Scene.Current?.Services.Get<StateController>()!; private set => value.Scene.Services.Set(value); }

    public const string LEVEL_KEY = "Level";

    // A slot for every level a course can hold; only the length is used, as the scan range.
    private readonly int[] m_highScores = new int[GameController.MAX_LEVELS];
    private ProgressStore? m_store;

    /// <summary>The file-backed store, opened in the user's data folder on first use so that merely
    /// building the scene reads no file. Set it first to keep progress elsewhere (tests do).</summary>
    public ProgressStore Store
    {
        get => m_store ??= new ProgressStore(log: Scene.Log);
        set => m_store = value;
    }

    protected override void Awake() => Instance = this;

    /// <summary>Remembers <paramref name="level"/> as the last level and keeps <paramref name="score"/>
    /// as its high score when it beats the stored one; true when it did.</summary>
    public bool SaveLevel(int level, int score)
    {
        Store.Set(LEVEL_KEY, level);
        bool beaten = GetLevelHighScore(level) < score;
        if (beaten) Store.Set(LevelScoreKey(level), score);
        // A failed write is logged by the store and the file on disk stays whole; the values kept
        // in memory still answer for the rest of this run.
        Store.Save();
        return beaten;
    }

    /// <summary>The best score saved for <paramref name="level"/>, or 0.</summary>
    public int GetLevelHighScore(int level) => Store.Get(LevelScoreKey(level));

    /// <summary>The highest level index with a high score above 0, or -1 when there is none.</summary>
    public int GetHighestOpenedLevel()
    {
        int highest = -1;
        for (int level = 0; level < m_highScores.Length; level++)
            if (GetLevelHighScore(level) > 0) highest = level;
        return highest;
    }

    // The key is part of the saved file: it must not change with the player's culture.
    public static string LevelScoreKey(int level) => string.Create(CultureInfo.InvariantCulture, $"Level_{level}_Score");
}
