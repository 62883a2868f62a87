using Astrofall.Autoplay;
using Astrofall.Engine.Content;

namespace Astrofall.Bench;

/// <summary>
/// The replay fuzz: 2,000 mutated copies of the pinned recording read as --replay reads them, and
/// every copy accepted played headless through the real scene:
///   dotnet run -c Release --project bench/Astrofall.Bench -- replay-fuzz [FILES [SEED [THREADS]]]
/// Fails (exit code 1) on a crash, a hang, a refusal that is not one clear line, or a file written
/// outside the replays' own data folders.
/// </summary>
public static class ReplayFuzzCommand
{
    public const string Command = "replay-fuzz";

    public static int Run(string[] args, TextWriter output)
    {
        int files = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 2000;
        int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 1;
        int threads = args.Length > 2 && int.TryParse(args[2], out int t) && t > 0 ? t : Math.Max(1, Environment.ProcessorCount / 2);
        var content = new ContentCatalog();
        string source = Path.Combine(Path.GetDirectoryName(content.Root)!, "tests", "Astrofall.Tests", "Replays", "level1_steering.replay");
        var scratch = Directory.CreateTempSubdirectory("astrofall-replay-fuzz").FullName;
        // A data folder of this process's own, which no other run of the game on the machine writes to.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(scratch, "data"));
        try
        {
            var report = new ReplayFuzz(scratch, source, content).Run(seed, files, threads, watchDataFolder: true);
            output.WriteLine($"replay fuzz (seed {seed}, {threads} threads): {report.Describe()}");
            return report.Clean ? 0 : 1;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
