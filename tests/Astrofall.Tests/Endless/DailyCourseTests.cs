using System.Diagnostics;
using Astrofall.Endless;
using Astrofall.Engine;
using Astrofall.Engine.Storage;
using Astrofall.Game;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Endless;

/// <summary>The course of the day: the same levels for everyone on a day, its own bests and table.</summary>
public sealed class DailyCourseTests
{
    private static readonly DateOnly DAY = new(2027, 1, 4);

    /// <summary>The level the course of <paramref name="day"/> plays at <paramref name="depth"/>, found
    /// as the worker finds it, by a checker of its own.</summary>
    private static string Level(DateOnly day, int depth) =>
        EndlessWorker.Search(new EndlessFairness(TestContent.ContentDir), EndlessCourse.FirstSeed(EndlessCourse.DailySeed(day), depth), depth)!.Level.MapJson;

    /// <summary>The game itself, in a process of its own, writing the day's level at a depth.</summary>
    private static byte[] ExportInAnotherProcess(DateOnly day, int depth, string folder)
    {
        string bin = AppContext.BaseDirectory;
        string file = Path.Combine(folder, $"{day:yyyyMMdd}_{depth}_{Guid.NewGuid():N}.tmj");
        var start = new ProcessStartInfo("dotnet",
            ["exec", "--runtimeconfig", Path.Combine(bin, "Astrofall.Tests.runtimeconfig.json"), "--depsfile", Path.Combine(bin, "Astrofall.Tests.deps.json"),
             Path.Combine(bin, "Astrofall.dll"), "--export-daily", day.ToString("yyyy-MM-dd"), file, "--depth", depth.ToString()])
        { RedirectStandardOutput = true, RedirectStandardError = true };
        using var game = Process.Start(start)!;
        string errors = game.StandardError.ReadToEnd();
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, errors);
        return File.ReadAllBytes(file);
    }

    [Fact]
    public void A_day_gives_the_same_levels_in_two_runs_and_two_processes_and_the_next_day_others()
    {
        for (int depth = 0; depth < 3; depth++) Assert.Equal(Level(DAY, depth), Level(DAY, depth));
        Assert.NotEqual(Level(DAY, 0), Level(DAY.AddDays(1), 0));

        var folder = Directory.CreateTempSubdirectory("astrofall-daily").FullName;
        try
        {
            var first = ExportInAnotherProcess(DAY, 1, folder);
            Assert.Equal(first, ExportInAnotherProcess(DAY, 1, folder));
            Assert.NotEqual(first, ExportInAnotherProcess(DAY.AddDays(1), 1, folder));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>Each mode keeps its ten best runs (day, distance, stars), best first, in the progress
    /// file; the day's best and the free run's best are apart, and both survive a relaunch.</summary>
    [Fact]
    public void Each_mode_keeps_its_ten_best_runs_and_its_own_best()
    {
        var folder = Path.Combine(Path.GetTempPath(), "astrofall-daily-" + Guid.NewGuid().ToString("N"));
        try
        {
            StateController Launch()
            {
                var scene = SceneSetup.Create();
                var state = new SceneObject(scene, "StateController").AddComponent<StateController>();
                state.Store = new ProgressStore(folder, new MemoryLog());
                return state;
            }
            var state = Launch();
            int[] distances = [40, 90, 10, 120, 90, 55, 70, 30, 100, 65, 80, 20];
            for (int i = 0; i < distances.Length; i++)
                state.SaveEndlessRun(null, distances[i], i, DAY.AddDays(i));
            Assert.True(state.SaveEndlessRun(DAY, 35, 12, DAY));
            Assert.False(state.SaveEndlessRun(DAY, 30, 40, DAY));
            Assert.True(state.SaveEndlessRun(DAY.AddDays(1), 5, 1, DAY.AddDays(1)));

            state = Launch();
            var free = state.TopRuns(daily: false);
            Assert.Equal([120, 100, 90, 90, 80, 70, 65, 55, 40, 30], free.Select(r => r.Distance));
            // Of two as long, the one with more stars first; each row keeps its day.
            Assert.Equal((DAY.AddDays(4), 4), (free[2].Day, free[2].Stars));
            Assert.Equal(DAY.AddDays(3), free[0].Day);
            Assert.Equal(120, state.GetBestEndlessDistance());
            Assert.Equal(35, state.GetBestEndlessDistance(DAY));
            Assert.Equal(5, state.GetBestEndlessDistance(DAY.AddDays(1)));
            Assert.Equal(0, state.GetBestEndlessDistance(DAY.AddDays(2)));
            Assert.Equal([(DAY, 35), (DAY, 30), (DAY.AddDays(1), 5)], state.TopRuns(daily: true).Select(r => (r.Day, r.Distance)));
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, true); }
    }
}
