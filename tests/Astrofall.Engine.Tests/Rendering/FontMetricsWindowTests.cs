/*
 * Measures the same texts with FontMetrics, which needs no window, and with the backend of a real
 * window, both reading one font file. The sizes must agree exactly, without a tolerance, for three
 * accented texts at six sizes, 18 comparisons in all. Without a display the test is skipped.
 */
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Tests.Rendering;

/// <summary>The headless font metrics give the widths the window's drawing uses, so a text that
/// fits its box in a headless test fits it on screen.</summary>
[Collection(WindowCollection.Name)]
public class FontMetricsWindowTests
{
    [SkippableFact]
    public void Headless_metrics_match_the_window_for_accented_text_at_every_atlas_size()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No DISPLAY: this test needs xvfb-run.");
        string path = Path.Combine(RepoRoot(), "content", "fonts", "Quicksand-Bold.ttf");
        var font = new Font("Quicksand-Bold", path);
        var metrics = new FontMetrics(path);

        using var host = new WindowHost(new WindowHostOptions
        {
            Title = "metrics", WindowWidth = 100, WindowHeight = 100, ScreenWidth = 100, ScreenHeight = 100,
            VSync = false, FixedFrameDelta = 1f / 60f, Sound = false,
        });
        foreach (string text in new[] { "Gesammelte Sterne: 12/30", "¡NIVEL SUPERADO! ¿Ñ?", "Œuvre, Straße, è à ç" })
            foreach (float size in new[] { 14f, 30f, 50f, 64f, 96f, 200f })
                Assert.Equal(host.Backend.MeasureText(font, text, size), metrics.Measure(text, size));
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first parent holding Astrofall.slnx. Past the
    /// file system's root the parent is null, so the loop ends and the method throws.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Astrofall.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Astrofall.slnx not found above the test binaries.");
    }
}
