using System.Diagnostics;
using System.Globalization;
using Astrofall.Engine.Hosts;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Astrofall.Bench;

/// <summary>Start-up to the first frame in the window: the game run for one frame against a bare
/// Raylib-cs window of the same size drawing one frame, each started as its own process,
/// alternately, several times. Each says when its first frame was shown, counted from its
/// process's start; the whole run to exit and the peak resident set are measured from outside.</summary>
public static class StartupBenchmark
{
    public const string BareWindowCommand = "bare-window";

    /// <summary>Seconds from the process's start to its first frame shown, seconds to its exit, peak MiB.</summary>
    public readonly record struct Figures(double Seconds, double WholeSeconds, double MiB);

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
        Console.WriteLine($"{WindowHost.FirstFrameMessage} {WindowHost.SinceProcessStart():0} ms after the process started");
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
        Measure(shippedDll, "--frames 1 --seed 1 --verbose"); // the first runs fill the disk cache
        Measure(built, "--frames 1 --seed 1 --verbose");
        Measure(benchDll, BareWindowCommand);
        for (int i = 0; i < rounds; i++)
        {
            shipped.Add(Measure(shippedDll, "--frames 1 --seed 1 --verbose"));
            build.Add(Measure(built, "--frames 1 --seed 1 --verbose"));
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
        static double Mid(IEnumerable<double> values) { var list = values.Order().ToList(); return list[list.Count / 2]; }
        return new Figures(Mid(runs.Select(r => r.Seconds)), Mid(runs.Select(r => r.WholeSeconds)), Mid(runs.Select(r => r.MiB)));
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
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        double whole = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"'{Path.GetFileName(dll)} {arguments}' failed: {errors}");
        double kib = double.Parse(File.ReadAllText(report).Trim().Split('\n')[^1], CultureInfo.InvariantCulture);
        File.Delete(report);
        // The window host's debug line (the bare window prints the same): "first frame shown N ms after ...".
        var line = (output.Result + "\n" + errors).Split('\n').FirstOrDefault(l => l.Contains(WindowHost.FirstFrameMessage))
                   ?? throw new InvalidOperationException($"'{Path.GetFileName(dll)} {arguments}' did not say when its first frame was shown");
        var words = line[(line.IndexOf(WindowHost.FirstFrameMessage, StringComparison.Ordinal) + WindowHost.FirstFrameMessage.Length)..].Trim().Split(' ');
        double first = double.Parse(words[0], CultureInfo.InvariantCulture) / 1000.0;
        return new Figures(first, whole, kib / 1024.0);
    }
}
