using Astrofall.Player;

namespace Astrofall.Game;

// The missions' counters and which missions are done, kept in the progress file with the rest
// (each a whole number under its own key, so one spoilt entry spoils nothing else).
public sealed partial class StateController
{
    // The counters' keys, part of the saved file.
    public const string LEVELS_PASSED = "Stat_LevelsPassed", BEST_COMBO = "Stat_BestCombo", CLEAN_SWEEPS = "Stat_CleanSweeps",
        BOMB_FREE_PASSES = "Stat_BombFreePasses", BEST_DEPTH = "Stat_BestDepth", GHOSTS_BEATEN = "Stat_GhostsBeaten",
        COURSES_FINISHED = "Stat_CoursesFinished", COMEBACKS = "Stat_Comebacks", BEST_DAILY_DEPTH = "Stat_BestDailyDepth";

    /// <summary>A missions' counter (never below 0, whatever a hand-edited file says).</summary>
    public int Stat(string key) => Math.Max(0, Store.Get(key));

    /// <summary>Adds one to a counter (saved with the next save).</summary>
    public void CountStat(string key) => Store.Set(key, Stat(key) + 1);

    /// <summary>Raises a best-of counter to <paramref name="value"/> when it is higher.</summary>
    public void RaiseStat(string key, int value)
    {
        if (value > Stat(key)) Store.Set(key, value);
    }

    public bool IsMissionDone(Mission mission) => Store.Get(MissionKey(mission)) == 1;

    public void MarkMissionDone(Mission mission) => Store.Set(MissionKey(mission), 1);

    /// <summary>What <paramref name="mission"/> needs, with <paramref name="courseLevels"/> levels in the course.</summary>
    public static int MissionTarget(Mission mission, int courseLevels) =>
        mission.Target > 0 ? mission.Target
        : mission.Measure == MissionMeasure.PigsOwned ? PigCatalog.All.Length
        : Math.Max(1, courseLevels);

    /// <summary>How far <paramref name="mission"/> has come, up to its target.</summary>
    public int MissionProgress(Mission mission, int courseLevels)
    {
        int value = mission.Measure switch
        {
            MissionMeasure.LevelsPassed => Stat(LEVELS_PASSED),
            MissionMeasure.ThreeStarLevels => ThreeStarLevels(courseLevels),
            MissionMeasure.RatingStars => EarnedLevelStars(courseLevels),
            MissionMeasure.CourseLevelsPassed => LevelsWithScore(courseLevels),
            MissionMeasure.BestCombo => Stat(BEST_COMBO),
            MissionMeasure.CleanSweeps => Stat(CLEAN_SWEEPS),
            MissionMeasure.BombFreePasses => Stat(BOMB_FREE_PASSES),
            MissionMeasure.StarsEaten => Math.Max(0, TotalStars),
            MissionMeasure.BestDepth => Stat(BEST_DEPTH),
            MissionMeasure.BestDailyDepth => Stat(BEST_DAILY_DEPTH),
            MissionMeasure.GhostsBeaten => Stat(GHOSTS_BEATEN),
            MissionMeasure.CoursesFinished => Stat(COURSES_FINISHED),
            MissionMeasure.PigsOwned => PigsOwned(),
            MissionMeasure.Comebacks => Stat(COMEBACKS),
            _ => 0,
        };
        return Math.Min(value, MissionTarget(mission, courseLevels));
    }

    private int PigsOwned()
    {
        int owned = 0;
        foreach (var pig in PigCatalog.All)
            if (OwnsPig(pig)) owned++;
        return owned;
    }

    private int ThreeStarLevels(int levels)
    {
        int n = 0;
        for (int i = 0; i < levels; i++)
            if (GetLevelStars(i) >= MAX_LEVEL_STARS) n++;
        return n;
    }

    private int LevelsWithScore(int levels)
    {
        int n = 0;
        for (int i = 0; i < levels; i++)
            if (GetLevelHighScore(i) > 0) n++;
        return n;
    }

    private static string MissionKey(Mission mission) => mission.Key;
}
