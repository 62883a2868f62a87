using Astrofall.Engine;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Scenes;

namespace Astrofall.Tests.Game;

/// <summary>The real scene with the shipped levels, played headless.</summary>
public sealed class MainSceneRunTests
{
    [Fact]
    public void The_first_level_of_the_real_scene_gets_ready_starts_on_a_touch_and_ends_at_its_pass_line()
    {
        var host = new HeadlessHost(seed: 3);
        var log = new MemoryLog();
        host.Scene.Log = log;
        var parts = MainScene.Build(host.Scene, ContentFolder.Find());
        host.Step();
        var game = parts.Game;

        game.StartGame(0);
        for (int i = 0; i < 600 && game.GameState != GameStates.WaitForUserStart; i++) host.Step();
        Assert.Equal(GameStates.WaitForUserStart, game.GameState);

        var astro = game.CurrAstro!;
        var centre = new System.Numerics.Vector2(host.Scene.Screen.Width / 2f, host.Scene.Screen.Height / 2f);
        host.PointerDown(centre);
        host.Step();
        Assert.Equal(GameStates.Active, game.GameState);
        host.PointerUp(centre);

        // Falling freely, the camera opens the umbrella whenever the astro drops too far below it.
        for (int i = 0; i < 60 * 120 && game.GameState == GameStates.Active; i++) host.Step();
        Assert.NotEqual(GameStates.Active, game.GameState);
        Assert.True(astro.Transform.Position.Y < 0f);

        // Passed or failed, the course is ready for the next touch again.
        for (int i = 0; i < 60 * 10 && game.GameState != GameStates.WaitForUserStart; i++) host.Step();
        Assert.Equal(GameStates.WaitForUserStart, game.GameState);
        Assert.InRange(game.CurrLevelIndex, 0, ModelManager.Instance.Levels.Count - 1);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }
}
