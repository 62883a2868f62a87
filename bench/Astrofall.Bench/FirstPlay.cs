using Astrofall.Autoplay;
using Astrofall.Endless;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Levels;

namespace Astrofall.Bench;

/// <summary>What the first play of each level in a fresh process allocates, frame by frame, from
/// its first frame on: every shipped level in turn in one game scene, then generated levels at
/// the given depths, each in a scene of its own (as the endless course builds its levels).</summary>
public static class FirstPlay
{
    public const string Command = "first-play";

    public static int Run(string[] args, TextWriter output)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 600;
        int maxDepth = args.Length > 1 ? int.Parse(args[1]) : 60;
        var content = new ContentCatalog();
        var course = AutoplayCourse.Create(seed: 9, content, log: new QuietLog());
        var backend = new NullRenderBackend(1080, 1920);
        int bad = 0;
        for (int level = 0; level < ModelManager.Instance.Levels.Count; level++)
        {
            course.StartLevel(level);
            bad += Measure($"level_{level + 1:00}", course, course.Steering(), frames, backend, output);
        }
        var generator = new EndlessGenerator(new EndlessPalette(content.ReadText(EndlessPalette.TILESET_NAME)));
        string levels = Path.Combine(content.Root, "levels");
        for (int depth = 0; depth <= maxDepth; depth++)
        {
            string json = generator.Generate(1000 + depth, depth).ToJson();
            var endless = AutoplayCourse.Create(9, content, (loader, holder) =>
            {
                var problems = new List<LevelProblem>();
                loader.LoadText(json, Path.Combine(levels, $"endless_{depth}.tmj"), holder, problems);
                return problems;
            }, new QuietLog());
            bad += Measure($"endless depth {depth}", endless, endless.Steering(), frames, backend, output);
        }
        output.WriteLine(bad == 0 ? "first-play: no frame of play allocates" : $"first-play: {bad} levels allocate in play");
        return 0;
    }

    // The harness's own log would allocate for every debug line; the game's sinks do not.
    private sealed class QuietLog : ILog
    {
        public void Write(LogLevel level, string message) { }
    }

    private static int Measure(string name, AutoplayCourse course, ScriptedPlayer player, int frames, IRenderBackend backend, TextWriter output)
    {
        player.Start();
        int allocating = 0, played = 0;
        long total = 0, max = 0;
        var first = new List<string>();
        for (; played < frames && player.Playing; played++)
        {
            player.ChooseInput();
            long before = GC.GetAllocatedBytesForCurrentThread();
            course.Host.Scene.Tick(course.Host.FrameDelta);
            bool stillPlaying = course.Game.GameState == GameStates.Active;
            if (stillPlaying) course.Host.Scene.Draw(backend);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            player.WatchFrame();
            // The frame that judges the level builds what follows: not a frame of play.
            if (!stillPlaying || bytes == 0) continue;
            allocating++;
            total += bytes;
            max = Math.Max(max, bytes);
            if (first.Count < 8) first.Add($"{played}:{bytes}");
        }
        output.WriteLine($"{name}: {allocating} of {played} frames allocate, {total} B in all, at most {max} B  {string.Join(' ', first)}");
        return allocating > 0 ? 1 : 0;
    }
}
