using System.Diagnostics;
using System.Numerics;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Scenes;

namespace Astrofall.Bench;

/// <summary>The real game scene in play (level 0, finger held, drawn through the null backend):
/// allocated bytes per frame of play and CPU cost per frame, next to the bare scene benchmark's.</summary>
public static class GameFrameBenchmark
{
    public static double Run(int frames, TextWriter output)
    {
        var host = new HeadlessHost(seed: 9);
        host.Backend = new NullRenderBackend(1080, 1920);
        host.Scene.Log = new Astrofall.Engine.Core.MemoryLog();
        MainScene.Build(host.Scene, new ContentCatalog());
        host.Step();
        UIController.Instance.StartGameClicked(); // the splash's play button
        for (int i = 0; i < 600 && GameController.Instance.GameState != GameStates.WaitForUserStart; i++) host.Step();
        host.PointerDown(new Vector2(540f, 960f));
        host.Step(60); // warm-up in play

        var scene = host.Scene;
        var wall = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int played = 0;
        for (; played < frames && GameController.Instance.GameState == GameStates.Active; played++)
        {
            scene.Tick(host.FrameDelta);
            scene.Draw(host.Backend);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        wall.Stop();
        double msPerFrame = wall.Elapsed.TotalMilliseconds / Math.Max(1, played);
        output.WriteLine($"game: level 0 in play, {played} frames (drawn to the null backend)");
        output.WriteLine($"  allocated per frame: {allocated / (double)Math.Max(1, played):0.##} bytes");
        output.WriteLine($"  milliseconds per frame: {msPerFrame:0.###}");
        return msPerFrame;
    }
}
