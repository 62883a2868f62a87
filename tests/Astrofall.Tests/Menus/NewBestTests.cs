using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Storage;
using Astrofall.Game;
using Astrofall.Tests.Game;

namespace Astrofall.Tests.Menus;

/// <summary>A passed level's score goes to the progress, and the summary says "NEW BEST" only
/// when it beat an earlier best.</summary>
public class NewBestTests
{
    [Fact]
    public void The_summary_shows_NEW_BEST_only_when_the_level_beat_its_kept_best()
    {
        var s = new TestGameScene([TestLevel.WithStars(30f, 4), TestLevel.WithStars(30f, 4)]);
        var state = new SceneObject(s.Scene, "StateController").AddComponent<StateController>();
        state.Store = ProgressStore.InMemory();
        s.Game.Progress = state;

        var shown = new List<bool>();
        foreach (int eaten in new[] { 2, 3, 2 })
        {
            s.StartAndSettle();
            s.Host.StepSeconds(0.6f); // apart, so each star scores one
            for (int i = 0; i < eaten; i++)
            {
                s.Game.CollectibleTaken(i, "Star_0_" + (i + 1), Vector3.Zero);
                s.Host.StepSeconds(0.6f);
            }
            s.Game.LevelComplete();
            shown.Add(s.Summary.NewBest!.ActiveSelf);
        }

        Assert.Equal([false, true, false], shown);
        Assert.Equal((3, 1, 7), (state.GetLevelHighScore(0), state.LevelReached, state.TotalStars));
        Assert.Equal("NEW BEST", s.Summary.NewBest!.Transform.Find("Face")!.SceneObject.GetComponent<Engine.UI.Text>()!.Value);
    }
}
