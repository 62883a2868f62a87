using Astrofall.Autoplay;
using Astrofall.Game;

namespace Astrofall.Tests.Game;

/// <summary>Help for a player who has not found out how to play yet, on the shipped levels.</summary>
public sealed class PlayHintTests
{
    /// <summary>"Drag to steer" shows on the next start after the first level passed without
    /// steering, or any level failed without a drag; a player who steered is not told.</summary>
    [Theory]
    [InlineData(0, false, true)]  // the welcome passed by a fall with no steering
    [InlineData(0, true, false)]  // the welcome passed steering
    [InlineData(1, false, true)]  // the second level failed without a drag
    [InlineData(1, true, false)]  // the second level passed steering
    public void Drag_to_steer_shows_on_the_next_start_for_a_player_who_did_not_steer(int level, bool steering, bool hint)
    {
        var course = AutoplayCourse.Create();
        course.StartLevel(level);
        ScriptedPlayer player = steering ? course.Steering() : course.Passive();
        var result = player.PlayLevel();
        Assert.True(result.Judged, result.Describe());
        Assert.Equal(!steering && level > 0, !result.Passed);

        // The next start: the level after a pass, the same one again after a failure.
        for (int i = 0; i < 1200 && course.Game.GameState != GameStates.WaitForUserStart; i++) course.Host.Step();
        Assert.Equal(GameStates.WaitForUserStart, course.Game.GameState);
        Assert.Equal(hint, UIController.Instance.DragHintShown);
        if (hint) Assert.Equal("Drag to steer", UIController.Instance.DragHint.Value);

        // The first touch takes it away with the other start lines.
        course.Host.Tap(new System.Numerics.Vector2(540f, 960f));
        Assert.False(UIController.Instance.DragHintShown);
    }

    /// <summary>The camera opens the umbrella of an astro that falls away from it; the first time
    /// a note says why, and only the first time.</summary>
    [Fact]
    public void The_umbrella_opening_on_its_own_says_why_once()
    {
        var course = AutoplayCourse.Create();
        var first = course.Passive().PlayLevel();
        Assert.True(first.Judged);
        Assert.Equal(1, course.Game.FastFallHintsShown);

        course.StartLevel(1);
        course.Dropping().PlayLevel(timeLimit: 60f);
        Assert.Equal(1, course.Game.FastFallHintsShown);
    }
}
