/*
 * Checks how FixedStepper turns frame lengths into whole physics steps, and how GameClock keeps
 * frame time and fixed time together. The caller hands each frame's length to Advance, which
 * returns the number of steps due, and then calls AdvanceFixed once for each of them, between
 * BeginFrame and EndFrame.
 */
namespace Astrofall.Engine.Tests.Core;

public class FixedStepperTests
{
    [Theory]
    // frame length, frames, expected total steps (0.02 s step, at most 5 a frame)
    [InlineData(0.02f, 10, 10)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(0.05f, 4, 10)]
    public void Steps_follow_accumulated_time(float frame, int frames, int expected)
    {
        var clock = new GameClock { FixedDeltaTime = 0.02f };
        var stepper = new FixedStepper(clock);
        int total = 0;
        // What a frame leaves over must carry into the next: four frames of 0.05 s hold 2.5 steps
        // each, yet give 10 in all.
        for (int i = 0; i < frames; i++) total += stepper.Advance(frame);
        Assert.Equal(expected, total);
    }

    [Fact]
    public void A_long_hitch_is_capped_and_its_excess_dropped()
    {
        var clock = new GameClock { FixedDeltaTime = 0.02f };
        var stepper = new FixedStepper(clock) { MaxStepsPerFrame = 5 };
        // One second holds 50 steps. Five run and the rest is dropped, so the next 0.02 s frame
        // yields one step, not another five.
        Assert.Equal(5, stepper.Advance(1f));
        Assert.Equal(0f, stepper.Accumulated);
        Assert.Equal(1, stepper.Advance(0.02f));
    }

    [Fact]
    public void The_clock_caps_a_frame_and_scales_time()
    {
        var scene = SceneSetup.Create();
        scene.Clock.TimeScale = 0.5f;
        scene.Tick(10f);
        // The 10 s frame is cut to 1/3 s first and scaled by 0.5 after that, which gives 1/6 s.
        Assert.Equal(1f / 3f, scene.Clock.UnscaledDeltaTime, 5);
        Assert.Equal(1f / 6f, scene.Clock.DeltaTime, 5);
        Assert.Equal(1f / 6f, scene.Clock.Time, 5);
    }

    [Fact]
    public void After_hours_of_play_the_physics_time_keeps_pace_with_the_frame_time()
    {
        // Four hours of 0.02 s frames, one physics step each: the two clocks sum the same steps.
        var clock = new GameClock { FixedDeltaTime = 0.02f };
        var stepper = new FixedStepper(clock);
        for (int frame = 0; frame < 4 * 3600 * 50; frame++)
        {
            clock.BeginFrame(0.02f);
            for (int s = stepper.Advance(clock.DeltaTime); s > 0; s--) clock.AdvanceFixed();
            clock.EndFrame();
        }
        Assert.Equal(4 * 3600f, clock.Time, 0);
        Assert.InRange(clock.FixedTime - clock.Time, -0.05f, 0.05f);
    }
}
