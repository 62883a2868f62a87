/*
 * Tests the spline and the tween that moves an object along it, using one set of four points for
 * both. The first test measures the spline alone, sampling it by fraction of its length. The
 * second runs the tween frame by frame and compares the object's world position with a spline
 * built from the same points.
 */
using System.Numerics;
using Astrofall.Engine.Tweens;

namespace Astrofall.Engine.Tests.Tweens;

public class CurveMoveTests
{
    private static readonly Vector3[] Points = [new(0, 0, 0), new(4, 6, 90), new(10, 6, 90), new(12, -2, 0)];

    private static Vector3 At(Spline path, float fraction) => path.GetLocationAtDistance(fraction * path.Length);

    private static float DistanceToCurve(Spline path, Vector3 point)
    {
        float best = float.MaxValue;
        // Takes the nearest of 4001 samples, so the result is never below the true distance and
        // can exceed it slightly; callers need a tolerance.
        for (int i = 0; i <= 4000; i++) best = MathF.Min(best, Vector3.Distance(At(path, i / 4000f), point));
        return best;
    }

    [Fact]
    public void The_curve_passes_through_every_point_in_order_at_even_speed()
    {
        var path = new Spline(Points);
        foreach (var p in Points) Assert.True(DistanceToCurve(path, p) < 0.05f, $"{p} is off the curve");
        Assert.Equal(Points[0], At(path, 0f));
        Assert.Equal(Points[^1], At(path, 1f));
        Assert.True(path.Length > Vector3.Distance(Points[0], Points[^1]));

        // Equal steps of distance cover equal chords; plain parameter steps would not, since the
        // segments differ in length.
        float shortest = float.MaxValue, longest = 0f;
        var previous = At(path, 0f);
        for (int i = 1; i <= 1000; i++)
        {
            var p = At(path, i / 1000f);
            float step = Vector3.Distance(previous, p);
            shortest = MathF.Min(shortest, step);
            longest = MathF.Max(longest, step);
            previous = p;
        }
        Assert.True(longest / shortest < 1.02f, $"steps from {shortest} to {longest}");
    }

    [Fact]
    public void A_curve_move_jumps_to_the_first_point_and_ends_on_the_last_in_world_space()
    {
        var s = new TweenTestScene();
        var group = s.Object("group");
        // The offset parent makes local and world positions differ by 100, so a move in local
        // space would miss the points.
        group.Transform.LocalPosition = new Vector3(100, 100, 0);
        var comet = s.Object("comet", group);
        var path = new Spline(Points);
        var visited = new List<Vector3>();
        int landed = 0;
        Tween.MoveAlongCurve(comet, Points, 1f).SetEase(Ease.Linear)
            .OnUpdate(visited.Add).OnComplete(() => landed++);

        s.Seconds(TweenTestScene.Frame);
        // One linear frame of 1/16 s covers 1/16 of the length, and the straight distance cannot
        // exceed that; 1e-3 allows for rounding.
        Assert.True(Vector3.Distance(Points[0], comet.Transform.Position) < path.Length / 16f + 1e-3f);
        s.Seconds(0.5f - TweenTestScene.Frame);
        Assert.True(Vector3.Distance(At(path, 0.5f), comet.Transform.Position) < 1e-3f);
        s.Seconds(0.5f);
        Assert.Equal(Points[^1], comet.Transform.Position);
        Assert.Equal(1, landed);
        // One second is 16 frames, with one update in each, the last included.
        Assert.Equal(16, visited.Count);
    }
}
