namespace Astrofall.Bake;

/// <summary>The last pass over every clip: no DC, no clicks at the ends, the same peak level.</summary>
static class Mastering
{
    const double PeakLevel = 0.891; // -1 dBFS leaves headroom for the 16-bit rounding and resampling in the player
    const double FadeInSeconds = 0.004;
    // The fade-out grows with the clip (10 %, 20 to 80 ms) so long decaying tails taper instead of stopping.
    const double ShortestFadeOut = 0.02, LongestFadeOut = 0.08;
    const double DcCutoffHz = 15;

    public static void Finish(float[] samples)
    {
        BlockDc(samples);
        RemoveMean(samples);
        Fade(samples);
        Normalise(samples);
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
