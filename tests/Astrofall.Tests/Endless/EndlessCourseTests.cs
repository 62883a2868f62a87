using Astrofall.Autoplay;
using Astrofall.Endless;
using Astrofall.Engine.Content;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Menus;
using Astrofall.Tests.Game;
using Astrofall.Tests.Levels;
using Astrofall.Engine.UI;

namespace Astrofall.Tests.Endless;

[Collection(AllocationCollection.Name)]
/// <summary>The endless course played in the real scene, with its worker on a thread of its own.</summary>
public sealed class EndlessCourseTests
{
    private static AutoplayCourse StartEndless(int runSeed)
    {
        var course = AutoplayCourse.Create();
        course.Parts.Hud.UI.EndlessClicked(runSeed);
        WaitForLevel(course);
        return course;
    }

    /// <summary>Steps the scene until its level asks for a touch. The headless host runs far faster
    /// than real time, the worker in real time: each frame lets it work a moment.</summary>
    private static void WaitForLevel(AutoplayCourse course)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (course.Game.GameState != GameStates.WaitForUserStart && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            course.Host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(GameStates.WaitForUserStart, course.Game.GameState);
    }

    /// <summary>A passed level carries the astro on to the next generated one, a level deeper, and
    /// counts its length; a failed one ends the run, keeps the best distance and starts a new run
    /// from the first depth. The authored course is left as it was.</summary>
    [Fact]
    public void Levels_follow_one_another_down_the_course_until_one_is_failed()
    {
        var course = StartEndless(5);
        var game = course.Game;
        var run = game.Endless!;
        Assert.Equal(0, run.Depth);
        int firstLength = (int)MathF.Round(run.Current!.LevelLenght);
        var first = course.Steering().PlayLevel();
        Assert.True(first.Passed, first.Describe());
        WaitForLevel(course);
        Assert.Equal(0, game.CurrLevelIndex);

        // The second level arrives by the carry, one level deeper, the first level's length counted.
        var passive = course.Passive();
        passive.Start();
        Assert.Equal(1, run.Depth);
        Assert.Equal(firstLength, run.Distance);
        // The HUD says where the astro is: the endless course, the distance so far, the best to beat.
        Assert.Equal($"ENDLESS  {firstLength} m\nBEST 0 m", course.Parts.Hud.UI.LevelText.Value);
        while (passive.Playing && passive.Played < 150f) passive.PlayFrame();
        // The worker proved the passive player fails every level.
        Assert.False(passive.Result.Passed, passive.Result.Describe());

        Assert.Equal(firstLength, game.LastEndlessDistance);
        Assert.Equal(firstLength, StateController.Instance.GetBestEndlessDistance());
        Assert.Equal(0, run.Depth);
        Assert.Equal(0, run.Distance);
        Assert.Contains(firstLength + " m", course.Parts.Hud.UI.Instructions.Value);
        // The run-over screen stays alone on screen, however long the player looks at it: the next
        // run's level (proven meanwhile) and the HUD of the old one wait for the touch.
        Assert.True(game.EndlessRunOverShown);
        for (int i = 0; i < 300; i++)
        {
            course.Host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(GameStates.WaitForUserEndGame, game.GameState);
        Assert.Contains(firstLength + " m", course.Parts.Hud.UI.Instructions.Value);
        Assert.False(course.Parts.Hud.UI.LevelText.SceneObject.ActiveInHierarchy);
        game.PointerDown();
        game.PointerUp();
        Assert.False(game.EndlessRunOverShown);
        // The next run's first level comes; a touch plays it.
        WaitForLevel(course);
        Assert.DoesNotContain(firstLength + " m", course.Parts.Hud.UI.Instructions.Value);
        var again = course.Steering().PlayLevel();
        Assert.True(again.Judged, again.Describe());

        // A jump back into the authored course leaves the endless one.
        course.StartLevel(3);
        Assert.Null(game.Endless);
        Assert.Equal(3, game.CurrLevelIndex);
        var log = (Astrofall.Engine.Core.MemoryLog)course.Host.Scene.Log;
        Assert.Contains(log.Lines, l => l.Contains("endless: depth 1") && l.Contains("seed(s) discarded"));
    }

    /// <summary>The worker builds and checks the next level on its own thread while this one is
    /// played: a frame of play on the game's thread allocates nothing because of it.</summary>
    [Fact]
    public void A_frame_of_play_allocates_nothing_while_the_worker_prepares_the_next_level()
    {
        var course = StartEndless(9);
        var player = course.Steering();
        player.Start();
        // Held still at the top, so the frames are play with nothing happening in them, while the
        // worker has a deep, slow level to prepare.
        var astro = course.Game.CurrAstro!;
        astro.Rigidbody2D.BodyType = Astrofall.Engine.Physics.BodyType.Kinematic;
        astro.Rigidbody2D.Velocity = System.Numerics.Vector2.Zero;
        course.Game.Endless!.Worker.Request(1234, 60);
        course.Host.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        course.Host.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(GameStates.Active, course.Game.GameState);
        Assert.Equal(0, allocated);
        Assert.Null(course.Game.Endless.Worker.Failure);
        course.Game.StopEndless();
    }

    /// <summary>The title offers Endless once the eleventh level has been passed, with the best
    /// run's distance under it once there is one; the button starts a run, the way back to the
    /// title ends it.</summary>
    [Trait("Category", "Long")]
    [Fact]
    public void The_title_offers_Endless_once_the_eleventh_level_is_passed()
    {
        var course = AutoplayCourse.Create();
        var hud = course.Parts.Hud;
        var buttons = new List<Button>();
        hud.Canvas.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        var endless = buttons.Single(b => b.SceneObject.Name == "EndlessButton").SceneObject;
        hud.Flow.QuitToTitle();
        Assert.False(endless.ActiveSelf);

        var progress = course.Game.Progress!;
        progress.LevelPlayed(9, 20, 30, passed: true, nextLevel: 10);
        hud.Flow.ShowTitle();
        Assert.False(endless.ActiveSelf);
        progress.LevelPlayed(10, 20, 30, passed: true, nextLevel: 0);
        hud.Flow.ShowTitle();
        Assert.True(endless.ActiveSelf);
        var best = endless.Transform.Find("Best")!.SceneObject;
        Assert.False(best.ActiveSelf); // no run yet
        progress.SaveEndlessDistance(342);
        hud.Flow.ShowTitle();
        Assert.True(best.ActiveSelf);
        var texts = new List<Text>();
        best.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.Value == "BEST 342 m");
        // Today's course stands beside the free run, with a best of its own.
        var today = buttons.Single(b => b.SceneObject.Name == "TodayButton").SceneObject;
        Assert.True(today.ActiveSelf);
        Assert.False(today.Transform.Find("Best")!.SceneObject.ActiveSelf);
        progress.SaveEndlessRun(TitleMenu.Today, 77, 30, TitleMenu.Today);
        hud.Flow.ShowTitle();
        texts.Clear();
        today.Transform.Find("Best")!.SceneObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.Value == "BEST 77 m");
        hud.Flow.TodayClicked();
        Assert.Equal(TitleMenu.Today, course.Game.Endless!.Day);
        Assert.Equal(EndlessCourse.DailySeed(TitleMenu.Today), course.Game.Endless.RunSeed);
        hud.Flow.QuitToTitle();

