using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Content;

/// <summary>The baked music loop: a small mono file of the right length and level whose end runs
/// into its start with no click.</summary>
public class MusicAssetTests
{
    private static readonly string Path_ = Path.Combine(TestContent.ContentDir, "sounds", "music_loop.wav");

    [Fact]
    public void The_loop_is_a_small_mono_file_of_30_to_60_seconds_under_the_effects_level()
    {
        var wave = PcmWave.Read(Path_);
        Assert.Equal((1, 1, 22050, 16), (wave.Format, wave.Channels, wave.SampleRate, wave.BitsPerSample));
        Assert.InRange(wave.Seconds, 30, 60);
        Assert.True(new FileInfo(Path_).Length < 3_000_000, "the music file should stay small enough to ship");

        double peak = wave.Samples.Max(s => Math.Abs((int)s)) / 32768.0;
        Assert.InRange(20 * Math.Log10(peak), -6.0, -1.0);
        Assert.True(Math.Abs(wave.Samples.Average(s => s / 32768.0)) < 0.005, "DC offset");
        // Not a near-silent stretch anywhere: the loop never seems to stop.
        int second = wave.SampleRate;
        for (int at = 0; at + second <= wave.Samples.Length; at += second)
            Assert.True(Rms(wave.Samples, at, second) > 0.02, $"second {at / second} is almost silent");
    }

    [Fact]
    public void The_end_joins_the_start_without_a_click()
    {
        var wave = PcmWave.Read(Path_);
        Assert.True(SeamIsSmooth(wave.Samples, out string why), why);
    }

    [Fact]
    public void The_seam_check_hears_a_loop_cut_short()
    {
        // The same music stopped a fifth of a second early: its end no longer meets its start.
        var samples = PcmWave.Read(Path_).Samples;
        Assert.False(SeamIsSmooth(samples[..^4410], out _));
        Assert.False(SeamIsSmooth(samples[..^37], out _));
    }

    /// <summary>
    /// Around the loop the jump from the last sample to the first, and the bend through them (the
    /// phase of the waves meeting there), stay within what the music does everywhere else: a click
    /// is a step or a bend far beyond any the music makes.
    /// </summary>
    private static bool SeamIsSmooth(short[] s, out string why)
    {
        int n = s.Length;
        double At(int i) => s[((i % n) + n) % n];
        double Step(int i) => At(i + 1) - At(i);
        double Bend(int i) => At(i + 1) - 2 * At(i) + At(i - 1);

        var steps = new double[n - 4];
        var bends = new double[n - 4];
        for (int i = 2; i < n - 2; i++)
        {
            steps[i - 2] = Math.Abs(Step(i));
            bends[i - 2] = Math.Abs(Bend(i));
        }
        double stepLimit = Quantile(steps, 0.999), bendLimit = Quantile(bends, 0.999);
        double seamStep = Math.Abs(Step(n - 1));
        double seamBend = Math.Max(Math.Abs(Bend(n - 1)), Math.Abs(Bend(0)));

        why = $"seam step {seamStep:0} (limit {stepLimit:0}), bend {seamBend:0} (limit {bendLimit:0})";
        return seamStep <= stepLimit && seamBend <= bendLimit;
    }

    private static double Quantile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)(q * (sorted.Length - 1))];
    }

    private static double Rms(short[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += (s[i] / 32768.0) * (s[i] / 32768.0);
        return Math.Sqrt(sum / count);
    }
}
