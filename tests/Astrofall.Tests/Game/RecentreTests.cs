using System.Numerics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;

namespace Astrofall.Tests.Game;

/// <summary>The course moves down forever; the world is moved back up between levels so that
/// positions stay small, without anything on screen changing.</summary>
public sealed class RecentreTests
{
    private static void Pass(TestGameScene s)
    {
        s.Host.StepSeconds(0.6f);
        PassNow(s);
    }

    private static void PassNow(TestGameScene s)
    {
        for (int i = 0; i < 2; i++) s.Game.CollectibleTaken(i, "Star_0_" + (i + 1), Vector3.Zero);
        s.Game.LevelComplete();
    }

    private static void PassAndArrive(TestGameScene s)
    {
        Pass(s);
        s.StepUntil(() => s.Game.GameState == GameStates.WaitForUserStart, 10f);
    }

    /// <summary>What stays on screen across the pass, as offsets from the camera (the new level's
    /// start ramp and the blend are laid afresh by the pass itself).</summary>
    private static float[] SeenFromCamera(TestGameScene s)
    {
        float cam = s.Camera.Transform.Position.Y;
        return
        [
            s.Astro.Transform.Position.Y - cam,
            s.SideColliders.Transform.Position.Y - cam,
            s.Background.TopBG.Transform.Position.Y - cam,
            s.Camera.CameraZeroPoint - cam,
        ];
    }

    [Fact]
    public void A_pass_deep_down_moves_the_world_back_up_and_the_screen_does_not_see_it()
    {
        var levels = new[] { TestLevel.WithStars(60f, 3), TestLevel.WithStars(60f, 3), TestLevel.WithStars(60f, 3), TestLevel.WithStars(60f, 3) };
        var s = new TestGameScene(levels);
        s.StartAndSettle();
        PassAndArrive(s);
        PassAndArrive(s);
        Assert.Equal(-160f, s.Game.CurrLevelZeroPoint); // not yet deeper than the limit when passed
        Assert.Equal(0d, s.Game.CourseShift);

        s.Host.StepSeconds(0.6f);
        var before = SeenFromCamera(s);
        float starFieldBefore = s.Background.StarsBGs[0].LocalPosition.Y;
        PassNow(s);

        // The level just passed is back at zero height; the next one lies below it as usual.
        Assert.Equal(-80f, s.Game.CurrLevelZeroPoint);
        Assert.Equal(160d, s.Game.CourseShift);
        var after = SeenFromCamera(s);
        Assert.Equal(string.Join(" ", before.Select(v => v.ToString("0.000"))), string.Join(" ", after.Select(v => v.ToString("0.000"))));
        Assert.Equal(-80f, s.LevelHolder.Transform.LocalPosition.Y);
        Assert.Equal(-13.75f, s.Background.TransitionBG.Transform.LocalPosition.Y);

        // The star field scrolls by the camera's own travel in the next frame, not by the move.
        float camAfterPass = s.Camera.Transform.Position.Y;
        s.Host.Step();
        float travel = s.Camera.Transform.Position.Y - camAfterPass;
        Assert.Equal(starFieldBefore - travel * 100f, s.Background.StarsBGs[0].LocalPosition.Y, 1);
        Assert.Equal(GameStates.TransitionToNextLevel, s.Game.GameState);
        s.StepUntil(() => s.Game.GameState == GameStates.WaitForUserStart, 10f);
        Assert.InRange(s.Astro.Transform.LocalPosition.Y, -20f, -20f + 0.75f);
        Assert.Equal(-80f, s.SideColliders.Transform.LocalPosition.Y);
        Assert.Equal(-80f * s.Manager.MainSceneScaleFactor, s.Camera.CameraZeroPoint, 3);
    }

    [Fact]
    public void After_many_levels_every_position_in_play_stays_within_a_few_hundred_units()
    {
        var levels = new TestLevel[11];
        for (int i = 0; i < levels.Length; i++) levels[i] = TestLevel.WithStars(40f + 5f * i, 3);
        var s = new TestGameScene(levels);
        s.StartAndSettle();
        double course = 0;
        for (int pass = 0; pass < 40; pass++)
        {
            course -= levels[(pass + 1) % 11].Length + 20f;
            PassAndArrive(s);
            // The true course goes on down as the level flow says; the numbers in play do not.
            Assert.Equal(course, s.Game.CurrLevelZeroPoint - s.Game.CourseShift, 2);
            foreach (var y in new[] { s.Game.CurrLevelZeroPoint, s.Astro.Transform.Position.Y, s.Camera.Transform.Position.Y,
                         s.Background.StartBG.Transform.Position.Y, s.Background.TopBG.Transform.Position.Y })
                Assert.InRange(y, -400f, 400f);
        }
        Assert.True(course < -2000);
    }
}
