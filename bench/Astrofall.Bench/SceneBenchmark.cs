/*
 * Ticks a seeded scene on a headless host and measures it, with nothing drawn. Build fills the
 * scene, and each Wobbler's Start sets its routine and timed call going. Run ticks past the
 * warm-up before reading any counter, then prints allocation and CPU figures and returns
 * wall-clock milliseconds per frame.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.Tweens;

namespace Astrofall.Bench;

/// <summary>A headless scene of 300 sprites, each with an endless tween, a running routine and a
/// self-renewing timed call: reports allocated bytes per frame after warm-up (must be 0) and frames per CPU second.</summary>
public static class SceneBenchmark
{
    public const int SpriteCount = 300;

    private sealed class Wobbler : Component
    {
        /// <summary>
        /// Shared by all wobblers and yielded again at each pause, so pausing creates no new wait
        /// object that would count as per-frame allocation.
        /// </summary>
        private static readonly WaitForSeconds s_pause = new(0.25f);
        private float m_phase;

        protected internal override void Start()
        {
            StartRoutine(Sway());
            Invoke(nameof(Tick), 0.2f);
        }

        private IEnumerator Sway()
        {
            while (true)
            {
                // Thirty frames of sway, 0.5 s at Run's 1/60 s step, then the pause. The phase
                // advances only here, so the swing resumes from the angle where it stopped.
                for (int i = 0; i < 30; i++)
                {
                    m_phase += Time.DeltaTime;
                    Transform.LocalRotation = MathF.Sin(m_phase * 3f) * 20f;
                    yield return null;
                }
                yield return s_pause;
            }
        }

        /// <summary>
        /// Each call books the next one, about 12 frames later at 1/60 s, which keeps the
        /// timed-call path busy throughout the run.
        /// </summary>
        private void Tick() => Invoke(nameof(Tick), 0.2f);
    }

    public static Scene Build(int seed = 1)
    {
        var host = new HeadlessHost(seed: seed);
        var scene = host.Scene;
        var texture = new Texture("dot", 64, 64, rgba: new byte[64 * 64 * 4]);
        var sprite = new Sprite("dot", texture);
        new SceneObject(scene, "camera").AddComponent<Camera>();
        for (int i = 0; i < SpriteCount; i++)
        {
            var o = new SceneObject(scene, "sprite" + i);
            o.Transform.LocalPosition = new Vector3(scene.Random.Range(-2.8f, 2.8f), scene.Random.Range(-5f, 5f), 0);
            o.AddComponent<SpriteRenderer>().Sprite = sprite;
            o.AddComponent<Wobbler>();
            Tween.ScaleLocal(o, new Vector3(1.3f, 1.3f, 1f), scene.Random.Range(0.5f, 1.5f))
                .SetEase(Ease.InOutSine).SetLoops(-1, LoopMode.PingPong);
        }
        return scene;
    }

    public static double Run(int frames, TextWriter output)
    {
        var scene = Build();
        const float dt = 1f / 60f;
        // 120 ticks make 2 s, longer than the longest tween leg (1.5 s) and a whole sway with its
        // pause (0.75 s).
        for (int i = 0; i < 120; i++) scene.Tick(dt); // warm-up: lists grow, delegates resolve

        var process = Process.GetCurrentProcess();
        var cpu = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        // Counts this thread's allocations only, whereas the processor time covers the whole
        // process.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) scene.Tick(dt);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        wall.Stop();
        process.Refresh();
        var cpuUsed = process.TotalProcessorTime - cpu;

        output.WriteLine($"scene: {SpriteCount} sprites with tweens, routines and timed calls, {frames} frames");
        output.WriteLine($"  allocated per frame: {allocated / (double)frames:0.##} bytes");
        // The tiny minimum avoids dividing by zero when a short run registers no processor time.
        output.WriteLine($"  frames per CPU second: {frames / Math.Max(cpuUsed.TotalSeconds, 1e-9):0}");
        output.WriteLine($"  frames per wall second: {frames / wall.Elapsed.TotalSeconds:0}");
        return wall.Elapsed.TotalMilliseconds / frames;
    }
}
