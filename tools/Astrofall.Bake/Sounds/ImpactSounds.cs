namespace Astrofall.Bake;

/// <summary>What the falling pig bumps into: metal junk, planets, the side walls, bombs.</summary>
static class ImpactSounds
{
    /// <summary>
    /// A clang: thirteen inharmonic modes of a struck plate with their own decays (the mid modes ring
    /// longest, the top ones only flash), two of them slightly detuned so they beat, and a short bright strike.
    /// </summary>
    public static float[] Metal()
    {
        var clip = Synth.Buffer(1.2);
        const double f = 410;
        (double Ratio, double Gain, double Decay)[] modes =
        [
            (1.000, 0.7, 0.35), (1.006, 0.5, 0.35), (1.594, 0.6, 0.45), (2.136, 0.55, 0.5), (2.653, 0.45, 0.3),
            (3.156, 0.35, 0.25), (3.650, 0.3, 0.2), (4.060, 0.25, 0.15), (5.120, 0.18, 0.1), (6.280, 0.12, 0.07),
            (8.110, 0.10, 0.05), (10.34, 0.07, 0.04), (13.71, 0.05, 0.03),
        ];
        foreach (var (ratio, gain, decay) in modes)
            Synth.Strike(clip, 0, f * ratio, gain, decay, 0.0008);
        var noise = new NoiseSource(23);
        var strike = new StateVariableFilter();
        int length = (int)(0.01 * Synth.Rate);
        for (int i = 0; i < length; i++)
        {
            strike.Step(noise.Next(), 3200, 1.5);
            clip[i] += (float)(0.6 * strike.UnitBand * (1 - (double)i / length));
        }
        return clip;
    }

    /// <summary>A soft low thud: a sine dropping from 120 to 50 Hz with a muffled puff of low noise and nothing bright.</summary>
    public static float[] Planet()
    {
        var clip = Synth.Buffer(0.55);
        Synth.Tone(clip, 0, 0.55, t => 50 + 70 * Math.Exp(-t / 0.07), t => Envelope.Pluck(t, 0.006, 0.15), [1.0, 0.15]);
        var noise = new NoiseSource(29);
        var puff = new StateVariableFilter();
        for (int i = 0; i < clip.Length; i++)
        {
            puff.Step(noise.Next(), 380, 0.8);
            clip[i] += (float)(0.5 * puff.Low * Envelope.Pluck((double)i / Synth.Rate, 0.004, 0.045));
        }
        return clip;
    }

    /// <summary>A rubbery boing off the course edge: 210 Hz whose pitch wobbles and settles, after a short knock.</summary>
    public static float[] Sidewalls()
    {
        var clip = Synth.Buffer(0.42);
        Synth.Tone(clip, 0, 0.42,
            t => 210 * (1 + 0.14 * Math.Exp(-t / 0.1) * Math.Sin(2 * Math.PI * 15 * t)),
            t => Envelope.Pluck(t, 0.003, 0.11), [1.0, 0.4, 0.15]);
        var noise = new NoiseSource(31);
        var knock = new StateVariableFilter();
        for (int i = 0; i < clip.Length; i++)
        {
            knock.Step(noise.Next(), 1500, 2);
            clip[i] += (float)(0.5 * knock.UnitBand * Envelope.Pluck((double)i / Synth.Rate, 0.001, 0.008));
        }
        return clip;
    }

    /// <summary>
    /// An explosion: a noise burst whose low-pass closes from 7 kHz to 250 Hz, a sharp crack fading
    /// into a rumbling tail, scattered crackles, and a boom dropping from 90 to 38 Hz underneath.
    /// </summary>
    public static float[] Bomb()
    {
        var clip = Synth.Buffer(1.3);
        var noise = new NoiseSource(37);
        var burst = new StateVariableFilter();
        for (int i = 0; i < clip.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            burst.Step(noise.Next(), 250 + 6750 * Math.Exp(-t / 0.12), 0.8);
            double loudness = Envelope.Pluck(t, 0.002, 0.07) + 0.45 * Envelope.Pluck(t, 0.02, 0.38);
            clip[i] += (float)(0.8 * burst.Low * loudness);
        }
        for (int i = 0; i < 30; i++)
        {
            double start = 0.5 * Math.Pow(noise.NextUnit(), 1.5);
            Synth.Strike(clip, start, noise.Between(900, 3000), 0.15 * (1 - start), 0.004, 0.0005);
        }
        Synth.Tone(clip, 0, 1.3, t => 38 + 52 * Math.Exp(-t / 0.15), t => Envelope.Pluck(t, 0.004, 0.35), [1.0, 0.3]);
        return clip;
    }
}
