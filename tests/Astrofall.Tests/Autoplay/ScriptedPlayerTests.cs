using Astrofall.Autoplay;
using Astrofall.Game;

namespace Astrofall.Tests.Autoplay;

[Collection(AllocationCollection.Name)]
public sealed class ScriptedPlayerTests
{
    /// <summary>Players run inside benchmarks and background checks: their own part of every
    /// frame (choosing the input, watching for stalls) allocates nothing, over a whole level.</summary>
    [Fact]
    public void The_players_own_work_in_a_frame_allocates_nothing()
    {
        var course = AutoplayCourse.Create();
        foreach (var player in new ScriptedPlayer[] { course.Steering(), course.Passive(), course.Dropping() })
        {
            course.StartLevel(1);
            player.Start();
            long allocated = 0;
            int frames = 0;
            while (player.Playing && player.Played < 120f)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                player.ChooseInput();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                course.Host.Step();
                before = GC.GetAllocatedBytesForCurrentThread();
                player.WatchFrame();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }

            Assert.True(frames > 300, $"{player.GetType().Name}: only {frames} frames played");
            Assert.Equal(0, allocated);
        }
    }

    /// <summary>The result tells what the game judged: the count the pass line saw and its verdict,
    /// even though a failed level builds a fresh astro at once.</summary>
    [Fact]
    public void The_result_reports_the_judged_attempt()
    {
        var course = AutoplayCourse.Create();
        course.StartLevel(0);

        var result = course.Steering().PlayLevel();

        Assert.True(result.Judged);
        Assert.Equal(ModelManager.Instance.Levels[0].GetTotalStars(), result.Total);
        Assert.Equal(result.Total / 3 + 1, result.Needed);
        Assert.Equal(result.Eaten >= result.Needed, result.Passed);
        Assert.Equal(result.Passed ? GameStates.TransitionToNextLevel : GameStates.WaitForUserEndGame, course.Game.GameState);
        Assert.InRange(result.Seconds, 1f, 180f);
        Assert.True(result.Eaten > 0);
    }
}
