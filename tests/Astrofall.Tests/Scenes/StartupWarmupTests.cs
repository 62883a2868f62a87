using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Scenes;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Scenes;

/// <summary>The window's start warmed up on a worker while the window opens: the real start after
/// it shares the catalogue and must build, report and play exactly as a cold one.</summary>
public class StartupWarmupTests
{
    private static (HeadlessHost Host, MainSceneParts Parts, MemoryLog Log) Start(ContentCatalog content, string levels)
    {
        var host = new HeadlessHost(seed: 5);
        var log = new MemoryLog();
        host.Scene.Log = log;
        var parts = MainScene.Build(host.Scene, content, levels);
        host.Step();
        return (host, parts, log);
    }

    [Fact]
    public void After_a_warm_up_on_another_thread_the_start_reports_a_broken_level_once_and_plays_the_others_as_a_cold_start()
    {
        using var files = new BrokenLevelFiles();
        files.Write("level_00.tmj", BrokenLevelFiles.FixtureText(TestContent.FixtureA));
        files.Write("level_01.tmj", "{ not a map");
        files.Write("level_02.tmj", BrokenLevelFiles.FixtureText(TestContent.FixtureB));
        var cold = Start(new ContentCatalog(), files.Directory);
        var coldLevels = ModelManager.Instance.Levels.Select(l => (l.GetTotalStars(), l.LevelLenght, l.Obsticles.Count)).ToList();

        var content = new ContentCatalog();
        var preload = new WindowPreload();
        var worker = new Thread(() => StartupWarmup.Run(content, 1080, 1920, preload, files.Directory));
        worker.Start();
        worker.Join();
        var (host, parts, log) = Start(content, files.Directory);

        // The first frame's pictures were named; the warm-up's own scene said nothing and set no
        // singleton of this thread.
        Assert.Contains(preload.Textures, t => t.Name == "ui_splash_background");
        Assert.Same(parts.Game, GameController.Instance);
        Assert.Equal(1, parts.LevelProblemCount);
        Assert.Single(log.Lines, l => l.StartsWith("warning: level_01.tmj"));
        Assert.Equal(cold.Log.Lines.Count(l => l.StartsWith("warning")), log.Lines.Count(l => l.StartsWith("warning")));
        Assert.Equal(coldLevels, ModelManager.Instance.Levels.Select(l => (l.GetTotalStars(), l.LevelLenght, l.Obsticles.Count)));

        // The second level that loaded plays from the level select's jump.
        var game = GameController.Instance;
        game.StartGame(1);
        for (int i = 0; i < 600 && game.GameState != GameStates.WaitForUserStart; i++) host.Step();
        Assert.Equal(GameStates.WaitForUserStart, game.GameState);
        Assert.Same(ModelManager.Instance.Levels[1], game.CurrLevel);
    }
}
