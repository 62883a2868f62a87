/*
 * Measures the baked WAV files against their roles' loudness targets and publishes the result as a
 * Markdown table. Write gets the whole text from Table and prints it before touching the README,
 * so the console shows the table even if the markers are missing.
 */
using System.Text;
using Astrofall.Engine.Audio;
using Astrofall.Sound;

namespace Astrofall.Bake;

/// <summary>The mix as a player hears it, read from the baked files and the game's volumes: each
/// clip's loudness, every way it is played, the role's target and how far from it, and the true
/// peak. Printed, and written into content/sounds/README.md between its markers.</summary>
static class MixReport
{
    const string Begin = "<!-- mix table: written by `bake mix` -->", End = "<!-- end of mix table -->";

    public static int Write(string repoRoot)
    {
        string table = Table(repoRoot, out double worst);
        Console.Write(table);
        string readme = Path.Combine(repoRoot, "content", "sounds", "README.md");
        string text = File.ReadAllText(readme);
        int from = text.IndexOf(Begin, StringComparison.Ordinal), to = text.IndexOf(End, StringComparison.Ordinal);
        // A missing end marker is caught too: its index of -1 is below any start that passed the
        // first test.
        if (from < 0 || to < from)
        {
            Console.Error.WriteLine($"{readme}: the mix table markers are missing; the table was not written.");
            return 1;
        }
        // Both markers stay in the file, so the next run can find and replace the table again.
        File.WriteAllText(readme, text[..(from + Begin.Length)] + "\n" + table + text[to..]);
        Console.WriteLine($"farthest from its target: {worst:0.0} LU");
        return 0;
    }

    /// <summary>
    /// Sets worst to the largest distance in either direction: -2.0 and +1.5 LU give 2.0.
    /// </summary>
    static string Table(string repoRoot, out double worst)
    {
        var text = new StringBuilder();
        text.AppendLine("| sound | role | clip loudness | volume | pitch | as played | target | distance | true peak |");
        text.AppendLine("|---|---|---|---|---|---|---|---|---|");
        worst = 0;
        foreach (var entry in SoundMix.Entries)
        {
            var (samples, rate) = WavReader.Read(Path.Combine(repoRoot, "content", "sounds", entry.Clip + ".wav"));
            double clip = Loudness.Integrated(samples, rate), target = SoundMix.TargetOf(entry.Role);
            // Taken from the file before pitch and volume, so it repeats on each row of a clip.
            double peak = Loudness.TruePeak(samples);
            foreach (var use in entry.Uses)
            {
                // Mastering.ToTarget aims the middle of a clip's uses at the target, so two uses 4
                // LU apart each sit about 2 LU off.
                double played = Mastering.Played(samples, rate, use);
                worst = Math.Max(worst, Math.Abs(played - target));
                text.AppendLine(FormattableString.Invariant(
                    $"| `{entry.Clip}` | {entry.Role} | {clip:0.0} LUFS | {use.Volume:0.##} | {use.Pitch:0.##} | {played:0.0} LUFS | {target:0} | {played - target:+0.0;-0.0;0.0} LU | {peak:0.0} dBTP |"));
            }
        }
        return text.ToString();
    }
}
