namespace Astrofall.Game;

/// <summary>What a mission counts, read from the kept progress.</summary>
public enum MissionMeasure
{
    LevelsPassed,
    ThreeStarLevels,
    RatingStars,
    CourseLevelsPassed,
    BestCombo,
    CleanSweeps,
    BombFreePasses,
    StarsEaten,
    BestDepth,
    BestDailyDepth,
    GhostsBeaten,
    CoursesFinished,
    PigsOwned,
    Comebacks,
}

/// <summary>A local achievement: done once what it measures reaches its target (a target of 0
/// means every level of the course). Its texts are <c>mission_ID</c> and <c>mission_ID_text</c>,
/// its picture <c>mission_ID</c>.</summary>
public sealed record Mission(string Id, MissionMeasure Measure, int Target)
{
    public string TitleTerm { get; } = "mission_" + Id;
    public string TextTerm { get; } = "mission_" + Id + "_text";
    public string Icon { get; } = "mission_" + Id;

    /// <summary>Its key in the progress file (1 once done).</summary>
    public string Key { get; } = "Mission_" + Id;
}

/// <summary>The missions in the order the missions screen lists them: first steps, skill, the
/// course, the endless depths, and the pigs.</summary>
public static class Missions
{
    public static readonly Mission[] All =
    [
        new("first_pass", MissionMeasure.LevelsPassed, 1),
        new("first_three", MissionMeasure.ThreeStarLevels, 1),
        new("combo_10", MissionMeasure.BestCombo, 10),
        new("combo_20", MissionMeasure.BestCombo, 20),
        new("no_bomb", MissionMeasure.BombFreePasses, 1),
        new("clean_sweep", MissionMeasure.CleanSweeps, 1),
        new("comeback", MissionMeasure.Comebacks, 1),
        new("ghost", MissionMeasure.GhostsBeaten, 1),
        new("stars_20", MissionMeasure.RatingStars, 20),
        new("course", MissionMeasure.CourseLevelsPassed, 0),
        new("all_three", MissionMeasure.ThreeStarLevels, 0),
        new("round_two", MissionMeasure.CoursesFinished, 1),
        new("passes_50", MissionMeasure.LevelsPassed, 50),
        new("eat_500", MissionMeasure.StarsEaten, 500),
        new("eat_2500", MissionMeasure.StarsEaten, 2500),
        new("depth_10", MissionMeasure.BestDepth, 10),
        new("depth_25", MissionMeasure.BestDepth, 25),
        new("depth_50", MissionMeasure.BestDepth, 50),
        new("daily", MissionMeasure.BestDailyDepth, 5),
        new("new_pig", MissionMeasure.PigsOwned, 2),
        new("all_pigs", MissionMeasure.PigsOwned, 0),
    ];
}
