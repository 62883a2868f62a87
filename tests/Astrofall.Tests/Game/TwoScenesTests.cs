using System.Numerics;
using Astrofall.Engine;
using Astrofall.Game;
using Astrofall.Sound;

namespace Astrofall.Tests.Game;

/// <summary>The controllers are the scene's own: two game scenes, ticked in turn on one thread or
/// at once on two, each play with theirs and never reach the other's.</summary>
public class TwoScenesTests
{
    /// <summary>Notes, every frame, whether the controllers the game's code reaches by name are the
    /// ones of the scene running the frame.</summary>
    private sealed class ControllerProbe : Component
    {
        public int Frames, Strays;

        protected internal override void Update()
        {
            Frames++;
            var own = Scene.Services;
            if (GameController.Instance != own.Get<GameController>() || UIController.Instance != own.Get<UIController>()
                || ModelManager.Instance != own.Get<ModelManager>() || SoundsController.Instance != own.Get<SoundsController>())
                Strays++;
        }
    }

    private static (TestGameScene Scene, ControllerProbe Probe) Make(int seed)
    {
        var s = new TestGameScene([TestLevel.WithStars(30f, 3), TestLevel.WithStars(30f, 3)], seed);
        var probe = new SceneObject(s.Scene, "probe").AddComponent<ControllerProbe>();
        return (s, probe);
    }

    [Fact]
    public void Ticked_in_turn_on_one_thread_each_scene_plays_with_its_own_controllers()
    {
        var (a, probeA) = Make(1);
        var (b, probeB) = Make(2);
        Assert.NotSame(a.Game, b.Game);

        a.StartAndSettle();
        a.Host.Tap(new Vector2(540, 900)); // only the first scene's astro is set falling
        for (int i = 0; i < 180; i++)
        {
            a.Host.Step();
            b.Host.Step();
        }

        Assert.Equal(GameStates.Active, a.Game.GameState);
        Assert.Equal(GameStates.Init, b.Game.GameState);
        Assert.Null(b.Game.CurrAstro);
        Assert.True(probeA.Frames > 180 && probeB.Frames >= 180);
        Assert.Equal((0, 0), (probeA.Strays, probeB.Strays));
    }

    [Fact]
    public void On_two_threads_at_once_each_scene_plays_with_its_own_controllers()
    {
        var results = new (GameStates State, int Frames, int Strays)[2];
        var threads = new Thread[2];
        for (int t = 0; t < 2; t++)
        {
            int index = t;
            threads[t] = new Thread(() =>
            {
                var (s, probe) = Make(index + 1);
                s.StartAndSettle(index); // a different level on each
                s.Host.Tap(new Vector2(540, 900));
                for (int i = 0; i < 300; i++) s.Host.Step();
                results[index] = (s.Game.GameState, probe.Frames, probe.Strays);
            });
            threads[t].Start();
        }
        foreach (var thread in threads) thread.Join();

        Assert.All(results, r => Assert.Equal((GameStates.Active, 0), (r.State, r.Strays)));
        Assert.All(results, r => Assert.True(r.Frames >= 300));
    }
}
