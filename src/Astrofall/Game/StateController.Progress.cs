using System.Globalization;

namespace Astrofall.Game;

// The progress the game keeps between runs beside the high scores: the highest level reached,
// every star ever eaten, and the longest endless run.
public sealed partial class StateController
{
    public const string LEVEL_REACHED_KEY = "LevelReached";
    public const string TOTAL_STARS_KEY = "TotalStars";

    /// <summary>The highest level index the player has got to by passing the one before (0 at first).</summary>
    public int LevelReached => Math.Max(0, Store.Get(LEVEL_REACHED_KEY));

    /// <summary>Stars eaten in every level ever played, passed or not.</summary>
    /// <summary>Never negative, whatever the file says.</summary>
    public int TotalStars => Math.Max(0, Store.Get(TOTAL_STARS_KEY));

    /// <summary>The highest level the level select opens: the one reached, or any with a best score.</summary>
    public int HighestOpenLevel => Math.Max(LevelReached, GetHighestOpenedLevel());

    /// <summary>Keeps what a finished level brought: its stars, and for a passed level its score
    /// and the level it leads to. True when the score beat an earlier best (not a first pass).</summary>
    public bool LevelPlayed(int level, int starsEaten, int score, bool passed, int nextLevel)
    {
        if (starsEaten > 0) Store.Set(TOTAL_STARS_KEY, (int)Math.Min((long)TotalStars + starsEaten, int.MaxValue));
        if (!passed)
        {
            Store.Save();
            return false;
        }
        int before = GetLevelHighScore(level);
        if (nextLevel > LevelReached) Store.Set(LEVEL_REACHED_KEY, nextLevel);
        return SaveLevel(level, score) && before > 0;
    }

    /// <summary>The most stars a level's summary gives.</summary>
    public const int MAX_LEVEL_STARS = 3;

    /// <summary>The best star rating kept for <paramref name="level"/> (0 to 3). A level passed
    /// before ratings were kept counts its pass: one star.</summary>
    public int GetLevelStars(int level)
    {
        string key = LevelStarsKey(level);
        if (Store.HasKey(key)) return Math.Clamp(Store.Get(key), 0, MAX_LEVEL_STARS);
        return GetLevelHighScore(level) > 0 ? 1 : 0;
    }

    /// <summary>Keeps <paramref name="stars"/> for <paramref name="level"/> when it beats the kept
    /// rating (saved with the level's other progress).</summary>
    public void KeepLevelStars(int level, int stars)
    {
        stars = Math.Min(stars, MAX_LEVEL_STARS);
        if (stars > 0 && stars >= GetLevelStars(level)) Store.Set(LevelStarsKey(level), stars);
    }

    /// <summary>The star ratings of the first <paramref name="levels"/> levels added up.</summary>
    public int EarnedLevelStars(int levels)
    {
        int sum = 0;
        for (int i = 0; i < levels; i++) sum += GetLevelStars(i);
        return sum;
    }

    // Part of the saved file, like the score's key.
    public static string LevelStarsKey(int level) => string.Create(CultureInfo.InvariantCulture, $"Level_{level}_Stars");

    public const string ENDLESS_BEST_KEY = "EndlessBest";
    /// <summary>The level index whose pass opens the endless course: the eleventh.</summary>
    public const int ENDLESS_OPENING_LEVEL = 10;

    /// <summary>The endless course opens once the eleventh level has been passed.</summary>
    public bool IsEndlessOpen() => GetLevelHighScore(ENDLESS_OPENING_LEVEL) > 0;

    /// <summary>The longest distance of an endless run so far (units), or 0.</summary>
    public int GetBestEndlessDistance() => Store.Get(ENDLESS_BEST_KEY);

    /// <summary>Keeps <paramref name="distance"/> when it beats the best endless run; true when it did.</summary>
    public bool SaveEndlessDistance(int distance)
    {
        if (distance <= GetBestEndlessDistance()) return false;
        Store.Set(ENDLESS_BEST_KEY, distance);
        Store.Save();
        return true;
    }
}
