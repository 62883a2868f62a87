namespace Astrofall.Bake;

/// <summary>The bright, short reward sounds: eaten stars, the star counter, sparkles.</summary>
static class ChimeSounds
{
    /// <summary>
    /// A small struck bar: free-bar mode ratios (1, 2.76, 5.40) make it ring like metal, not like a
    /// string. Each eaten star replays it up to four times higher, so the fundamental sits low
    /// (740 Hz), the top mode stays below 17 kHz at pitch 4 and the tail is short.
    /// </summary>
    public static float[] Ting()
    {
        var clip = Synth.Buffer(0.45);
        const double f = 740;
        Synth.Strike(clip, 0, f, 1.0, 0.13, 0.002);
        Synth.Strike(clip, 0, f + 2.5, 0.3, 0.13, 0.002); // a slow beat gives the chime its shimmer
        Synth.Strike(clip, 0, f * 2.76, 0.38, 0.06, 0.002);
        Synth.Strike(clip, 0, f * 5.40, 0.14, 0.03, 0.002);
        AddMalletClick(clip, 0.15, 11);
        return clip;
    }

    /// <summary>The counter ticking up: three quick triangle blips rising through an E major triad, well above the chime.</summary>
    public static float[] CoinsBalance()
    {
        var clip = Synth.Buffer(0.26);
        double[] notes = [Synth.Hz(88), Synth.Hz(92), Synth.Hz(95)]; // E6, G#6, B6
        for (int i = 0; i < notes.Length; i++)
        {
            double start = 0.035 * i;
            double frequency = notes[i];
            Synth.Tone(clip, start, 0.26 - start, _ => frequency, t => Envelope.Pluck(t, 0.002, i == 2 ? 0.06 : 0.025),
                Synth.TriangleGains(9));
        }
        return clip;
    }

    /// <summary>Glitter: a shower of tiny high sine grains, dense at first and thinning out, over a faint fizz.</summary>
    public static float[] Particle()
    {
        var clip = Synth.Buffer(0.42);
        var noise = new NoiseSource(3);
        for (int i = 0; i < 45; i++)
        {
            double start = 0.33 * Math.Pow(noise.NextUnit(), 1.7);
            double loudness = noise.Between(0.3, 1.0) * (1 - start / 0.42);
            Synth.Strike(clip, start, noise.Between(2500, 7500), loudness, noise.Between(0.01, 0.03), 0.001);
        }
        var fizz = new StateVariableFilter();
        for (int i = 0; i < clip.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            fizz.Step(noise.Next(), 6000, 0.7);
            clip[i] += (float)(0.25 * fizz.High * Envelope.Pluck(t, 0.005, 0.08));
        }
        return clip;
    }

    // A few milliseconds of noise around 3 kHz: the hammer touching the bar. Band-limited, because
    // at pitch 4 anything above ~5 kHz would fold back as hiss in the player's resampling.
    static void AddMalletClick(float[] clip, double loudness, uint seed)
    {
        var noise = new NoiseSource(seed);
        var filter = new StateVariableFilter();
        int length = (int)(0.006 * Synth.Rate);
        for (int i = 0; i < length; i++)
        {
            filter.Step(noise.Next(), 3000, 1.0);
            clip[i] += (float)(loudness * filter.UnitBand * Math.Sin(Math.PI * i / length));
        }
    }
}
