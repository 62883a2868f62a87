namespace Astrofall.Bake;

/// <summary>Oscillators that add into a sample buffer; every clip is built by summing these.</summary>
static class Synth
{
    public const int Rate = 44100;
    const double TwoPi = 2 * Math.PI;

    // Harmonics above this are dropped, so fast glides and high notes never alias.
    const double HighestPartial = 0.45 * Rate;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Hz(double midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);

    /// <summary>A struck sine partial: short linear attack, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static void Strike(float[] buffer, double start, double frequency, double amplitude, double decay, double attack = 0.002)
    {
        if (frequency >= HighestPartial) return;
        int first = (int)Math.Round(start * Rate);
        double step = TwoPi * frequency / Rate;
        for (int i = first; i < buffer.Length; i++)
        {
            double t = (double)(i - first) / Rate;
            double envelope = t < attack ? t / attack : Math.Exp(-(t - attack) / decay);
            if (t > attack && envelope < 1e-4) break;
            buffer[i] += (float)(amplitude * envelope * Math.Sin(step * (i - first)));
        }
    }

    /// <summary>
    /// A harmonic tone whose pitch and loudness follow curves of the time since <paramref name="start"/>.
    /// <paramref name="harmonicGains"/>[0] is the fundamental's gain, [1] the second harmonic's, and so on.
    /// The phase is accumulated, so pitch curves glide without clicks.
    /// </summary>
    public static void Tone(float[] buffer, double start, double duration, Func<double, double> frequency,
        Func<double, double> envelope, IReadOnlyList<double> harmonicGains)
    {
        int first = (int)Math.Round(start * Rate);
        int count = Math.Min((int)Math.Round(duration * Rate), buffer.Length - first);
        double phase = 0;
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / Rate;
            double f = frequency(t);
            phase += TwoPi * f / Rate;
            double sum = 0;
            for (int h = 0; h < harmonicGains.Count && f * (h + 1) < HighestPartial; h++)
                sum += harmonicGains[h] * Math.Sin((h + 1) * phase);
            buffer[first + n] += (float)(envelope(t) * sum);
        }
    }

    /// <summary>Gains 1/n for a band-limited sawtooth: the buzzy source for voices and brass.</summary>
    public static double[] SawGains(int harmonics, double rolloff = 1.0)
    {
        var gains = new double[harmonics];
        for (int h = 0; h < harmonics; h++) gains[h] = 1.0 / Math.Pow(h + 1, rolloff);
        return gains;
    }

    /// <summary>Gains of a band-limited triangle (odd harmonics, 1/n²): a soft, hollow tone.</summary>
    public static double[] TriangleGains(int harmonics)
    {
        var gains = new double[harmonics];
        for (int h = 0; h < harmonics; h += 2) gains[h] = ((h / 2) % 2 == 0 ? 1.0 : -1.0) / ((h + 1.0) * (h + 1.0));
        return gains;
    }
}
