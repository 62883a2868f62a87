using Astrofall.Autoplay;

namespace Astrofall.Bench;

/// <summary>
/// The large level fuzz: 10,000 mutated copies of the shipped level files through check-levels,
/// and every copy it accepts with no problem built and played (300 frames of random touches):
///   dotnet run -c Release --project bench/Astrofall.Bench -- fuzz [FILES [SEED [THREADS]]]
/// Fails (exit code 1) when check-levels or the game throws, or a frame takes over 2 s.
/// </summary>
public static class Fuzz
{
    public static int Run(string[] args, TextWriter output)
    {
        int files = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 10_000;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 1;
        int threads = args.Length > 2 && int.TryParse(args[2], out int t) && t > 0 ? t : Math.Max(1, Environment.ProcessorCount / 2);
        var scratch = Directory.CreateTempSubdirectory("astrofall-fuzz").FullName;
        try
        {
            var report = new LevelFuzz(scratch).Run(seed, files, threads);
            output.WriteLine($"fuzz (seed {seed}, {threads} threads): {report.Describe()}");
            return report.Clean ? 0 : 1;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
