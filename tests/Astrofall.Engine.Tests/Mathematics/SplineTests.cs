/*
 * Checks Spline, a curve through given points that is queried by distance along it, against shapes
 * whose answers are known: a segment, a straight row, a single point and circular arcs. Each test
 * builds the spline once, then compares its length, locations and directions with values worked
 * out by hand, within tolerances suited to the shape. The last tests cover unevenly spaced points
 * and queries that must not allocate.
 */
using System.Numerics;

namespace Astrofall.Engine.Tests.Mathematics;

[Collection(AllocationCollection.Name)]
public class SplineTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Two_points_make_an_exactly_straight_evenly_paced_segment()
    {
        var a = new Vector3(1, 2, 3);
        var b = new Vector3(4, 6, 3); // 5 apart
        var line = new Spline([a, b]);
        Assert.Equal(5f, line.Length, 4);
        // Equal distances must cover equal ground: 1.25 is a quarter of the way, which is (1.75,
        // 3, 3).
        foreach (float d in new[] { 0f, 1.25f, 2.5f, 4.9f, 5f })
            AssertNear(a + (b - a) * (d / 5f), line.GetLocationAtDistance(d), 1e-4f);
        AssertNear(Vector3.Normalize(b - a), line.GetDirectionAtDistance(2.5f), 1e-5f);
        AssertNear(Vector3.Normalize(b - a), line.GetDirectionAtDistance(5f), 1e-5f);
    }

    [Fact]
    public void Collinear_points_measure_the_straight_distance()
    {
        // The gaps are 2, 1 and 7, so half the length falls inside the last one, at x = 5, and not
        // at a middle point.
        var line = new Spline([new(0, 0, 0), new(2, 0, 0), new(3, 0, 0), new(10, 0, 0)]);
        Assert.Equal(10f, line.Length, 10f * 1e-3f);
        AssertNear(new Vector3(5, 0, 0), line.GetLocationAtDistance(line.Length / 2f), 0.01f);
    }

    [Fact]
    public void One_point_has_no_length_and_stays_on_it()
    {
        var dot = new Spline([new(3, 4, 5)]);
        Assert.Equal(0f, dot.Length);
        Assert.Equal(new Vector3(3, 4, 5), dot.GetLocationAtDistance(0f));
        // With zero length any distance lands on the point, and the direction is zero rather than
        // the NaN that normalizing a zero vector gives.
        Assert.Equal(new Vector3(3, 4, 5), dot.GetLocationAtDistance(7f));
        Assert.Equal(Vector3.Zero, dot.GetDirectionAtDistance(0f));
        Assert.Throws<ArgumentException>(() => new Spline(Array.Empty<Vector3>()));
    }

    [Theory]
    [InlineData(5f, 270f, 40)]
    [InlineData(0.5f, 90f, 12)]
    [InlineData(200f, 360f, 120)]
    public void An_arc_through_points_on_a_circle_measures_r_theta(float radius, float degrees, int points)
    {
        float theta = degrees * MathF.PI / 180f;
        var on = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            // Dividing by points - 1 puts the first point at angle 0 and the last at theta. At 360
            // degrees the two ends meet.
            float a = theta * i / (points - 1);
            on[i] = new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), 1f);
        }
        var arc = new Spline(on);
        // Arc length is radius times angle: 5 at 270 degrees gives about 23.56, and the curve may
        // be off by a thousandth of that.
        float expected = radius * theta;
        Assert.True(MathF.Abs(arc.Length - expected) <= expected * 1e-3f, $"length {arc.Length}, r·θ {expected}");

        AssertNear(on[0], arc.GetLocationAtDistance(0f), 1e-5f * radius);
        AssertNear(on[^1], arc.GetLocationAtDistance(arc.Length), 1e-5f * radius);
        var half = new Vector3(radius * MathF.Cos(theta / 2f), radius * MathF.Sin(theta / 2f), 1f);
        // Half the length must be half the angle, which holds only if distance runs evenly along
        // the arc.
        AssertNear(half, arc.GetLocationAtDistance(arc.Length / 2f), expected * 1e-3f);
        // out-of-range distances are clamped to the ends
        Assert.Equal(arc.GetLocationAtDistance(0f), arc.GetLocationAtDistance(-3f));
        Assert.Equal(arc.GetLocationAtDistance(arc.Length), arc.GetLocationAtDistance(arc.Length * 2f));
        // the tangent of a circle is at right angles to the radius, turning anticlockwise
        var direction = arc.GetDirectionAtDistance(arc.Length / 2f);
        AssertNear(new Vector3(-MathF.Sin(theta / 2f), MathF.Cos(theta / 2f), 0f), direction, 0.01f);
    }

    [Fact]
    public void The_curve_passes_through_every_point_however_unevenly_spaced()
    {
        // The gaps run from about 0.7 to 10, with sharp turns between them.
        Vector3[] points = [new(0f, 0f, 0f), new(10f, 0f, 0f), new(10.5f, 0.5f, 0f), new(10.5f, 10f, 1f), new(4f, 12f, 1f)];
        var spline = new Spline(points);
        foreach (var point in points)
        {
            float closest = float.MaxValue;
            for (int i = 0; i <= 4000; i++)
                closest = MathF.Min(closest, Vector3.Distance(point, spline.GetLocationAtDistance(spline.Length * i / 4000f)));
            // Samples lie one 4000th of the length apart, so a point on the curve is at most half
            // a step from the nearest one. A full step leaves room for rounding.
            Assert.True(closest < spline.Length / 4000f, $"{point} is {closest} from the curve");
        }
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        var spline = new Spline([new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 0f), new Vector3(3f, 1f, 0f)]);
        // One query before the measure keeps first-call costs out of it, and the sum keeps the
        // results in use.
        float sum = spline.GetLocationAtDistance(1f).X;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
            sum += spline.GetLocationAtDistance(i * 0.005f).X + spline.GetDirectionAtDistance(i * 0.005f).Y;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(float.IsNaN(sum));
    }
}
