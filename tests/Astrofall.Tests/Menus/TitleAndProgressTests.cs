/*
 * Follows a player's progress from the kept data to what the title and the level select offer, and
 * back again after a restart. Most tests call Start with a progress text, or with none for a first
 * run, then tap buttons by path and read the shown texts and the game's level. Launch restarts the
 * game, so whatever is read after it must have been saved. Levels are counted from 0 in the data
 * and from 1 in the texts, which is why LevelReached 4 shows as LEVEL 5.
 */
using Astrofall.Engine;
using Astrofall.Game;

namespace Astrofall.Tests.Menus;

/// <summary>The title's buttons, the level select and the progress behind them, through restarts
/// of the real scene over one data folder.</summary>
public sealed class TitleAndProgressTests : IDisposable
{
    /// <summary>
    /// Level_2 is reached but has no score, which gives the level select an open level without a
    /// best.
    /// </summary>
    private const string SOME_PROGRESS =
        "{\"Level\": 3, \"LevelReached\": 4, \"TotalStars\": 90, \"Level_0_Score\": 31, \"Level_1_Score\": 44, \"Level_3_Score\": 58}";

    private MenuFixture? m_fixture;

    public void Dispose() => m_fixture?.Dispose();

    /// <summary>
    /// Keeps the fixture in the field, so Dispose clears it up even when an assert fails.
    /// </summary>
    private MenuFixture Start(string? progress = null, bool developerKeys = false) =>
        m_fixture = new MenuFixture(progress, developerKeys: developerKeys);

    /// <summary>A player's digits go only as far as the level select does (level 5, index 4, is
    /// reached in <see cref="SOME_PROGRESS"/>); the developer keys go anywhere.</summary>
    [Theory]
    [InlineData(false, Key.D4, 4)]
    [InlineData(false, Key.D2, 2)]
    [InlineData(false, Key.D5, 0)]
    [InlineData(false, Key.D9, 0)]
    [InlineData(true, Key.D9, 9)]
    public void Digits_jump_past_the_levels_reached_only_with_the_developer_keys(bool developerKeys, Key digit, int level)
    {
        var s = Start(SOME_PROGRESS, developerKeys);
        // Play starts at index 0, so a digit that is refused leaves 0: that is the level expected
        // for D5 and D9 without the developer keys.
        s.PlayFirstLevel();
        s.Press(digit);
        s.Host.Step();
        Assert.Equal(level, s.Game.CurrLevelIndex);
    }

    [Fact]
    public void A_first_run_has_no_Continue_and_Play_is_the_first_choice()
    {
        var s = Start();
        Assert.False(s.Shown("SplashScreen/ContinueButton"));
        Assert.Same(s.Find<Engine.UI.Button>("SplashScreen/PlayButton"), s.Parts.Hud.Flow.Focus.Focused);
        // Play keeps its place, with or without Continue above it.
        float playY = s.Find<Engine.UI.RectTransform>("SplashScreen/PlayButton").AnchoredPosition.Y;
        // A pass of level 0 with 12 stars and a score of 20, written straight to the progress;
        // ShowTitle must then bring up Continue without a restart.
        s.Game.Progress!.LevelPlayed(0, 12, 20, passed: true, nextLevel: 1);
        s.Flow.ShowTitle();
        Assert.True(s.Shown("SplashScreen/ContinueButton"));
        Assert.Equal(playY, s.Find<Engine.UI.RectTransform>("SplashScreen/PlayButton").AnchoredPosition.Y);
    }

    [Fact]
    public void Continue_names_the_highest_level_reached_and_starts_it_where_the_course_puts_it()
    {
        var s = Start(SOME_PROGRESS);
        Assert.True(s.Shown("SplashScreen/ContinueButton"));
        Assert.Equal("LEVEL 5", s.TextOf("SplashScreen/ContinueButton/Level"));

        s.Tap("SplashScreen/ContinueButton");
        s.WaitForLevel();

        Assert.Equal(4, s.Game.CurrLevelIndex);
        float z = s.Game.CourseZeroPoint(4);
        var levels = ModelManager.Instance.Levels;
        float expected = 0f;
        // Each level from 1 to 4 moves the zero point down by its own length plus the two
        // transition constants; level 0's length isn't in the sum. With lengths of 100 and
        // constants adding up to 20, level 4 would lie at -480.
        for (int i = 1; i <= 4; i++) expected -= levels[i].LevelLenght + GameController.TRANSITION_LENGTH + GameController.TRANSITION_OFFSET;
        Assert.Equal(expected, z, 3);
        // The level in play and its side colliders must both lie at the computed point, or the
        // astro would start away from its course.
        Assert.Equal(z, s.Game.CurrLevelZeroPoint, 3);
        Assert.Equal(z, s.Game.SideColliders.LocalPosition.Y, 3);
        // The camera was put over the astro: the level was playable within a few frames.
        Assert.True(s.Scene.Clock.FrameCount < 40, $"took {s.Scene.Clock.FrameCount} frames");
    }