        hud.Flow.EndlessClicked();
        Assert.NotNull(course.Game.Endless);
        WaitForLevel(course);
        Assert.Equal(0, course.Game.Endless!.Depth);
        hud.Flow.QuitToTitle();
        Assert.Null(course.Game.Endless);

        // Left again before its first level was even proven: the authored course still starts.
        hud.Flow.EndlessClicked();
        hud.Flow.QuitToTitle();
        hud.Flow.PlayClicked();
        var played = course.Steering().PlayLevel();
        Assert.True(played.Judged, played.Describe());
        Assert.Null(course.Game.Endless);
    }

    /// <summary>--export-endless writes a map that check-levels passes wherever it is saved, and that
    /// Tiled opens and saves again without losing a class or a property.</summary>
    [SkippableFact]
    public void An_exported_level_opens_in_Tiled_and_passes_check_levels()
    {
        var folder = Directory.CreateTempSubdirectory("astrofall-export").FullName;
        try
        {
            var content = new ContentCatalog(TestContent.ContentDir);
            var written = new StringWriter();
            Assert.Equal(0, EndlessExport.Run(content, 31, 12, Path.Combine(folder, "maps", "endless.tmj"), written, TextWriter.Null));
            // The level the game would play: the first seed from 31 on that the worker accepts, named.
            var accepted = EndlessWorker.Search(new EndlessFairness(TestContent.ContentDir), 31, 12)!.Level;
            Assert.Contains($"seed {accepted.Seed} at depth 12", written.ToString());
            var exported = File.ReadAllText(Path.Combine(folder, "maps", "endless.tmj"));
            Assert.Equal(accepted.MapJson.Replace("\"astrofall.tsj\"", ""), System.Text.RegularExpressions.Regex.Replace(exported, "\"[^\"]*astrofall\\.tsj\"", ""));
            var report = new StringWriter();
            Assert.True(LevelChecker.Run([Path.Combine(folder, "maps"), TestContent.ContentDir], report) == 0, report.ToString());

            Skip.If(!File.Exists("/usr/bin/tiled"), "Tiled is not installed");
            var roundTrip = Path.Combine(folder, "tiled");
            Directory.CreateDirectory(roundTrip);
            var tiled = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("tiled",
                ["--export-map", "json", Path.Combine(folder, "maps", "endless.tmj"), Path.Combine(roundTrip, "endless.tmj")])
            {
                Environment = { ["QT_QPA_PLATFORM"] = "offscreen" },
                RedirectStandardError = true,
            })!;
            tiled.WaitForExit();
            Assert.Equal(0, tiled.ExitCode);
            report = new StringWriter();
            Assert.True(LevelChecker.Run([roundTrip, TestContent.ContentDir], report) == 0, report.ToString());
        }
        finally { Directory.Delete(folder, true); }
    }
}
