using System.Diagnostics;
using System.Globalization;
using Astrofall.Engine.Hosts;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Astrofall.Bench;

/// <summary>Start-up to the first frame in the window: the game run for one frame against a bare
/// Raylib-cs program (bench/Astrofall.BareWindow: a window of the game's size drawing one frame,
/// no engine library), both published with the release's own publish arguments (self-contained,
/// ReadyToRun, every runtime setting as shipped), each started as its own process, alternately,
/// several times. Each says when its first frame was shown, counted from its process's start;
/// the whole run to exit and the peak resident set are measured from outside.</summary>
public static class StartupBenchmark
{
    /// <summary>Seconds from the process's start to its first frame shown, seconds to its exit, peak MiB.</summary>
    public readonly record struct Figures(double Seconds, double WholeSeconds, double MiB);

    /// <summary>The published game, the plain Release build (started through dotnet) and the bare
    /// window, opened at <paramref name="window"/>; null when there is no display to open windows
    /// on. <paramref name="differences"/> names runtime settings the two published programs do not
    /// share (none expected).</summary>
    public static (Figures Shipped, Figures Build, Figures Bare)? Run(string repository, int rounds, (int Width, int Height) window, out string differences)
    {
        differences = "";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        string rid = System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier;
        string project = Path.Combine(repository, "src", "Astrofall", "Astrofall.csproj");
        string bareProject = Path.Combine(repository, "bench", "Astrofall.BareWindow", "Astrofall.BareWindow.csproj");
        string built = Path.Combine(repository, "src", "Astrofall", "bin", "Release", "net10.0", "Astrofall.dll");
        // Published below a scratch folder the game would not find content/: publish into the
        // repository's own obj folder, which the content search reaches upwards.
        string obj = Path.Combine(repository, "bench", "Astrofall.Bench", "obj");
        string published = Path.Combine(obj, "startup-game"), barePublished = Path.Combine(obj, "startup-bare");
        Dotnet(Astrofall.Release.PublishArguments.For(project, rid, published, readyToRun: true));
        Dotnet(Astrofall.Release.PublishArguments.For(bareProject, rid, barePublished, readyToRun: true));
        Dotnet(["build", project, "-c", "Release", "-nodeReuse:false"]);
        differences = RuntimeDifferences(Path.Combine(published, "Astrofall.runtimeconfig.json"), Path.Combine(barePublished, "Astrofall.BareWindow.runtimeconfig.json"));
        string game = Path.Combine(published, "Astrofall"), bareExe = Path.Combine(barePublished, "Astrofall.BareWindow");
        string[] gameArgs = ["--frames", "1", "--seed", "1", "--verbose"];
        string[] bareArgs = [window.Width.ToString(CultureInfo.InvariantCulture), window.Height.ToString(CultureInfo.InvariantCulture)];
        var shipped = new List<Figures>();
        var build = new List<Figures>();
        var bare = new List<Figures>();
        Measure(game, gameArgs); // the first runs fill the disk cache
        Measure("dotnet", [built, .. gameArgs]);
        Measure(bareExe, bareArgs);
        for (int i = 0; i < rounds; i++)
        {
            shipped.Add(Measure(game, gameArgs));
            build.Add(Measure("dotnet", [built, .. gameArgs]));
            bare.Add(Measure(bareExe, bareArgs));
        }
        return (Median(shipped), Median(build), Median(bare));
    }

    // The runtime settings (tiered compilation, collector, globalisation...) each program ships with.
    private static string RuntimeDifferences(string gameConfig, string bareConfig)
    {
        static Dictionary<string, string> Settings(string file)
        {
            var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!["runtimeOptions"]!["configProperties"]?.AsObject();
            return node?.ToDictionary(p => p.Key, p => p.Value?.ToJsonString() ?? "null") ?? [];
        }
        var a = Settings(gameConfig);
        var b = Settings(bareConfig);
        var keys = a.Keys.Union(b.Keys).Where(k => a.GetValueOrDefault(k) != b.GetValueOrDefault(k)).Order();
        return string.Join(", ", keys.Select(k => $"{k}: game {a.GetValueOrDefault(k) ?? "unset"}, bare {b.GetValueOrDefault(k) ?? "unset"}"));
    }

    private static void Dotnet(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet {string.Join(' ', start.ArgumentList)} failed: {output.Result}{errors}");
    }

    private static Figures Median(List<Figures> runs)
    {
        static double Mid(IEnumerable<double> values) { var list = values.Order().ToList(); return list[list.Count / 2]; }
        return new Figures(Mid(runs.Select(r => r.Seconds)), Mid(runs.Select(r => r.WholeSeconds)), Mid(runs.Select(r => r.MiB)));
    }

    private static Figures Measure(string program, string[] arguments)
    {
        string report = Path.GetTempFileName();
        var start = new ProcessStartInfo("/usr/bin/time")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(arguments.Length > 0 && program == "dotnet" ? arguments[0] : program)!,
        };
        foreach (var a in (string[])["-f", "%M", "-o", report, program, .. arguments]) start.ArgumentList.Add(a);
        string dll = Path.GetFileName(program == "dotnet" ? arguments[0] : program);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        double whole = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0) throw new InvalidOperationException($"'{dll} {string.Join(' ', arguments)}' failed: {errors}");
        double kib = double.Parse(File.ReadAllText(report).Trim().Split('\n')[^1], CultureInfo.InvariantCulture);
        File.Delete(report);
        // The window host's debug line (the bare window prints the same): "first frame shown N ms after ...".
        var line = (output.Result + "\n" + errors).Split('\n').FirstOrDefault(l => l.Contains(WindowHost.FirstFrameMessage))
                   ?? throw new InvalidOperationException($"'{dll} {string.Join(' ', arguments)}' did not say when its first frame was shown");
        var words = line[(line.IndexOf(WindowHost.FirstFrameMessage, StringComparison.Ordinal) + WindowHost.FirstFrameMessage.Length)..].Trim().Split(' ');
        double first = double.Parse(words[0], CultureInfo.InvariantCulture) / 1000.0;
        return new Figures(first, whole, kib / 1024.0);
    }
}
