using Astrofall.Autoplay;
using Astrofall.Engine.Physics;
using Astrofall.Game;
using Astrofall.Tests.Game;

namespace Astrofall.Tests.Endless;

/// <summary>The endless course played level after level in one scene, as a player plays it: the
/// bodies of long generated courses, the next level coming in under the last, the first bomb,
/// combo and crowd of bursts of each level: no frame of play after a level's first allocates.</summary>
[Collection(AllocationCollection.Name)]
public sealed class EndlessPlayAllocationTests
{
    // The test's memory of log lines would allocate for each; the game's own sinks do not.
    private sealed class QuietLog : Astrofall.Engine.Core.ILog
    {
        public void Write(Astrofall.Engine.Core.LogLevel level, string message) { }
    }

    [Fact]
    public void Endless_levels_play_without_allocating_after_their_first_frame()
    {
        var course = AutoplayCourse.Create(log: new QuietLog());
        course.Parts.Hud.UI.EndlessClicked(31);
        var world = course.Host.Scene.GetSystem<PhysicsWorld>().Library;
        int most = 0, allocating = 0, levels = 0;
        long total = 0;
        var seen = new List<string>(16);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (levels < 4 && clock.Elapsed < TimeSpan.FromSeconds(120))
        {
            while (course.Game.GameState != GameStates.WaitForUserStart && clock.Elapsed < TimeSpan.FromSeconds(120))
            {
                course.Host.Step();
                Thread.Sleep(1);
            }
            var player = course.Steering();
            player.Start();
            levels++;
            for (int frame = 0; frame < 3000 && player.Playing; frame++)
            {
                player.ChooseInput();
                long before = GC.GetAllocatedBytesForCurrentThread();
                course.Host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                player.WatchFrame();
                most = Math.Max(most, world.BodyList.Count);
                if (frame == 0 || course.Game.GameState != GameStates.Active || bytes == 0) continue;
                allocating++;
                total += bytes;
                if (seen.Count < seen.Capacity) seen.Add($"{levels}/{frame}:{bytes}");
            }
        }
        course.Game.StopEndless();
        Assert.True(levels >= 2, $"{levels} levels played");
        Assert.True(most > 20, $"at most {most} bodies");
        Assert.True(allocating == 0, $"{allocating} frames allocate ({total} B): {string.Join(' ', seen)}");
    }
}
