using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Tests.Game;

[Collection(AllocationCollection.Name)]
/// <summary>What passing a level takes, on the real HUD: the goal line and tap hint while a level
/// waits, the progress as stars are eaten, why a level failed, the earned summary stars, the
/// round banner, and a jump that starts a level afresh.</summary>
public sealed class GoalTests
{
    private static TestLevel[] Course(int stars, int count = 11)
    {
        var levels = new TestLevel[count];
        for (int i = 0; i < count; i++) levels[i] = TestLevel.WithStars(30f + i, stars);
        return levels;
    }

    // Eaten well after the level's reset, each breaking the combo: one point a star.
    private static void EatStars(TestGameScene s, int count)
    {
        s.Host.StepSeconds(0.6f);
        for (int i = 0; i < count; i++)
        {
            s.Game.CollectibleTaken(i, "Star_0_" + (i + 1), Vector3.Zero);
            s.Host.StepSeconds(0.6f);
        }
    }

    private static Text Label(TestGameScene s, string path) =>
        s.UI.Transform.Find(path)!.Find("Face")!.SceneObject.GetComponent<Text>()!;

    private static bool LabelShown(TestGameScene s, string path) => s.UI.Transform.Find(path)!.SceneObject.ActiveInHierarchy;

    private static bool TapHintShown(TestGameScene s) =>
        s.UI.Transform.Find("GameScreen/TapHint/Line")!.SceneObject.ActiveInHierarchy;

    private static bool SummaryTapHintShown(TestGameScene s) =>
        s.Summary.Transform.Find("TapHint/Line")!.SceneObject.ActiveInHierarchy;

    [Theory]
    [InlineData(30, "en", "EAT 11 STARS", "0 / 11")]
    [InlineData(10, "en", "EAT 4 STARS", "0 / 4")]
    [InlineData(2, "en", "EAT 1 STAR", "0 / 1")]
    [InlineData(10, "fr", "MANGE 4 ÉTOILES", "0 / 4")]
    [InlineData(10, "it", "MANGIA 4 STELLE", "0 / 4")]
    public void A_waiting_level_says_how_many_stars_pass_it_and_the_first_touch_takes_the_line_away(int total, string language, string goal, string progress)
    {
        var s = new TestGameScene(Course(total));
        s.UI.Localization.SetLanguage(language);
        s.StartAndSettle(1);
        s.Host.Step();

        Assert.True(LabelShown(s, "GameScreen/GoalLine"));
        Assert.Equal(goal, Label(s, "GameScreen/GoalLine").Value);
        Assert.Equal(progress, Label(s, "GameScreen/TopFrame/InGameHUD/GoalProgress/Count").Value);
        Assert.True(TapHintShown(s));

        s.TouchAt(0f);
        s.Host.Step();

        Assert.Equal(GameStates.Active, s.Game.GameState);
        Assert.False(LabelShown(s, "GameScreen/GoalLine"));
        Assert.False(TapHintShown(s));
        Assert.True(s.UI.InGameHUD.ActiveSelf);
    }

