using System.Numerics;
using Astrofall.Engine;
using Astrofall.Game;

namespace Astrofall.Tests.Menus;

/// <summary>Each mission's rule, played in the real scene over a data folder: every other mission
/// is kept as done already, so only the one under test can be earned; each is played once so that
/// it is earned and once just short of it.</summary>
public sealed class MissionRuleTests : IDisposable
{
    private MenuFixture? m_fixture;

    public void Dispose() => m_fixture?.Dispose();

    /// <summary>A way of playing: how the level is played, from the title.</summary>
    public sealed record Play(string Name, Action<MenuFixture> Run)
    {
        public override string ToString() => Name;
    }

    // Plays a level: the first `quick` stars in one run (a combo of that many), then the rest of
    // `share` of the level's chain stars one by one, touching `bombs` bombs, and crosses the line.
    private static void PlayLevel(MenuFixture s, int level, float share, int quick = 0, int bombs = 1, int frames = 0, bool eatAllButOne = false)
    {
        if (s.Game.GameState == GameStates.Init && s.Game.Endless == null) s.Flow.StartLevel(level);
        WaitForLevel(s);
        s.Host.PointerDown(new Vector2(540f, 960f));
        s.Host.Step();
        s.Host.PointerUp(new Vector2(540f, 960f));
        // The astro hangs where it is: only what the test plays is eaten, touched and crossed.
        var body = s.Game.CurrAstro!.Rigidbody2D;
        body.BodyType = Engine.Physics.BodyType.Kinematic;
        body.Velocity = Vector2.Zero;
        s.Host.StepSeconds(1f); // the first star comes a while after the touch, as in play
        int total = s.Game.CurrLevel.GetTotalStars();
        int eaten = eatAllButOne ? total - 1 : Math.Min(total, (int)MathF.Ceiling(total * share));
        for (int i = 0; i < bombs; i++) s.Game.ExplodeBomb(new Vector2(0f, -100f));
        for (int i = 0; i < eaten; i++)
        {
            if (i >= quick) s.Host.StepSeconds(1f); // apart: no combo
            s.Game.CollectibleTaken(i, "Star_0_" + (i + 1), Vector3.Zero);
        }
        s.Host.Step(frames);
        s.Game.LevelComplete();
        s.Host.Step(2);
    }

