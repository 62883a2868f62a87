/*
 * Builds the game's whole main scene on a headless host and checks its start-up, a played level
 * and a start with no usable level. Build sets up the host, a memory log and the scene and runs
 * one frame; the tests then drive the game by stepping frames, touching the screen or calling the
 * button handlers. Results are read from the returned parts, the log and the singletons of the
 * game, which stand for the scene built last.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Scenes;

namespace Astrofall.Tests.Scenes;

public class MainSceneTests
{
    private static (HeadlessHost Host, MainSceneParts Parts, MemoryLog Log) Build(int width = 1080, int height = 1920)
    {
        // The log is put in place before the scene is built, so what the build reports while
        // loading is caught too.
        var host = new HeadlessHost(width, height, seed: 5);
        var log = new MemoryLog();
        host.Scene.Log = log;
        var parts = MainScene.Build(host.Scene, new ContentCatalog());
        host.Step();
        return (host, parts, log);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(1536, 2048)]
    public void The_real_scene_starts_up_with_every_picture_and_level_it_names(int width, int height)
    {
        var (host, parts, log) = Build(width, height);
        host.StepSeconds(0.3f); // wide screens finish start-up 0.2 s later

        Assert.Equal(0, parts.LevelProblemCount);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("error"));
        Assert.NotEmpty(ModelManager.Instance.Levels);
        Assert.Equal(GameStates.Init, GameController.Instance.GameState);
    }

    [Fact]
    public void Level_zero_plays_from_the_first_touch_to_its_judgement()
    {
        var (host, parts, _) = Build();
        var game = GameController.Instance;
        parts.Hud.UI.StartGameClicked(); // the splash's play button
        // The wait is capped at 600 frames, so a game that never becomes ready fails on the next
        // assertion instead of hanging the run.
        for (int i = 0; i < 600 && game.GameState != GameStates.WaitForUserStart; i++) host.Step();
        Assert.Equal(GameStates.WaitForUserStart, game.GameState);
        float startY = game.CurrAstro!.Transform.LocalPosition.Y;

        // Hold the finger in the middle of the screen: the umbrella stays open, the astro drifts down.
        var centre = new Vector2(540f, 960f);
        // The touch is only seen when a frame runs, hence the single step before the state is
        // checked.
        host.PointerDown(centre);
        host.Step();
        Assert.Equal(GameStates.Active, game.GameState);
        host.StepSeconds(2f);
        Assert.True(game.CurrAstro!.Transform.LocalPosition.Y < startY, "the astro falls");

        // Let go and fall to the pass line: the level is judged and the next attempt or level set up.
        host.PointerUp(centre);
        int frames = 0;
        // At most 3,600 frames are given for the fall. If the level is still active then, the loop
        // ends on the count and the assertion below fails.
        for (; frames < 60 * 60 && game.GameState == GameStates.Active; frames++) host.Step();
        Assert.NotEqual(GameStates.Active, game.GameState);
    }

    [Fact]
    public void With_every_level_file_faulty_the_game_says_why_and_the_play_button_does_nothing()
    {
        var folder = Directory.CreateTempSubdirectory("astrofall-levels-").FullName;
        // The folder's one level file is not valid JSON, so one problem is counted and the list of
        // levels stays empty.
        File.WriteAllText(Path.Combine(folder, "level_00.tmj"), "{ not a map");
        var host = new HeadlessHost(seed: 5);
        var log = new MemoryLog();
        host.Scene.Log = log;
        var parts = MainScene.Build(host.Scene, new ContentCatalog(), folder);
        host.Step();

        Assert.Equal(1, parts.LevelProblemCount);
        Assert.Contains(log.Lines, l => l.StartsWith("warning: level_00.tmj"));
        Assert.Empty(ModelManager.Instance.Levels);
        UIController.Instance.StartGameClicked();
        UIController.Instance.StartButtonClicked(); // "play the current level again"
        // Ten frames give either click time to take effect; the state must still be Init after
        // them.
        host.Step(10);
        Assert.Equal(GameStates.Init, GameController.Instance.GameState);
        Directory.Delete(folder, true);
    }
}
