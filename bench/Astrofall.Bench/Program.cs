// The game against its floors, in one run (see the README):
//   xvfb-run -a dotnet run -c Release --project bench/Astrofall.Bench [-- quick]
// Absolute times vary between machines, so each row sets the game beside a floor measured in
// the same run. Other commands: "scene [frames]" (the bare 300-sprite scene), and
// "bare-window" (the start-up floor, run as a child process).
using Astrofall.Bench;
using Astrofall.Engine.Content;

string command = args.Length > 0 ? args[0] : "table";
switch (command)
{
    case StartupBenchmark.BareWindowCommand:
        return StartupBenchmark.RunBareWindow();
    case "scene":
        SceneBenchmark.Run(args.Length > 1 && int.TryParse(args[1], out int n) ? n : 600, Console.Out);
        return 0;
    case "play" when args.Length == 4: // play LEVEL COPIES FRAMES: steered play of level_LEVEL stacked, for a profiler
    {
        string scratch = Directory.CreateTempSubdirectory("astrofall-play").FullName;
        string file = Path.Combine(ContentCatalog.FindRoot(), "levels", $"level_{int.Parse(args[1]):00}.tmj");
        var play = new LevelPlay(0, StackedLevels.Write(file, int.Parse(args[2]), scratch));
        var cost = PlayBenchmarks.MeasureSteps(play, int.Parse(args[3]));
        Console.WriteLine($"{cost.GameMicros:0.0} µs per step, floor {cost.FloorMicros:0.0}");
        Directory.Delete(scratch, true);
        return 0;
    }
    case "allocations" when args.Length == 3: // allocations LEVEL FRAMES: what steered play allocates, by type
    {
        using var sampler = new AllocationSampler();
        var play = new LevelPlay(int.Parse(args[1]), frameDelta: 1f / 60f);
        for (int i = 0; i < 600; i++) play.Frame();
        for (int i = 0; i < int.Parse(args[2]); i++)
        {
            if (play.Game.GameState != Astrofall.Game.GameStates.Active) { play.Frame(); continue; } // restarts are not play
            play.Player.BeforeFrame(play.Host.FrameDelta);
            sampler.Recording = true;
            if (Environment.GetEnvironmentVariable("I12DEBUG") != null) Console.WriteLine("TICK");
            play.Scene.Tick(play.Host.FrameDelta);
            sampler.Recording = false;
        }
        sampler.Print(Console.Out);
        return 0;
    }
    case "table" or "quick":
        Table.Print(quick: command == "quick", Console.Out);
        return 0;
    default:
        Console.Error.WriteLine("usage: Astrofall.Bench [table | quick | scene [frames] | bare-window]");
        return 2;
}