    // The endless worker proves a level in real time: each frame gives it a moment.
    private static void WaitForLevel(MenuFixture s)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (s.Game.GameState != GameStates.WaitForUserStart && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            s.Host.Step();
            if (s.Game.Endless != null) Thread.Sleep(1);
        }
        Assert.Equal(GameStates.WaitForUserStart, s.Game.GameState);
    }

    private static Play Level(string name, int level, float share, int quick = 0, int bombs = 1, bool eatAllButOne = false) =>
        new(name, s => PlayLevel(s, level, share, quick, bombs, eatAllButOne: eatAllButOne));

    // A run from depth d plays the level at depth d first (depths count from 0): passing it has
    // gone d + 1 levels down.
    private static Play Endless(int passed) => new($"endless, {passed} levels down", s =>
    {
        s.Parts.Hud.UI.EndlessClicked(7, passed - 1);
        PlayLevel(s, 0, 0.6f);
    });

    // Today's course, from the level at depth passed - 1.
    private static Play Daily(int passed) => new($"today's course, {passed} levels down", s =>
    {
        s.Parts.Hud.UI.DailyClicked(new DateOnly(2027, 1, 4), passed - 1);
        PlayLevel(s, 0, 0.6f);
    });

    private static Play Buy(string pig) => new("buy " + pig, s =>
    {
        s.Tap("SplashScreen/ChoosePigButton");
        s.Tap("PlayerSelectScreen/Player_" + pig);
    });

    private static Play Fails(int fails) => new($"{fails} fails, then a pass", s =>
    {
        for (int i = 0; i < fails; i++) PlayLevel(s, 0, 0.1f);
        PlayLevel(s, 0, 0.5f);
    });

    // The first run is kept as the ghost; the second, shorter or longer, races it.
    private static Play Ghost(int secondFrames) => new($"a second run of {secondFrames} frames", s =>
    {
        PlayLevel(s, 0, 0.5f, frames: 120);
        s.Flow.QuitToTitle();
        PlayLevel(s, 0, 0.5f, frames: secondFrames);
    });

    // Ratings kept for the first `levels` levels, passed with `stars` stars each.
    private static string Rated(int levels, int stars)
    {
        var parts = new List<string>();
        for (int i = 0; i < levels; i++) parts.Add($"\"Level_{i}_Score\": 30, \"Level_{i}_Stars\": {stars}");
        return string.Join(", ", parts);
    }

    public static TheoryData<string, string, Play, bool> Rules => new()
    {
        { "first_pass", "", Level("a pass", 0, 0.4f), true },
        { "first_pass", "", Level("a fail", 0, 0.2f), false },
        { "first_three", "", Level("nine tenths eaten", 0, 0.92f), true },
        { "first_three", "", Level("two thirds eaten", 0, 0.7f), false },
        { "combo_10", "", Level("a combo of 12", 0, 0.5f, quick: 12), true },
        { "combo_10", "", Level("a combo of 9", 0, 0.5f, quick: 9), false },
        { "combo_20", "", Level("a combo of 20", 0, 0.8f, quick: 20), true },
        { "combo_20", "", Level("a combo of 19", 0, 0.8f, quick: 19), false },
        { "no_bomb", "", Level("no bomb touched", 0, 0.5f, bombs: 0), true },
        { "no_bomb", "", Level("one bomb touched", 0, 0.5f, bombs: 1), false },
        { "clean_sweep", "", Level("every star", 0, 1f), true },
        { "clean_sweep", "", Level("all but one", 0, 0.99f, eatAllButOne: true), false },
        { "comeback", "", Fails(3), true },
        { "comeback", "", Fails(2), false },
        { "ghost", "", Ghost(10), true },
        { "ghost", "", Ghost(400), false },
        { "stars_20", Rated(9, 2) + ", \"Level_9_Score\": 30, \"Level_9_Stars\": 1, \"LevelReached\": 10", Level("a first star on level 11", 10, 0.4f), true },
        { "stars_20", Rated(9, 2) + ", \"LevelReached\": 10", Level("a first star on level 11", 10, 0.4f), false },
        { "course", Rated(10, 1) + ", \"LevelReached\": 10", Level("the last level passed", 10, 0.4f), true },
        { "course", Rated(9, 1) + ", \"LevelReached\": 10", Level("the last level passed", 10, 0.4f), false },
        { "all_three", Rated(10, 3) + ", \"LevelReached\": 10", Level("three stars on the last", 10, 0.95f), true },
        { "all_three", Rated(10, 3) + ", \"LevelReached\": 10", Level("two stars on the last", 10, 0.7f), false },
        { "round_two", "\"LevelReached\": 10", Level("the last level passed", 10, 0.4f), true },
        { "round_two", "\"LevelReached\": 10", Level("the one before passed", 9, 0.4f), false },
        { "passes_50", "\"Stat_LevelsPassed\": 49", Level("a pass", 0, 0.4f), true },
        { "passes_50", "\"Stat_LevelsPassed\": 48", Level("a pass", 0, 0.4f), false },
        { "eat_500", "\"TotalStars\": 499", Level("a fail with a star", 0, 0.05f), true },
        { "eat_500", "\"TotalStars\": 400", Level("a fail with a star", 0, 0.05f), false },
        { "eat_2500", "\"TotalStars\": 2499", Level("a fail with a star", 0, 0.05f), true },
        { "eat_2500", "\"TotalStars\": 2000", Level("a fail with a star", 0, 0.05f), false },
        { "new_pig", "\"TotalStars\": 100", Buy("tan"), true },
        { "new_pig", "\"TotalStars\": 99", Buy("tan"), false },
        { "all_pigs", "\"Pig_tan\": 1, \"Pig_spotted\": 1, \"Pig_berry\": 1, \"Pig_night\": 1, \"TotalStars\": 1500", Buy("golden"), true },
        { "all_pigs", "\"Pig_tan\": 1, \"Pig_spotted\": 1, \"Pig_night\": 1, \"TotalStars\": 1500", Buy("golden"), false },
    };

    /// <summary>The endless missions play tens of generated levels each: the long runs' share.</summary>
    public static TheoryData<string, string, Play, bool> EndlessRules => new()
    {
        { "depth_10", "", Endless(10), true },
        { "depth_10", "", Endless(9), false },
        { "depth_25", "", Endless(25), true },
        { "depth_50", "", Endless(50), true },
        { "daily", "", Daily(5), true },
        { "daily", "", Daily(4), false },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Each_mission_is_earned_by_its_rule_and_not_just_short_of_it(string id, string progress, Play play, bool earned) =>
        Check(id, progress, play, earned);

    [Trait("Category", "Long")]
    [Theory]
    [MemberData(nameof(EndlessRules))]
    public void Each_endless_mission_is_earned_by_its_rule_and_not_just_short_of_it(string id, string progress, Play play, bool earned) =>
        Check(id, progress, play, earned);

    private void Check(string id, string progress, Play play, bool earned)
    {
        var others = Missions.All.Where(m => m.Id != id).Select(m => $"\"Mission_{m.Id}\": 1");
        string json = "{" + string.Join(", ", others.Append(progress).Where(p => p.Length > 0)) + "}";
        var s = m_fixture = new MenuFixture(json);
        s.Host.Step();
        var mission = Missions.All.Single(m => m.Id == id);
        Assert.False(s.Game.Progress!.IsMissionDone(mission));

        play.Run(s);

        Assert.Equal(earned, s.Game.Progress.IsMissionDone(mission));
        var toast = s.Parts.Hud.UI.MissionToast!;
        Assert.Equal(earned ? mission : null, toast.Showing);
        // Kept through the store's save: a restart still has it.
        s.Flow.QuitToTitle();
        s.Launch();
        Assert.Equal(earned, s.Game.Progress!.IsMissionDone(mission));
    }
}
