using Astrofall.Engine.Audio;
using Astrofall.Sound;

namespace Astrofall.Bake;

/// <summary>The last pass over every clip: no DC, no clicks at the ends, then the loudness its role
/// in the mix asks for as played, with its true peak kept under -1 dBFS.</summary>
static class Mastering
{
    const double PeakLevel = 0.891; // -1 dBFS leaves headroom for the 16-bit rounding and resampling in the player
    const double FadeInSeconds = 0.004;
    // The fade-out grows with the clip (10 %, 20 to 80 ms) so long decaying tails taper instead of stopping.
    const double ShortestFadeOut = 0.02, LongestFadeOut = 0.08;
    const double DcCutoffHz = 15;

    // Mastered a little under the ceiling so the 16-bit rounding cannot push the file over it.
    const double TruePeakCeiling = -1.2;
    const double LimiterAttackSeconds = 0.004, LimiterReleaseSeconds = 0.15;

    public static void Finish(float[] samples)
    {
        BlockDc(samples);
        RemoveMean(samples);
        Fade(samples);
        Normalise(samples);
    }

    /// <summary>Loudness of the clip as the game plays it in <paramref name="use"/>: the clip at that
    /// pitch, plus the channel volume.</summary>
    public static double Played(float[] samples, int rate, SoundUse use)
    {
        float[] heard = use.Pitch == 1f ? samples : Loudness.Retuned(samples, use.Pitch);
        return Loudness.Integrated(heard, rate) + 20 * Math.Log10(use.Volume);
    }

    /// <summary>Scales the clip so its uses land on the role's target (the middle of them, when the
    /// clip is played more than one way), limiting gently where the gain would lift the true peak
    /// over the ceiling. A few rounds, since a limited clip reads a little quieter.</summary>
    /// <returns>How far the limiter pulled the loudest peak down, in dB (0 when it never acted).</returns>
    public static double ToTarget(float[] samples, int rate, MixEntry entry)
    {
        double unlimitedPeak = Loudness.TruePeak(samples);
        double target = SoundMix.TargetOf(entry.Role);
        // The limiter holds the samples; the peaks it cannot see between them are allowed for here.
        double ceiling = TruePeakCeiling - 0.3;
        for (int round = 0; round < 12; round++)
        {
            double gainDb = target - MiddleOfUses(samples, rate, entry);
            double truePeak = Loudness.TruePeak(samples);
            if (Math.Abs(gainDb) < 0.05 && truePeak <= TruePeakCeiling) break;
            if (truePeak > TruePeakCeiling) ceiling -= truePeak - TruePeakCeiling;
            Scale(samples, gainDb);
            unlimitedPeak += gainDb;
            Limit(samples, rate, ceiling);
        }
        return Math.Max(0, unlimitedPeak - Loudness.TruePeak(samples));
    }

    static double MiddleOfUses(float[] samples, int rate, MixEntry entry)
    {
        double lowest = double.MaxValue, highest = double.MinValue;
        foreach (var use in entry.Uses)
        {
            double played = Played(samples, rate, use);
            lowest = Math.Min(lowest, played);
            highest = Math.Max(highest, played);
        }
        return (lowest + highest) / 2;
    }

    static void Scale(float[] samples, double gainDb)
    {
        float gain = (float)Math.Pow(10, gainDb / 20);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    // A look-ahead limiter: the gain each sample needs is spread over the attack on both sides
    // (a minimum, then an average, so the gain is already down when the peak comes and never
    // above what any sample needs) and recovers over the release.
    static void Limit(float[] samples, int rate, double ceilingDb)
    {
        double ceiling = Math.Pow(10, ceilingDb / 20);
        int n = samples.Length, reach = Math.Max(1, (int)(LimiterAttackSeconds * rate));
        var needed = new double[n];
        double deepest = 1;
        for (int i = 0; i < n; i++)
        {
            double level = Math.Abs(samples[i]);
            needed[i] = level > ceiling ? ceiling / level : 1;
            deepest = Math.Min(deepest, needed[i]);
        }
        if (deepest == 1) return;

        var lowest = new double[n];
        for (int i = 0; i < n; i++)
        {
            double g = 1;
            for (int j = Math.Max(0, i - reach); j <= Math.Min(n - 1, i + reach); j++) g = Math.Min(g, needed[j]);
            lowest[i] = g;
        }
        double release = 1 - Math.Exp(-1 / (LimiterReleaseSeconds * rate));
        double envelope = 1;
        for (int i = 0; i < n; i++)
        {
            double sum = 0;
            int count = 0;
            for (int j = Math.Max(0, i - reach); j <= Math.Min(n - 1, i + reach); j++) { sum += lowest[j]; count++; }
            // Every minimum in the average covers sample i, so the average never lets it through.
            envelope = Math.Min(sum / count, envelope + (1 - envelope) * release);
            samples[i] *= (float)envelope;
        }
    }

    // A one-pole high-pass: the pitch-dropping booms leave a slow offset that a plain mean would not remove.
    static void BlockDc(float[] samples)
    {
        double r = Math.Exp(-2 * Math.PI * DcCutoffHz / Synth.Rate);
        double previousIn = 0, previousOut = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double output = samples[i] - previousIn + r * previousOut;
            previousIn = samples[i];
            previousOut = output;
            samples[i] = (float)output;
        }
    }

    static void RemoveMean(float[] samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s;
        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++) samples[i] -= mean;
    }

    static void Fade(float[] samples)
    {
        int fadeIn = (int)(FadeInSeconds * Synth.Rate);
        int fadeOut = (int)(Math.Clamp(0.1 * samples.Length / Synth.Rate, ShortestFadeOut, LongestFadeOut) * Synth.Rate);
        for (int i = 0; i < fadeIn; i++)
            samples[i] *= (float)Envelope.Smooth((double)i / fadeIn);
        for (int i = 0; i < fadeOut; i++)
            samples[samples.Length - 1 - i] *= (float)Envelope.Smooth((double)i / fadeOut);
    }

    static void Normalise(float[] samples)
    {
        float peak = 0;
        foreach (float s in samples) peak = Math.Max(peak, Math.Abs(s));
        if (peak == 0) throw new InvalidOperationException("A synthesised clip came out silent.");
        float gain = (float)(PeakLevel / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }
}
