/*
 * Checks the engine's interpolation, angle and damping helpers against worked values, and
 * GameRandom for repeatable draws within range. The damping tests pass the velocity by reference
 * from step to step, since SmoothDamp both reads and updates it.
 */
namespace Astrofall.Engine.Tests.Core;

public class MathTests
{
    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(10f, 0f, 0.25f, 7.5f)]
    public void Lerp_clamps_its_fraction(float a, float b, float t, float expected) =>
        Assert.Equal(expected, MathUtil.Lerp(a, b, t), 5);

    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(1f, 1f, 45f)]
    public void Atan2_in_degrees(float y, float x, float expected) => Assert.Equal(expected, MathUtil.Atan2Deg(y, x), 4);

    /// <summary>
    /// The difference is wrapped by whole turns: 350 - 10 = 340 becomes -20. Exactly half a turn
    /// stays at +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, -270f, 0f)]
    public void Delta_angle_takes_the_shorter_way(float from, float to, float expected) =>
        Assert.Equal(expected, MathUtil.DeltaAngle(from, to), 4);

    [Fact]
    public void Smooth_damp_matches_the_closed_form_step()
    {
        // One step from rest: omega = 2 / 0.3, x = omega * dt, the cubic fit of exp(-x).
        float v = 0f;
        float result = MathUtil.SmoothDamp(0f, 10f, ref v, 0.3f, float.PositiveInfinity, 0.02f);
        float omega = 2f / 0.3f, x = omega * 0.02f;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        // The change is current minus target, hence negative. The starting velocity is zero, so
        // its term drops out of temp and of the velocity checked below.
        float change = -10f, temp = omega * change * 0.02f;
        Assert.Equal(10f + (change + temp) * exp, result, 4);
        Assert.Equal(-omega * temp * exp, v, 4);
    }

    [Theory]
    [InlineData(0.3f, float.PositiveInfinity)]
    [InlineData(0.1f, 500f)]
    [InlineData(1f, 5f)]
    public void Smooth_damp_never_overshoots_and_respects_the_speed_cap(float smoothTime, float maxSpeed)
    {
        float value = 0f, velocity = 0f, target = 100f, dt = 0.02f;
        // 2000 steps are 40 s. The slowest case covers 100 units at no more than 5 a second, so it
        // needs at least 20 s and has time left to settle.
        for (int i = 0; i < 2000; i++)
        {
            float before = value;
            value = MathUtil.SmoothDamp(value, target, ref velocity, smoothTime, maxSpeed, dt);
            Assert.True(value <= target + 1e-4f, $"overshoot to {value}");
            Assert.True((value - before) / dt <= maxSpeed * 1.0001f, $"speed {(value - before) / dt}");
        }
        Assert.Equal(target, value, 2);
    }

    [Fact]
    public void Smooth_damp_angle_turns_through_the_short_side()
    {
        float angle = 350f, velocity = 0f;
        angle = MathUtil.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, float.PositiveInfinity, 0.02f);
        // The short way is +20 through 360, so the first step goes just above 350. The long way
        // would give a smaller angle.
        Assert.True(angle > 350f, $"went the long way: {angle}");
    }

    [Fact]
    public void Random_is_seeded_and_respects_its_ranges()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            int n = a.Range(0, 3);
            Assert.Equal(n, b.Range(0, 3));
            // The integer range leaves out its upper bound, so 3 must not appear.
            Assert.InRange(n, 0, 2);
            float f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
            Assert.InRange(a.Value, 0f, 1f);
            // Reading a.Value drew a number from a, so b has to draw one too or the two sequences
            // drift apart.
            b.Range(0f, 1f);
        }
        Assert.Equal(5, a.Range(5, 5));
    }
}
