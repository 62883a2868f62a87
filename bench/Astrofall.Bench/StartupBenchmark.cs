using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Astrofall.Bench;

/// <summary>Start-up to the first frame in the window, whole process: the game run for one
/// frame against a bare Raylib-cs window of the same size drawing one frame, each started as
/// its own process, alternately, several times. Time is from starting the process to its exit
/// (both close their window the same way); memory is the peak resident set.</summary>
public static class StartupBenchmark
{
    public const string BareWindowCommand = "bare-window";

    public readonly record struct Figures(double Seconds, double MiB);

    /// <summary>The bare window: open, draw one frame, close.</summary>
    public static int RunBareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.DrawText("bare", 20, 20, 20, Color.White);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The game as the release archives ship it (published with ReadyToRun for this
    /// machine into <paramref name="scratch"/>, next to the content it finds upwards), the plain
    /// Release build, and the bare window; null when there is no display to open windows on.</summary>
    public static (Figures Shipped, Figures Build, Figures Bare)? Run(string repository, string scratch, int rounds)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        string project = Path.Combine(repository, "src", "Astrofall", "Astrofall.csproj");
        string built = Path.Combine(repository, "src", "Astrofall", "bin", "Release", "net10.0", "Astrofall.dll");
        // Published below the repository's scratch folder would not find content/: publish into
        // the repository's own obj folder, which the content search reaches upwards.
        string published = Path.Combine(repository, "bench", "Astrofall.Bench", "obj", "startup-r2r");
        Dotnet($"publish {project} -c Release -r {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier} --self-contained false -p:PublishReadyToRun=true -o {published} -nodeReuse:false");
        Dotnet($"build {project} -c Release -nodeReuse:false");
        string shippedDll = Path.Combine(published, "Astrofall.dll");
        string benchDll = typeof(StartupBenchmark).Assembly.Location;
        var shipped = new List<Figures>();
        var build = new List<Figures>();
        var bare = new List<Figures>();
        Measure(shippedDll, "--frames 1 --seed 1"); // the first runs fill the disk cache
        Measure(built, "--frames 1 --seed 1");
        Measure(benchDll, BareWindowCommand);
        for (int i = 0; i < rounds; i++)
        {
            shipped.Add(Measure(shippedDll, "--frames 1 --seed 1"));
            build.Add(Measure(built, "--frames 1 --seed 1"));
            bare.Add(Measure(benchDll, BareWindowCommand));
        }
        return (Median(shipped), Median(build), Median(bare));
    }

    private static void Dotnet(string arguments)
    {
        var start = new ProcessStartInfo("dotnet", arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet {arguments} failed: {output}");
    }

    private static Figures Median(List<Figures> runs)
    {
        var seconds = runs.Select(r => r.Seconds).Order().ToList();
        var mib = runs.Select(r => r.MiB).Order().ToList();
        return new Figures(seconds[seconds.Count / 2], mib[mib.Count / 2]);
    }

    private static Figures Measure(string dll, string arguments)
    {
        string report = Path.GetTempFileName();
        var start = new ProcessStartInfo("/usr/bin/time", $"-f %M -o {report} dotnet {dll} {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        double seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"'{Path.GetFileName(dll)} {arguments}' failed: {errors}");
        double kib = double.Parse(File.ReadAllText(report).Trim().Split('\n')[^1], CultureInfo.InvariantCulture);
        File.Delete(report);
        return new Figures(seconds, kib / 1024.0);
    }
}
