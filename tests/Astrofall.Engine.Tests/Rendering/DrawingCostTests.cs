/*
 * Measures what a steady frame costs: a headless host gets a showcase scene plus 200 sprites, runs
 * until its caches settle, then has the allocated bytes and draw calls of 60 more frames counted.
 */
using System.Numerics;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Tests.Rendering;

[Collection(AllocationCollection.Name)]
public class DrawingCostTests
{
    [Fact]
    public void A_busy_steady_frame_allocates_nothing_and_draws_through_the_null_backend()
    {
        var host = new HeadlessHost(1080, 1920, seed: 5, draw: true);
        Showcase.Build(host.Scene, Path.Combine(Path.GetTempPath(), "no-such-content"));
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject(host.Scene, "sprite" + i);
            o.Transform.LocalPosition = new Vector3(i % 10 - 5f, i / 20f - 5f, 0f);
            o.Transform.LocalRotation = i * 7f;
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite("s", TestPictures.Solid("t", 8, 8), 10f);
            r.SortingOrder = i % 7;
        }
        host.Step(30); // warm up: first-use caches, lists grown to size

        var backend = (NullRenderBackend)host.Backend!;
        // Drops the warm-up's draws, so the totals below cover just the measured frames.
        backend.ResetCounts();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        // Taken before the asserts, because their interpolated messages allocate; the counter
        // covers this thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(60, backend.ClearCount);
        // 200 sprites over 60 frames make 12,000; the showcase may add more.
        Assert.True(backend.TextureDrawCount >= 60 * 200, $"{backend.TextureDrawCount} texture draws");
        Assert.True(backend.QuadDrawCount >= 60 * 2, $"{backend.QuadDrawCount} quad draws");
    }
}
