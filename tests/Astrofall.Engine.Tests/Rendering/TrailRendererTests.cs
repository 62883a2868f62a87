/*
 * Moves an object with a TrailRenderer in frames of 0.1 s and checks the points it lays and the
 * quads drawn between them. Make wires the host, camera, trail and RecordingBackend together, and
 * MoveAndStep drives them. Stepping also draws into the recorder, so tests that count quads call
 * Reset and then draw the scene once more.
 */
using System.Numerics;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private static (HeadlessHost Host, TrailRenderer Trail, RecordingBackend Backend) Make()
    {
        var host = new HeadlessHost(100, 200, frameDelta: 0.1f);
        new SceneObject(host.Scene, "camera").AddComponent<Camera>().OrthographicSize = 10f;
        var trail = new SceneObject(host.Scene, "comet").AddComponent<TrailRenderer>();
        // Lies between five and six frames, so rounding in the summed frame times cannot shift the
        // frame in which a point expires.
        trail.Lifetime = 0.55f;
        trail.MinVertexDistance = 0.5f;
        trail.WidthStart = 1f;
        trail.WidthEnd = 0f;
        var backend = new RecordingBackend(100, 200);
        host.Backend = backend;
        return (host, trail, backend);
    }

    /// <summary>
    /// Moves before each step, so the trail sees the new position in that same frame.
    /// </summary>
    private static void MoveAndStep(HeadlessHost host, TrailRenderer trail, int frames, float stepX)
    {
        for (int i = 0; i < frames; i++)
        {
            trail.Transform.LocalPosition += new Vector3(stepX, 0f, 0f);
            host.Step();
        }
    }

    [Fact]
    public void Emitting_lays_points_as_it_moves_and_a_ribbon_joins_them()
    {
        var (host, trail, backend) = Make();
        MoveAndStep(host, trail, 1, 0f);
        MoveAndStep(host, trail, 1, 0.2f); // closer than the vertex distance: only the head moves
        Assert.Equal(1, trail.PointCount);
        MoveAndStep(host, trail, 3, 1f);
        Assert.Equal(4, trail.PointCount);
        // Index 0 is the oldest point. The points lie at x = 0, 1.2, 2.2 and 3.2, and the small
        // move to 0.2 left none.
        Assert.Equal(new Vector2(3.2f, 0f), trail.GetPoint(3));

        backend.Reset();
        host.Scene.Draw(backend);
        // One quad for each gap between neighbouring points, so 4 points give 3.
        Assert.Equal(3, backend.Quads.Count);
        var newest = backend.Quads[^1];
        Assert.Equal(trail.ColorStart, newest.C1);
        // The newest end is the full start width across (10 px per unit), the ribbon runs along x.
        Assert.Equal(10f, Vector2.Distance(newest.P1, newest.P2), 2);
        Assert.Equal(newest.P1.X, newest.P2.X, 2);
    }

    [Fact]
    public void Not_emitting_lays_nothing_and_the_ribbon_fades_out()
    {
        var (host, trail, backend) = Make();
        MoveAndStep(host, trail, 3, 1f);
        trail.Emitting = false;
        MoveAndStep(host, trail, 2, 1f);
        Assert.Equal(3, trail.PointCount);
        Assert.Equal(new Vector2(3f, 0f), trail.GetPoint(2)); // stayed where emitting stopped

        // The newest point was laid in frame 3. After frame 9 it is 0.6 s old, past the lifetime
        // of 0.55 s, so all three are gone.
        MoveAndStep(host, trail, 4, 1f);
        Assert.Equal(0, trail.PointCount);
        backend.Reset();
        host.Scene.Draw(backend);
        Assert.Empty(backend.Quads);

        trail.Emitting = true;
        MoveAndStep(host, trail, 2, 1f);
        Assert.Equal(2, trail.PointCount);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_full_ring_drops_the_oldest_point()
    {
        var (host, trail, _) = Make();
        trail.MaxPoints = 3;
        // Long enough that no point expires by age, so the limit of 3 alone drops the points at x
        // = 1 and 2.
        trail.Lifetime = 100f;
        MoveAndStep(host, trail, 5, 1f);
        Assert.Equal(3, trail.PointCount);
        Assert.Equal(new Vector2(3f, 0f), trail.GetPoint(0));
        Assert.Equal(new Vector2(5f, 0f), trail.GetPoint(2));
    }
}
