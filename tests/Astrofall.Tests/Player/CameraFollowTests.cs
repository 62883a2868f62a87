/*
 * Checks how the camera follows the astro down, when it reports being at rest, and how its
 * distance to the astro opens the umbrella. Started settles a level before the first touch and
 * makes each frame one fixed step, so tests can place astro or camera by hand and judge single
 * follow steps.
 */
using System.Numerics;
using Astrofall.Tests.Game;

namespace Astrofall.Tests.Player;

public sealed class CameraFollowTests
{
    private static TestGameScene Started(float length = 30f)
    {
        var s = new TestGameScene([TestLevel.WithStars(length, 3)]);
        s.StartAndSettle();
        s.Host.FrameDelta = s.Scene.Clock.FixedDeltaTime; // one follow step per frame
        return s;
    }

    [Fact]
    public void The_camera_settles_on_a_still_target_and_the_rest_flag_compares_with_the_previous_height()
    {
        var s = Started();
        var camera = s.Camera.Transform;
        Assert.True(s.Camera.m_cameraStandingStill);
        Assert.InRange(camera.Position.Y, 29.5f, 30f);


        // Put by hand onto its goal, the camera barely moves in the next step, but that step's
        // height is far from the one computed before, so it is not at rest until the step after.
        camera.Position = new Vector3(0f, 30f, -10f);
        s.Host.Step();
        Assert.False(s.Camera.m_cameraStandingStill);
        s.Host.Step();
        Assert.True(s.Camera.m_cameraStandingStill);
    }

    /// <summary>
    /// The level is 3000 long and the astro is put at height 0, far below the camera, so the follow
    /// has room to reach its top speed. The lower bound of 450 proves that the limit was
    /// approached; the extra 0.01 allows for rounding.
    /// </summary>
    [Fact]
    public void A_fast_fall_is_followed_at_no_more_than_500_units_a_second()
    {
        var s = Started(3000f);
        var camera = s.Camera.Transform;
        float dt = s.Scene.Clock.FixedDeltaTime;
        s.Astro.Transform.LocalPosition = new Vector3(0f, 0f, 0f);

        float fastest = 0f;
        for (int step = 0; step < 150; step++)
        {
            float before = camera.Position.Y;
            s.Host.Step();
            fastest = MathF.Max(fastest, (before - camera.Position.Y) / dt);
        }

        Assert.InRange(fastest, 450f, 500.01f);
    }

    [Fact]
    public void The_umbrella_opens_once_the_astro_is_more_than_two_units_below_the_camera()
    {
        var s = Started();
        var astro = s.Astro;
        // Closed first, so that an open umbrella afterwards can only come from the distance check.
        astro.CloseUmbrella();
        s.Camera.m_smoothDamp = 1000f; // the camera all but stands still
        // One reading serves both placements because the camera hardly moves: 1.9 below must not
        // trigger, 2.2 must.
        float cameraY = s.Camera.Transform.Position.Y;

        astro.Transform.LocalPosition = new Vector3(0f, cameraY - 1.9f, 0f);
        s.Host.Step();
        Assert.False(astro.UmbrellaOpen);

        astro.Transform.LocalPosition = new Vector3(0f, cameraY - 2.2f, 0f);
        s.Host.Step();
        Assert.True(astro.UmbrellaOpen);
    }

    [Fact]
    public void Sideways_moves_of_the_target_never_move_the_camera_off_x_0_and_z_minus_10()
    {
        var s = Started();
        s.Astro.Transform.LocalPosition = new Vector3(4f, 25f, 3f);
        s.Scene.MainCamera!.Transform.Position = new Vector3(2f, 30f, 0f);

        s.Host.Step(10);

        var p = s.Camera.Transform.Position;
        Assert.Equal(0f, p.X);
        Assert.Equal(-10f, p.Z);
        // The drop in height shows that the follow was running, so x and z were corrected by it.
        Assert.True(p.Y < 29.9f, "camera at " + p);
    }

    [Fact]
    public void The_level_ready_hands_the_camera_its_scaled_zero_point()
    {
        var s = new TestGameScene([TestLevel.WithStars(30f, 3), TestLevel.WithStars(40f, 3)]);
        s.StartAndSettle(1);
        Assert.Equal(0f, s.Camera.CameraZeroPoint);
        s.Host.StepSeconds(0.6f);
        // Stars are reported straight to the game, so the level can be completed without flying
        // the astro through it.
        s.Game.CollectibleTaken(0, "Star_0_F", Vector3.Zero);
        s.Game.CollectibleTaken(0, "Star_0_1", Vector3.Zero);

        s.Game.LevelComplete();
        s.StepUntil(() => s.Game.GameState == Astrofall.Game.GameStates.WaitForUserStart, 10f);

        Assert.Equal(-50f * s.Manager.MainSceneScaleFactor, s.Camera.CameraZeroPoint);
    }
}
