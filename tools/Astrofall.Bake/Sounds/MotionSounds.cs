namespace Astrofall.Bake;

/// <summary>Sounds of movement: air rushing, the finger picking up and letting go, rising and falling.</summary>
static class MotionSounds
{
    /// <summary>Air rushing past: noise through a band-pass whose centre swells up to 2.4 kHz and back as the loudness peaks.</summary>
    public static float[] Woosh()
    {
        const double length = 0.55;
        var clip = Synth.Buffer(length);
        var noise = new NoiseSource(7);
        var filter = new StateVariableFilter();
        for (int i = 0; i < clip.Length; i++)
        {
            double t = (double)i / Synth.Rate;
            double swell = Envelope.Swell(t, length, 0.42);
            filter.Step(noise.Next(), 350 + 2050 * swell, 1.4);
            clip[i] = (float)(swell * (filter.UnitBand + 0.3 * filter.Low));
        }
        return clip;
    }

    /// <summary>The finger takes hold: a quick bright pop gliding up an octave (520 to 1000 Hz).</summary>
    public static float[] StartDrag()
    {
        var clip = Synth.Buffer(0.12);
        Synth.Tone(clip, 0, 0.12, t => Envelope.Glide(t, 0.07, 520, 1000), t => Envelope.Pluck(t, 0.003, 0.03), [1.0, 0.25]);
        return clip;
    }

    /// <summary>The finger lets go: a lower, softer plop gliding down (420 to 190 Hz) with a little puff of air.</summary>
    public static float[] EndDrag()
    {
        var clip = Synth.Buffer(0.2);
        Synth.Tone(clip, 0, 0.2, t => Envelope.Glide(t, 0.1, 420, 190), t => Envelope.Pluck(t, 0.004, 0.05), [1.0, 0.15]);
        var noise = new NoiseSource(19);
        var puff = new StateVariableFilter();
        for (int i = 0; i < clip.Length; i++)
        {
            puff.Step(noise.Next(), 1200, 0.7);
            clip[i] += (float)(0.25 * puff.Low * Envelope.Pluck((double)i / Synth.Rate, 0.003, 0.025));
        }
        return clip;
    }

    /// <summary>A springy rise: a triangle tone sweeping two octaves up with a fast flutter, like a zip upwards.</summary>
    public static float[] MoveUp()
    {
        const double length = 0.5;
        var clip = Synth.Buffer(length);
        Synth.Tone(clip, 0, length,
            t => Envelope.Glide(t, 0.45, 330, 1320) * (1 + 0.015 * Math.Sin(2 * Math.PI * 22 * t)),
            t => Envelope.Gate(t, length, 0.02, 0.12), Synth.TriangleGains(7));
        return clip;
    }

    /// <summary>A slide whistle falling from 1300 Hz to 220 Hz with a wobbly vibrato, fading as it drops away.</summary>
    public static float[] Falling()
    {
        const double length = 1.0;
        var clip = Synth.Buffer(length);
        Synth.Tone(clip, 0, length,
            t => Envelope.Glide(t, 0.9, 1300, 220) * (1 + 0.02 * Math.Sin(2 * Math.PI * 6 * t)),
            t => Envelope.Gate(t, length, 0.03, 0.35) * (1 - 0.4 * t / length), [1.0, 0.12, 0.04]);
        return clip;
    }
}
