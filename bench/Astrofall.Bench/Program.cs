// The game against its floors, in one run (see the README):
//   xvfb-run -a dotnet run -c Release --project bench/Astrofall.Bench [-- quick]
// Absolute times vary between machines, so each row sets the game beside a floor measured in
// the same run. Other commands: see the usage line below.
using Astrofall.Bench;
using Astrofall.Engine.Content;

string command = args.Length > 0 ? args[0] : "table";
switch (command)
{
    case WindowFrameBenchmark.GameCommand:
        return WindowFrameBenchmark.RunGame(int.Parse(args[1]), args[2]);
    case WindowFrameBenchmark.BareCommand:
        return WindowFrameBenchmark.RunBare(args[1]);
    case "window": // the window rows' figures alone
        Console.WriteLine(WindowFrameBenchmark.Run(9));
        return 0;
    case "startup" when args.Length == 3: // startup WIDTH HEIGHT: the start-up rows' figures alone
    {
        var figures = StartupBenchmark.Run(Path.GetDirectoryName(ContentCatalog.FindRoot())!, 7, (int.Parse(args[1]), int.Parse(args[2])), out string differences);
        Console.WriteLine($"{figures}; runtime settings that differ: {(differences.Length == 0 ? "none" : differences)}");
        return 0;
    }
    case "scene":
        SceneBenchmark.Run(args.Length > 1 && int.TryParse(args[1], out int n) ? n : 600, Console.Out);
        return 0;
    case "play" when args.Length == 4: // play LEVEL COPIES FRAMES: steered play of level_LEVEL stacked, for a profiler
    {
        string scratch = Directory.CreateTempSubdirectory("astrofall-play").FullName;
        string file = Path.Combine(ContentCatalog.FindRoot(), "levels", $"level_{int.Parse(args[1]):00}.tmj");
        string folder = StackedLevels.Write(file, int.Parse(args[2]), scratch);
        var cost = PlayBenchmarks.MeasureSteps(() => new LevelPlay(0, folder), int.Parse(args[3]));
        Console.WriteLine($"{cost.GameMicros:0.0} µs per step, floor {cost.FloorMicros:0.0}");
        Directory.Delete(scratch, true);
        return 0;
    }
    case StepSplit.Command when args.Length >= 2: // steps LEVEL [FRAMES] [split|game|fp]: one step row of the table; where the library's step goes; the game alone; a print of its play
        return StepSplit.Run(args[1..], Console.Out);
    case EndlessRise.Command: // endless-rise [LEVELS [DEPTH ...]]: how hard accepted levels are at depths 0 to 60, for the population of scripted players
        return EndlessRise.Run(args.Length > 1 ? int.Parse(args[1]) : 4, Console.Out, args.Length > 2 ? args[2..].Select(int.Parse).ToArray() : null);
    case EndlessTable.Command: // endless-table [SEEDS]: objects per class laid against the generator's table
        return EndlessTable.Run(args.Length > 1 ? int.Parse(args[1]) : 200, Console.Out);
    case "endless-probe" when args.Length == 3: // endless-probe DEPTH SEEDS: how the two players do on each raw candidate
    {
        var fairness = new Astrofall.Endless.EndlessFairness();
        for (int s = 0; s < int.Parse(args[2]); s++)
        {
            var level = fairness.Check(Astrofall.Endless.EndlessCourse.FirstSeed(s + 1, int.Parse(args[1])), int.Parse(args[1]));
            Console.WriteLine($"{level.Seed}: steering {level.Steering.Describe()} | passive {level.Passive.Describe()} | {level.Rejection ?? "fair"}");
        }
        return 0;
    }
    case FirstPlay.Command: // first-play [FRAMES [DEPTH]]: allocation in the first play of every level in a fresh process
        return FirstPlay.Run(args[1..], Console.Out);
    case EndlessBenchmark.Command: // endless [LEVELS [THREADS]]
        EndlessBenchmark.Run(args.Length > 1 ? int.Parse(args[1]) : 40, args.Length > 2 ? int.Parse(args[2]) : 1, Console.Out);
        return 0;
    case "allocations" when args.Length == 3 && args[1] == "all": // allocations all FRAMES: bytes per frame of every shipped level
    {
        for (int level = 0; level < 11; level++)
        {
            var a = PlayBenchmarks.MeasureAllocation(level, int.Parse(args[2]));
            Console.WriteLine($"level_{level:00}: {a.BytesPerFrame:0.##} B per frame over {a.Frames} frames ({a.AllocatingFrames} allocate; GCs {a.Gen0}/{a.Gen1}/{a.Gen2}; {a.Restarts} restarts); bare library world {a.FloorBytesPerFrame:0.##}");
        }
        return 0;
    }
    case "allocations" when args.Length == 3: // allocations LEVEL FRAMES: what steered play allocates, by type
    {
        using var sampler = new AllocationSampler();
        var play = new LevelPlay(int.Parse(args[1]), frameDelta: 1f / 60f);
        PlayBenchmarks.WarmUp(play, 600);
        for (int i = 0; i < int.Parse(args[2]); i++)
        {
            if (play.Game.GameState != Astrofall.Game.GameStates.Active) { play.Frame(); continue; } // restarts are not play
            play.Player.ChooseInput();
            sampler.Recording = true;
            play.Scene.Tick(play.Host.FrameDelta);
            sampler.Recording = false;
            sampler.Settle(keep: play.Game.GameState == Astrofall.Game.GameStates.Active); // the frame that ends the level builds the next
            play.Player.WatchFrame();
        }
        sampler.Print(Console.Out);
        return 0;
    }
    case "fixtures" when args.Length == 2: // fixtures LEVEL: fixtures per collider picture in the level's world
    {
        var play = new LevelPlay(int.Parse(args[1]));
        play.Frame();
        var counts = new Dictionary<string, (int Colliders, int Fixtures)>();
        foreach (var body in play.Scene.Physics.Library.BodyList)
            foreach (var f in body.FixtureList)
            {
                string name = f.Tag is Astrofall.Engine.Physics.PolygonCollider2D p ? "outline " + p.Sprite?.Name : f.Tag?.GetType().Name ?? "?";
                var c = counts.GetValueOrDefault(name);
                counts[name] = (c.Colliders, c.Fixtures + 1);
            }
        foreach (var (name, c) in counts.OrderByDescending(p => p.Value.Fixtures)) Console.WriteLine($"{c.Fixtures,5}  {name}");
        var seen = new HashSet<Astrofall.Engine.Rendering.Sprite>();
        foreach (var o in play.Scene.AllObjects())
            foreach (var c in o.Components)
                if (c is Astrofall.Engine.Physics.PolygonCollider2D { Sprite: { } sprite } && seen.Add(sprite))
                {
                    var pieces = Astrofall.Engine.Physics.SpriteOutline.ConvexPieces(sprite);
                    bool round = Astrofall.Engine.Physics.SpriteOutline.IsRound(sprite, out _, out _);
                    Console.WriteLine($"  {sprite.Name}: {(round ? "round, " : "")}{pieces.Count} pieces, {pieces.Sum(p => p.Count)} vertices");
                }
        return 0;
    }
    case "stacked": // stacked [FRAMES]: only the rows of level_09 and level_10 stacked 4x and 16x against 1x
    {
        string scratch = Directory.CreateTempSubdirectory("astrofall-stacked").FullName;
        Table.PrintStacked(Path.Combine(ContentCatalog.FindRoot(), "levels"), scratch, args.Length > 1 ? int.Parse(args[1]) : 1500, Console.Out);
        Directory.Delete(scratch, true);
        return 0;
    }
    case "stack" when args.Length == 4: // stack LEVEL COPIES DIR: writes the stacked level file the benchmark plays
        Console.WriteLine(StackedLevels.Write(Path.Combine(ContentCatalog.FindRoot(), "levels", $"level_{int.Parse(args[1]):00}.tmj"), int.Parse(args[2]), args[3]));
        return 0;
    case "soak": // soak [LEVELS [SEED...]]: the steering player on the course for many levels in a row
        return Soak.Run(args.AsSpan(1).ToArray(), Console.Out);
    case "fuzz": // fuzz [FILES [SEED [THREADS]]]: mutated level files through check-levels and the game
        return Fuzz.Run(args.AsSpan(1).ToArray(), Console.Out);
    case ReplayFuzzCommand.Command: // replay-fuzz [FILES [SEED [THREADS]]]: mutated replays read and played as --replay does
        return ReplayFuzzCommand.Run(args.AsSpan(1).ToArray(), Console.Out);
    case "table" or "quick":
        Table.Print(quick: command == "quick", Console.Out);
        return 0;
    default:
        Console.Error.WriteLine("usage: Astrofall.Bench [table | quick | window | play LEVEL COPIES FRAMES | steps LEVEL [FRAMES] [split|game|fp] | allocations LEVEL|all FRAMES | fixtures LEVEL | stacked [FRAMES] | stack LEVEL COPIES DIR | soak ... | fuzz ... | replay-fuzz ... | scene [frames] | endless [levels [threads]] | window | startup WIDTH HEIGHT]");
        return 2;
}
