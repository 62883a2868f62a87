using Astrofall.Engine.Audio;

namespace Astrofall.Engine.Tests.Audio;

/// <summary>The loudness meter against signals whose reading the broadcast standard fixes.</summary>
public class LoudnessTests
{
    const int Rate = 48000;

    /// <summary>(level dBFS, seconds) pieces of a 1 kHz sine, played one after another, and what a
    /// meter must read. Silence and a piece far under the rest are gated out.</summary>
    public static TheoryData<string, (double Dbfs, double Seconds)[], double> Signals => new()
    {
        { "a 1 kHz sine at -20 dBFS", [(-20, 20)], -23.0 },
        { "at 0 dBFS", [(0, 5)], -3.01 },
        { "10 s of silence after it", [(-20, 20), (double.NegativeInfinity, 10)], -23.0 },
        { "a stretch 30 dB under it (relative gate)", [(-36, 10), (-20, 20), (-50, 10)], -23.0 },
        { "two halves 6 dB apart (both counted)", [(-20, 10), (-26, 10)], -24.97 },
        { "a clip shorter than one block", [(-20, 0.25)], -23.0 },
    };

    [Theory]
    [MemberData(nameof(Signals))]
    public void Reads_the_standard_s_level(string what, (double Dbfs, double Seconds)[] pieces, double expected)
    {
        var samples = new List<float>();
        foreach (var (dbfs, seconds) in pieces)
        {
            double amplitude = double.IsNegativeInfinity(dbfs) ? 0 : Math.Pow(10, dbfs / 20);
            int n = (int)(seconds * Rate);
            for (int i = 0; i < n; i++)
                samples.Add((float)(amplitude * Math.Sin(2 * Math.PI * 1000 * (samples.Count) / Rate)));
        }
        Assert.True(Math.Abs(Loudness.Integrated(samples.ToArray(), Rate) - expected) <= 0.1,
            $"{what}: read {Loudness.Integrated(samples.ToArray(), Rate):0.00} LUFS, expected {expected:0.00}");
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(22050)]
    public void Weighs_alike_at_the_game_s_rates(int rate)
    {
        var samples = new float[rate * 5];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(0.1 * Math.Sin(2 * Math.PI * 1000 * i / rate));
        Assert.InRange(Loudness.Integrated(samples, rate), -23.1, -22.9);
    }

    [Fact]
    public void The_weighting_cuts_the_lows_and_lifts_the_highs()
    {
        double At(double hz)
        {
            var samples = new float[Rate * 5];
            for (int i = 0; i < samples.Length; i++) samples[i] = (float)(0.1 * Math.Sin(2 * Math.PI * hz * i / Rate));
            return Loudness.Integrated(samples, Rate);
        }
        // The curve relative to 1 kHz (itself +0.7 dB): about -1.8 dB at 100 Hz, +3.3 dB well above
        // 2 kHz, far down at 20 Hz.
        Assert.InRange(At(100) - At(1000), -2.2, -1.4);
        Assert.InRange(At(8000) - At(1000), 3.0, 4.2);
        Assert.True(At(20) - At(1000) < -10);
    }

    [Fact]
    public void Silence_reads_silent() => Assert.Equal(Loudness.Silent, Loudness.Integrated(new float[Rate], Rate));

    [Fact]
    public void The_true_peak_finds_a_peak_between_samples()
    {
        // A quarter of the rate, 45 degrees out: every sample lands at 0.707 of the wave's peak.
        var samples = new float[4000];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(0.5 * Math.Sin(Math.PI / 2 * i + Math.PI / 4));
        double samplePeak = 20 * Math.Log10(samples.Max(Math.Abs));
        Assert.InRange(samplePeak, -9.1, -8.9);
        Assert.InRange(Loudness.TruePeak(samples), 20 * Math.Log10(0.5) - 0.2, 20 * Math.Log10(0.5) + 0.2);
    }

    [Fact]
    public void Retuning_an_octave_up_halves_the_length_and_doubles_the_frequency()
    {
        var samples = new float[Rate];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)Math.Sin(2 * Math.PI * 500 * i / Rate);
        var up = Loudness.Retuned(samples, 2);
        Assert.Equal(Rate / 2, up.Length);
        for (int i = 0; i < 100; i++) Assert.Equal(Math.Sin(2 * Math.PI * 1000 * i / Rate), up[i], 4);
    }
}
