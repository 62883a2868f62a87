using System.Numerics;
using Astrofall.Autoplay;

namespace Astrofall.Tests.Autoplay;

public sealed class StallWatchTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Four seconds at 60 frames a second, moving down at the given speed, optionally
    /// swinging sideways back and forth with a 3 s period (back where it was every window).</summary>
    [Theory]
    [InlineData(0f, 0f, true)]        // resting
    [InlineData(0.02f, 0f, false)]    // 0.06 units in every 3 s
    [InlineData(0.015f, 0f, true)]    // 0.045 units in 3 s: too little
    [InlineData(0f, 0.5f, false)]     // a swing that comes back where it was still moves
    [InlineData(0f, 0.02f, true)]     // a jitter on one spot does not
    public void Flags_a_window_that_ends_too_close_to_where_it_began(float fallSpeed, float swing, bool stalled)
    {
        var watch = new StallWatch();
        watch.Reset(Dt);
        bool seen = false;
        for (int frame = 0; frame < 240; frame++)
        {
            float t = frame * Dt;
            seen |= watch.Observe(new Vector2(swing * MathF.Sin(t * MathF.Tau / 3f), -fallSpeed * t));
        }

        Assert.Equal(stalled, seen);
        Assert.Equal(stalled, watch.Stalled);
    }

    [Fact]
    public void A_short_rest_is_not_a_stall_and_a_reset_forgets_one()
    {
        var watch = new StallWatch();
        watch.Reset(Dt);
        // Still for 2.9 s, then falling.
        for (int frame = 0; frame < 174; frame++) watch.Observe(Vector2.Zero);
        for (int frame = 0; frame < 200; frame++) watch.Observe(new Vector2(0f, -0.1f * frame));
        Assert.False(watch.Stalled);

        for (int frame = 0; frame < 200; frame++) watch.Observe(new Vector2(1f, 1f));
        Assert.True(watch.Stalled);
        Assert.Equal(new Vector2(1f, 1f), watch.StallPosition);

        watch.Reset(Dt);
        Assert.False(watch.Stalled);
    }
}