    [Fact]
    public void The_progress_counts_the_eaten_stars_fills_and_turns_gold_once_the_goal_is_met_allocating_nothing()
    {
        var s = new TestGameScene(Course(10));
        s.StartAndSettle(1);
        var count = Label(s, "GameScreen/TopFrame/InGameHUD/GoalProgress/Count");
        var fill = s.UI.Transform.Find("GameScreen/TopFrame/InGameHUD/GoalProgress/Fill")!.SceneObject.GetComponent<Image>()!;

        EatStars(s, 3);
        Assert.Equal("3 / 4", count.Value);
        Assert.Equal(0.75f, fill.FillAmount, 4);
        Assert.NotEqual(GoalColors.Met, fill.Color);

        EatStars(s, 1);
        Assert.Equal("4 / 4", count.Value);
        Assert.Equal(1f, fill.FillAmount);
        Assert.Equal(GoalColors.Met, fill.Color);
        Assert.Equal(GoalColors.Met, count.Color);

        // Eating past the goal (placed stars count too) keeps the counter going, still without building strings.
        s.UI.UpdateGoalProgress(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i <= 10; i++) s.UI.UpdateGoalProgress(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("10 / 4", count.Value);
    }

    [Fact]
    public void A_failed_level_keeps_its_text_and_says_apart_how_many_were_eaten_and_needed()
    {
        var s = new TestGameScene(Course(10));
        s.StartAndSettle(1);
        EatStars(s, 2);

        s.Game.LevelComplete();
        s.Host.Step();

        Assert.Equal("Level failed\n<size=55>Tap to continue", s.UI.Instructions.Value);
        Assert.True(LabelShown(s, "GameScreen/FailedReason"));
        Assert.Equal("2 eaten, 4 needed", Label(s, "GameScreen/FailedReason").Value);
        // The failed text already says to tap; the goal of the retry is up beside it.
        Assert.False(TapHintShown(s));
        Assert.True(LabelShown(s, "GameScreen/GoalLine"));
        Assert.Equal("0 / 4", Label(s, "GameScreen/TopFrame/InGameHUD/GoalProgress/Count").Value);

        s.Host.PressKey(Key.F);
        s.Host.Step();
        Assert.Equal("2 mangées, 4 nécessaires", Label(s, "GameScreen/FailedReason").Value);
        Assert.Equal("MANGE 4 ÉTOILES", Label(s, "GameScreen/GoalLine").Value);

        s.TouchAt(0f);
        s.Host.Step();
        Assert.False(LabelShown(s, "GameScreen/FailedReason"));
        Assert.False(s.InstructionsHolder.ActiveSelf);
    }

    // One star for a pass (more than a third), two from two thirds, three from nine tenths.
    [Theory]
    [InlineData(30, 11, 1)]
    [InlineData(30, 19, 1)]
    [InlineData(30, 20, 2)]
    [InlineData(30, 26, 2)]
    [InlineData(30, 27, 3)]
    [InlineData(30, 30, 3)]
    [InlineData(10, 4, 1)]
    [InlineData(10, 7, 2)]
    [InlineData(10, 9, 3)]
    [InlineData(2, 1, 1)]
    [InlineData(2, 2, 3)]
    public void The_summary_row_earns_stars_by_the_share_eaten(int total, int eaten, int stars)
    {
        var s = new TestGameScene(Course(total));
        s.StartAndSettle(1);
        EatStars(s, eaten);

        s.Game.LevelComplete();

        Assert.True(s.Summary.SceneObject.ActiveSelf);
        int shown = 0;
        for (int i = 0; i < 3; i++)
        {
            bool on = s.Summary.StarsHolder.GetChild(i).SceneObject.ActiveSelf;
            Assert.Equal(i < stars, on);
            if (on) shown++;
        }
        Assert.Equal(stars, shown);
        Assert.Equal(stars, GameController.SummaryStars(eaten, total));
    }

    [Fact]
    public void The_summary_says_tap_to_continue_only_once_the_next_level_waits_for_the_touch()
    {
        var s = new TestGameScene(Course(3));
        s.StartAndSettle(1);
        EatStars(s, 2);

        s.Game.LevelComplete();
        s.Host.StepSeconds(2f); // the fades are done, the astro is still carried down
        Assert.Equal(GameStates.TransitionToNextLevel, s.Game.GameState);
        Assert.False(SummaryTapHintShown(s));

        s.StepUntil(() => s.Game.GameState == GameStates.WaitForUserStart, 10f);
        s.Host.Step();
        Assert.True(SummaryTapHintShown(s));
        Assert.False(TapHintShown(s)); // said once, on the summary

        // The summary hides itself after its hold; the level's own hint takes over.
        s.StepUntil(() => !s.Summary.SceneObject.ActiveSelf, 20f);
        s.Host.Step();
        Assert.True(TapHintShown(s));
    }

    [Fact]
    public void Starting_the_course_over_shows_a_short_round_banner_counting_the_rounds()
    {
        var s = new TestGameScene(Course(3));
        var banner = s.UI.Transform.Find("GameScreen/RoundBanner")!;
        s.StartAndSettle(9);
        EatStars(s, 2);
        s.Game.LevelComplete();
        Assert.False(banner.SceneObject.ActiveSelf); // level 10 is still in the first round

        s.StartAndSettle(10);
        EatStars(s, 2);
        s.Game.LevelComplete();
        Assert.True(banner.SceneObject.ActiveSelf);
        Assert.Equal("ROUND 2", banner.Find("Text")!.Find("Face")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(2, s.Game.Round);

        s.Host.StepSeconds(Astrofall.Effects.RoundBannerView.FADE_IN + Astrofall.Effects.RoundBannerView.SHOW + Astrofall.Effects.RoundBannerView.FADE_OUT + 0.1f);
        Assert.False(banner.SceneObject.ActiveSelf);

        s.StartAndSettle(10);
        EatStars(s, 2);
        s.Game.LevelComplete();
        Assert.Equal("ROUND 3", banner.Find("Text")!.Find("Face")!.SceneObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_digit_jump_is_a_fresh_start_clearing_the_failed_text_and_laying_the_ramps_without_a_seam()
    {
        var s = new TestGameScene(Course(10));
        s.UI.DeveloperKeys = true;
        s.StartAndSettle(4);
        s.TouchAt(0f);
        s.Host.Step();
        EatStars(s, 1);
        s.Game.LevelComplete(); // failed: the text and the reason are up
        Assert.True(s.InstructionsHolder.ActiveSelf);

        s.Host.PressKey(Key.D2);
        s.Host.Step();

        Assert.Equal(2, s.Game.CurrLevelIndex);
        Assert.False(s.InstructionsHolder.ActiveSelf);
        Assert.False(LabelShown(s, "GameScreen/FailedReason"));
        Assert.True(LabelShown(s, "GameScreen/GoalLine"));
        // Above the level its own ramp, as on arrival from the level above; no old blend.
        Assert.Equal("ramp2", s.Background.StartBG.Sprite!.Name);
        Assert.Equal("ramp2", s.Background.TopBG.Sprite!.Name);
        Assert.False(s.Background.TransitionBG.SceneObject.ActiveSelf);
        Assert.False(s.Background.AuxStartBG.SceneObject.ActiveSelf);

        // A jump while the course moves on to the next level starts the jumped level where it is.
        s.StartAndSettle(2);
        s.TouchAt(0f);
        s.Host.Step();
        EatStars(s, 5);
        s.Game.LevelComplete();
        Assert.Equal(GameStates.TransitionToNextLevel, s.Game.GameState);
        float z = s.Game.CurrLevelZeroPoint;
        s.Host.PressKey(Key.D6);
        s.Host.Step();
        Assert.Equal(GameStates.WaitForUserEndGame, s.Game.GameState);
        Assert.False(s.Summary.SceneObject.ActiveSelf);
        Assert.Equal(z, s.Game.CurrLevelZeroPoint);
        s.StepUntil(() => s.Game.GameState == GameStates.WaitForUserStart, 10f);
        Assert.Equal("ramp6", s.Background.TopBG.Sprite!.Name);
    }
}
