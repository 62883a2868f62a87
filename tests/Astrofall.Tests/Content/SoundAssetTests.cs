/*
 * Reads every listed WAV file from content/sounds and measures its samples directly, without
 * playing anything. The Clips table drives both tests: the theory checks each clip by itself, and
 * the pair test compares each clip with all the others through SoundFingerprint. Adding a row
 * therefore puts a new clip under both.
 */
namespace Astrofall.Tests.Content;

/// <summary>Checks the baked sound effects the game loads: format, clean ends, length, and that no two sound alike.</summary>
public class SoundAssetTests
{
    const double EffectLimitSeconds = 1.6;
    const double JingleLimitSeconds = 3.1;

    public static TheoryData<string, double> Clips => new()
    {
        { "show_results", JingleLimitSeconds },
        { "ting", EffectLimitSeconds },
        { "coins_balance", EffectLimitSeconds },
        { "particle", EffectLimitSeconds },
        { "try_again", EffectLimitSeconds },
        { "woosh", EffectLimitSeconds },
        { "start_drag", EffectLimitSeconds },
        { "end_drag", EffectLimitSeconds },
        { "cat", EffectLimitSeconds },
        { "metal", EffectLimitSeconds },
        { "planet", EffectLimitSeconds },
        { "sidewalls", EffectLimitSeconds },
        { "bomb", EffectLimitSeconds },
        { "move_up", EffectLimitSeconds },
        { "pass_line", JingleLimitSeconds },
        { "falling", EffectLimitSeconds },
        { "astro_hit", EffectLimitSeconds },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clip_is_a_clean_mono_16_bit_44k1_effect(string name, double limitSeconds)
    {
        var wave = Load(name);

        Assert.Equal((1, 1, 44100, 16), (wave.Format, wave.Channels, wave.SampleRate, wave.BitsPerSample));
        Assert.InRange(wave.Seconds, 0.05, limitSeconds);

        // The level itself is the mix's to set (SoundMixTests); here only that the clip is not near silence.
        int peak = wave.Samples.Max(s => Math.Abs((int)s));
        // 0.0316 is about 10^(-30/20), the amplitude of -30 dBFS, so the peak must exceed roughly
        // 1035 of 32768.
        Assert.True(peak > 0.0316 * 32768, $"peak {20 * Math.Log10(peak / 32768.0):0.0} dBFS is below -30 dBFS");
        // One or two full-scale samples in a row may be a natural peak; three or more count as a
        // flattened top.
        Assert.True(LongestFullScaleRun(wave.Samples) < 3, "the clip is clipped");

        double mean = wave.Samples.Average(s => s / 32768.0);
        Assert.True(Math.Abs(mean) < 0.01, $"DC offset {mean:0.0000}");

        // Integer division: 44100 / 1000 gives 44 samples, and each of them must stay below a
        // tenth of full scale.
        int oneMs = wave.SampleRate / 1000;
        Assert.True(PeakOf(wave.Samples.Take(oneMs)) < 0.1, "the first millisecond is not faded in");
        Assert.True(PeakOf(wave.Samples.TakeLast(oneMs)) < 0.1, "the last millisecond is not faded out");
    }

    [Fact]
    public void Every_pair_of_clips_differs_in_fingerprint_or_length()
    {
        var clips = Clips.Select(row => (string)row[0]).Select(name => (Name: name, Wave: Load(name))).ToArray();
        // Fingerprints are computed once per clip, because the 17 clips form 136 pairs.
        var fingerprints = clips.Select(c => SoundFingerprint.Of(c.Wave)).ToArray();
        var alike = new List<string>();
        for (int i = 0; i < clips.Length; i++)
            for (int j = i + 1; j < clips.Length; j++)
            {
                double distance = fingerprints[i].DistanceTo(fingerprints[j]);
                // Longer over shorter, so the ratio is at least 1 whichever clip comes first: 1.0
                // s and 1.2 s give 1.2.
                double lengths = Math.Max(clips[i].Wave.Seconds, clips[j].Wave.Seconds) / Math.Min(clips[i].Wave.Seconds, clips[j].Wave.Seconds);
                // A pair is reported only when both measures are close; clips with similar sound
                // but lengths a quarter or more apart pass. Pairs are collected so that one
                // failure names them all.
                if (distance < 0.4 && lengths < 1.25)
                    alike.Add($"{clips[i].Name}/{clips[j].Name} (fingerprint distance {distance:0.00}, length ratio {lengths:0.00})");
            }
        Assert.True(alike.Count == 0, "too alike: " + string.Join(", ", alike));
    }

    static PcmWave Load(string name) => PcmWave.Read(Path.Combine(RepoRoot(), "content", "sounds", name + ".wav"));

    static int LongestFullScaleRun(short[] samples)
    {
        int longest = 0, run = 0;
        foreach (short s in samples)
        {
            // Both -32767 and -32768 count as full scale, and any quieter sample restarts the run
            // at zero.
            run = s >= short.MaxValue || s <= -short.MaxValue ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        return longest;
    }

    /// <summary>
    /// The cast to int comes before Abs because Math.Abs on the short value -32768 would overflow
    /// and throw. Max throws on an empty sequence.
    /// </summary>
    static double PeakOf(IEnumerable<short> samples) => samples.Max(s => Math.Abs((int)s)) / 32768.0;

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Astrofall.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("Astrofall.slnx not found above the test binaries.");
    }
}
