namespace Astrofall.Game;

// The progress the game keeps between runs beside the high scores: the highest level reached
// and every star ever eaten.
public sealed partial class StateController
{
    public const string LEVEL_REACHED_KEY = "LevelReached";
    public const string TOTAL_STARS_KEY = "TotalStars";

    /// <summary>The highest level index the player has got to by passing the one before (0 at first).</summary>
    public int LevelReached => Math.Max(0, Store.Get(LEVEL_REACHED_KEY));

    /// <summary>Stars eaten in every level ever played, passed or not.</summary>
    public int TotalStars => Store.Get(TOTAL_STARS_KEY);

    /// <summary>The highest level the level select opens: the one reached, or any with a best score.</summary>
    public int HighestOpenLevel => Math.Max(LevelReached, GetHighestOpenedLevel());

    /// <summary>Keeps what a finished level brought: its stars, and for a passed level its score
    /// and the level it leads to. True when the score beat an earlier best (not a first pass).</summary>
    public bool LevelPlayed(int level, int starsEaten, int score, bool passed, int nextLevel)
    {
        if (starsEaten > 0) Store.Set(TOTAL_STARS_KEY, TotalStars + starsEaten);
        if (!passed)
        {
            Store.Save();
            return false;
        }
        int before = GetLevelHighScore(level);
        if (nextLevel > LevelReached) Store.Set(LEVEL_REACHED_KEY, nextLevel);
        return SaveLevel(level, score) && before > 0;
    }
}