    /// <summary>A kept level past the loaded ones must not open an empty course: Continue names
    /// and starts the last level there is.</summary>
    [Theory]
    [InlineData(11)]
    [InlineData(400)]
    public void Continue_past_the_loaded_levels_starts_the_last_one(int reached)
    {
        var s = Start($"{{\"Level\": 10, \"LevelReached\": {reached}, \"Level_10_Score\": 70}}");
        // Taken from the levels loaded, so the test holds when levels are added, as long as the
        // kept ones still lie past the end. With 11 loaded, last is 10 and the button reads LEVEL
        // 11.
        int last = ModelManager.Instance.Levels.Count - 1;
        Assert.Equal($"LEVEL {last + 1}", s.TextOf("SplashScreen/ContinueButton/Level"));

        s.Tap("SplashScreen/ContinueButton");
        s.WaitForLevel();

        Assert.Equal(last, s.Game.CurrLevelIndex);
        Assert.NotNull(s.Game.CurrAstro);
    }

    /// <summary>Not one level file loads: the title says so where Play stands and offers only
    /// what still works, instead of buttons that open an empty course.</summary>
    [Theory]
    [InlineData(null, "SettingsButton")]
    [InlineData("{\"LevelReached\": 4, \"Level_10_Score\": 70}", "EndlessButton")]
    public void With_no_level_loaded_the_title_says_so_and_nothing_opens_an_empty_course(string? progress, string first)
    {
        string levels = Path.Combine(Path.GetTempPath(), "astrofall-nolevels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(levels);
        // The folder's only level file isn't valid JSON, so loading it fails and the level list
        // stays empty.
        File.WriteAllText(Path.Combine(levels, "level_00.tmj"), "{ not a map");
        try
        {
            var s = m_fixture = new MenuFixture(progress, levels);
            Assert.Contains(s.Log.Lines, l => l.Contains("level_00.tmj"));
            Assert.Contains(s.Log.Lines, l => l.Contains("no level loaded"));

            Assert.True(s.Shown("SplashScreen/NoLevels"));
            Assert.StartsWith("No levels to play.", s.TextOf("SplashScreen/NoLevels/Text"));
            foreach (var button in new[] { "ContinueButton", "PlayButton", "ChoosePigButton", "LevelsButton", "TapHint" })
                Assert.False(s.Shown("SplashScreen/" + button), button);
            // Endless needs no level file, so it takes the first focus once a score for Level_10
            // has opened it; on a first run that falls to Settings.
            Assert.Same(s.Find<Engine.UI.Button>("SplashScreen/" + first), s.Flow.Focus.Focused);

            // The ways in that keys and old callers still have lead nowhere either.
            s.Flow.PlayClicked();
            s.Flow.PigChosen(2);
            s.Flow.StartLevel(0);
            s.Host.Step();
            Assert.True(s.Shown("SplashScreen"));
            Assert.Equal(GameStates.Init, s.Game.GameState);

            // The message must follow a language change while it is on screen.
            s.Parts.Hud.UI.SetLanguage("de");
            s.Host.Step();
            Assert.StartsWith("Keine Level zum Spielen.", s.TextOf("SplashScreen/NoLevels/Text"));
        }
        finally
        {
            Directory.Delete(levels, recursive: true);
        }
    }

    [Fact]
    public void The_level_select_opens_the_levels_reached_shows_their_best_and_locks_the_rest()
    {
        var s = Start(SOME_PROGRESS);
        s.Tap("SplashScreen/LevelsButton");
        Assert.True(s.Shown("LevelSelect"));

        Assert.Equal("BEST 44", s.TextOf("LevelSelect/Panel/Level_1/Best"));
        Assert.False(s.Shown("LevelSelect/Panel/Level_2/Best")); // reached, never passed
        Assert.False(s.Shown("LevelSelect/Panel/Level_4/Lock"));
        // Index 4 is the last one reached, so 5 is the first with a lock.
        Assert.True(s.Shown("LevelSelect/Panel/Level_5/Lock"));
        Assert.True(s.Shown("LevelSelect/Panel/Level_10/Lock"));

        // A tap on a locked level neither closes the screen nor starts play.
        s.Tap("LevelSelect/Panel/Level_7");
        Assert.True(s.Shown("LevelSelect"));
        Assert.Equal(GameStates.Init, s.Game.GameState);

        s.Tap("LevelSelect/Panel/Level_3");
        Assert.False(s.Shown("LevelSelect"));
        Assert.False(s.Shown("SplashScreen"));
        s.WaitForLevel();
        Assert.Equal(3, s.Game.CurrLevelIndex);
    }

    [Fact]
    public void Passed_levels_are_kept_through_a_restart_with_NEW_BEST_only_when_a_best_is_beaten()
    {
        var s = Start();
        var progress = s.Game.Progress!;
        s.Tap("SplashScreen/PlayButton");
        s.WaitForLevel();

        Assert.False(progress.LevelPlayed(0, 12, 20, passed: true, nextLevel: 1)); // a first pass beats nothing
        // The result tells whether an earlier best was beaten: 25 beats the kept 20, and the 15
        // after it does not beat 25.
        Assert.True(progress.LevelPlayed(0, 13, 25, passed: true, nextLevel: 1));
        Assert.False(progress.LevelPlayed(0, 9, 15, passed: true, nextLevel: 1));
        Assert.False(progress.LevelPlayed(1, 4, 30, passed: false, nextLevel: 2)); // a failed level keeps only its stars

        s.Launch();
        // Read again from the game after the restart, since the earlier variable would only show
        // what was in memory before it.
        var again = s.Game.Progress!;
        // The best of level 0 is 25, and the failed level 1 keeps no score in spite of its 30. Its
        // nextLevel of 2 doesn't count either, so LevelReached stays 1. Stars add up over all four
        // plays: 12 + 13 + 9 + 4 = 38.
        Assert.Equal((25, 0, 1, 38), (again.GetLevelHighScore(0), again.GetLevelHighScore(1), again.LevelReached, again.TotalStars));
        Assert.True(s.Shown("SplashScreen/ContinueButton"));
        Assert.Equal("LEVEL 2", s.TextOf("SplashScreen/ContinueButton/Level"));
    }

    /// <summary>
    /// The title button to tap and the screen it opens.
    /// </summary>
    public static TheoryData<string, string> EscapeSteps => new()
    {
        { "SplashScreen/ChoosePigButton", "PlayerSelectScreen" },
        { "SplashScreen/LevelsButton", "LevelSelect" },
        { "SplashScreen/SettingsButton", "SettingsScreen" },
        { "SplashScreen/QuitButton", "QuitConfirm" },
    };

    [Theory]
    [MemberData(nameof(EscapeSteps))]
    public void Escape_steps_back_from_each_screen_to_the_title(string button, string screen)
    {
        var s = Start();
        s.Tap(button);
        Assert.True(s.Shown(screen));

        s.Press(Key.Escape);

        Assert.False(s.Shown(screen));
        Assert.True(s.Shown("SplashScreen"));
        // One Escape only steps back; it must not also ask the window to close.
        Assert.False(s.Scene.Screen.CloseRequested);
    }

    [Fact]
    public void The_pig_choice_has_a_way_back_and_the_quit_question_quits()
    {
        var s = Start();
        s.Tap("SplashScreen/ChoosePigButton");
        s.Tap("PlayerSelectScreen/BackButton");
        Assert.True(s.Shown("SplashScreen"));
        Assert.False(s.Shown("PlayerSelectScreen"));

        // Escape on the title itself opens the quit question. Stay only closes it, so the same key
        // has to open it again before Quit can be tapped.
        s.Press(Key.Escape);
        s.Tap("QuitConfirm/Panel/StayButton");
        Assert.False(s.Shown("QuitConfirm"));
        Assert.False(s.Scene.Screen.CloseRequested);

        s.Press(Key.Escape);
        s.Tap("QuitConfirm/Panel/QuitButton");
        Assert.True(s.Scene.Screen.CloseRequested);
    }
}
