using System.Numerics;
using Astrofall.Engine.Tweens;

namespace Astrofall.Engine.Tests.Tweens;

public class CurveMoveTests
{
    private static readonly Vector3[] Points = [new(0, 0, 0), new(4, 6, 90), new(10, 6, 90), new(12, -2, 0)];

    private static float DistanceToCurve(CatmullRomPath path, Vector3 point)
    {
        float best = float.MaxValue;
        for (int i = 0; i <= 4000; i++) best = MathF.Min(best, Vector3.Distance(path.PointAtFraction(i / 4000f), point));
        return best;
    }

    [Fact]
    public void The_curve_passes_through_every_point_in_order_at_even_speed()
    {
        var path = new CatmullRomPath(Points);
        foreach (var p in Points) Assert.True(DistanceToCurve(path, p) < 0.05f, $"{p} is off the curve");
        Assert.Equal(Points[0], path.PointAtFraction(0f));
        Assert.Equal(Points[^1], path.PointAtFraction(1f));
        Assert.True(path.Length > Vector3.Distance(Points[0], Points[^1]));

        // Equal steps of distance cover equal chords; plain parameter steps would not, since the
        // segments differ in length.
        float shortest = float.MaxValue, longest = 0f;
        var previous = path.PointAtFraction(0f);
        for (int i = 1; i <= 1000; i++)
        {
            var p = path.PointAtFraction(i / 1000f);
            float step = Vector3.Distance(previous, p);
            shortest = MathF.Min(shortest, step);
            longest = MathF.Max(longest, step);
            previous = p;
        }
        Assert.True(longest / shortest < 1.02f, $"steps from {shortest} to {longest}");
    }

    [Fact]
    public void Two_points_make_a_straight_line_and_one_point_stays_put()
    {
        var line = new CatmullRomPath([new(0, 0, 0), new(10, 0, 0)]);
        Assert.Equal(10f, line.Length, 3);
        Assert.Equal(2.5f, line.PointAtFraction(0.25f).X, 3);
        Assert.Equal(0f, line.PointAtFraction(0.25f).Y, 5);

        var dot = new CatmullRomPath([new(3, 4, 5)]);
        Assert.Equal(new Vector3(3, 4, 5), dot.PointAtFraction(0.5f));
        Assert.Throws<ArgumentException>(() => new CatmullRomPath(Array.Empty<Vector3>()));
    }

    [Fact]
    public void A_curve_move_jumps_to_the_first_point_and_ends_on_the_last_in_world_space()
    {
        var s = new TweenTestScene();
        var group = s.Object("group");
        group.Transform.LocalPosition = new Vector3(100, 100, 0);
        var comet = s.Object("comet", group);
        var path = new CatmullRomPath(Points);
        var visited = new List<Vector3>();
        int landed = 0;
        Tween.MoveAlongCurve(comet, Points, 1f).SetEase(Ease.Linear)
            .OnUpdate(visited.Add).OnComplete(() => landed++);

        s.Seconds(TweenTestScene.Frame);
        Assert.True(Vector3.Distance(Points[0], comet.Transform.Position) < path.Length / 16f + 1e-3f);
        s.Seconds(0.5f - TweenTestScene.Frame);
        Assert.True(Vector3.Distance(path.PointAtFraction(0.5f), comet.Transform.Position) < 1e-3f);
        s.Seconds(0.5f);
        Assert.Equal(Points[^1], comet.Transform.Position);
        Assert.Equal(1, landed);
        Assert.Equal(16, visited.Count);
    }
}
