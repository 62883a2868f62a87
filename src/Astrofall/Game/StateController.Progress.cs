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

    /// <summary>How many runs each mode's table of best runs keeps.</summary>
    public const int TOP_RUNS = 10;

    /// <summary>One row of a table of best runs: the day it was run, how far it went, the stars eaten.</summary>
    public readonly record struct EndlessRun(DateOnly Day, int Distance, int Stars);

    /// <summary>The longest distance of a free endless run so far (units), or 0.</summary>
    public int GetBestEndlessDistance() => Store.Get(ENDLESS_BEST_KEY);

    /// <summary>The best distance of the course of <paramref name="day"/> (or, with null, of the free runs).</summary>
    public int GetBestEndlessDistance(DateOnly? day) => day is DateOnly d ? Store.Get(DailyBestKey(d)) : GetBestEndlessDistance();

    // Part of the saved file.
    public static string DailyBestKey(DateOnly day) => "Daily_" + DayNumber(day).ToString(CultureInfo.InvariantCulture) + "_Best";
    private static string TopKey(bool daily, int row, string field) =>
        string.Create(CultureInfo.InvariantCulture, $"{(daily ? "Daily" : "Endless")}Top{row}_{field}");
    private static int DayNumber(DateOnly day) => day.Year * 10000 + day.Month * 100 + day.Day;

    /// <summary>Keeps <paramref name="distance"/> when it beats the best free endless run; true when it did.</summary>
    public bool SaveEndlessDistance(int distance) => SaveEndlessRun(null, distance, 0, DateOnly.FromDateTime(DateTime.UtcNow));

    /// <summary>Keeps a run that ended: the best distance of its mode (the free run, or the course of
    /// <paramref name="day"/>) and its row in that mode's table of the <see cref="TOP_RUNS"/> best,
    /// run on <paramref name="today"/>; one write of the file. True when it beat the mode's best.</summary>
    public bool SaveEndlessRun(DateOnly? day, int distance, int stars, DateOnly today)
    {
        bool best = distance > GetBestEndlessDistance(day);
        if (best) Store.Set(day is DateOnly d ? DailyBestKey(d) : ENDLESS_BEST_KEY, distance);
        var rows = new List<EndlessRun>(TopRuns(day != null)) { new(day ?? today, distance, stars) };
        // Longer first; of two as long, more stars first, then the earlier run.
        rows.Sort((a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : b.Stars.CompareTo(a.Stars));
        bool changed = best;
        for (int i = 0; i < Math.Min(TOP_RUNS, rows.Count); i++)
        {
            var r = rows[i];
            if (Store.Get(TopKey(day != null, i, "Distance"), -1) == r.Distance && Store.Get(TopKey(day != null, i, "Day")) == DayNumber(r.Day)
                && Store.Get(TopKey(day != null, i, "Stars")) == r.Stars) continue;
            Store.Set(TopKey(day != null, i, "Day"), DayNumber(r.Day));
            Store.Set(TopKey(day != null, i, "Distance"), r.Distance);
            Store.Set(TopKey(day != null, i, "Stars"), r.Stars);
            changed = true;
        }
        if (changed) Store.Save();
        return best;
    }

    /// <summary>The table of best runs of the free runs or of the courses of the day, best first.</summary>
    public IReadOnlyList<EndlessRun> TopRuns(bool daily)
    {
        var rows = new List<EndlessRun>(TOP_RUNS);
        for (int i = 0; i < TOP_RUNS; i++)
        {
            int distance = Store.Get(TopKey(daily, i, "Distance"), -1);
            int dayNumber = Store.Get(TopKey(daily, i, "Day"));
            if (distance < 0) break;
            // A row the file holds damaged is left out, not shown as a made-up day.
            if (!DateOnly.TryParseExact(dayNumber.ToString("00000000", CultureInfo.InvariantCulture), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)) continue;
            rows.Add(new EndlessRun(d, distance, Math.Max(0, Store.Get(TopKey(daily, i, "Stars")))));
        }
        return rows;
    }
}
