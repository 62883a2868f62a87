namespace Astrofall.Bake;

/// <summary>Loudness and parameter curves over time (seconds), for the oscillators and filters.</summary>
static class Envelope
{
    /// <summary>Linear rise over <paramref name="attack"/>, then exponential fall with time constant <paramref name="decay"/>.</summary>
    public static double Pluck(double t, double attack, double decay) =>
        t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>A held note: smooth rise over <paramref name="attack"/>, flat, smooth fall over the last <paramref name="release"/> of <paramref name="length"/>.</summary>
    public static double Gate(double t, double length, double attack, double release)
    {
        if (t < 0 || t > length) return 0;
        if (t < attack) return Smooth(t / attack);
        if (t > length - release) return Smooth((length - t) / release);
        return 1;
    }

    /// <summary>0 at both ends, 1 at <paramref name="peakAt"/> (a fraction of <paramref name="length"/>): the swell of a passing whoosh.</summary>
    public static double Swell(double t, double length, double peakAt)
    {
        double x = t / length;
        if (x <= 0 || x >= 1) return 0;
        return x < peakAt ? Smooth(x / peakAt) : Smooth((1 - x) / (1 - peakAt));
    }

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> over <paramref name="length"/>, held after.</summary>
    public static double Glide(double t, double length, double from, double to) =>
        from * Math.Pow(to / from, Math.Clamp(t / length, 0, 1));

    /// <summary>Piecewise curve through (time, value) keys with eased segments; held beyond the first and last key.</summary>
    public static double Keys(double t, params (double Time, double Value)[] keys)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            return v0 + (v1 - v0) * Smooth((t - t0) / (t1 - t0));
        }
        return keys[^1].Value;
    }

    /// <summary>Raised-cosine ease from 0 to 1, so no curve has a corner that clicks.</summary>
    public static double Smooth(double x) => 0.5 - 0.5 * Math.Cos(Math.PI * Math.Clamp(x, 0, 1));
}
