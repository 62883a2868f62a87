// Headless benchmarks. Absolute times vary between machines, so each reports ratios measured in
// the same run next to its raw numbers.
//   dotnet run -c Release --project bench/Astrofall.Bench [-- frames]
using Astrofall.Bench;

int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 600;
double bare = SceneBenchmark.Run(frames, Console.Out);
double game = GameFrameBenchmark.Run(frames, Console.Out);
Console.WriteLine($"ratio: a frame of play costs {game / bare:0.0}x a frame of the bare 300-sprite scene");
