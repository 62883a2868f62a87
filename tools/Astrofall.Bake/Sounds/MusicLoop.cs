namespace Astrofall.Bake;

/// <summary>
/// The background music: a calm, spacey 32-second loop at 60 beats a minute (eight chords of four
/// beats: soft detuned pads, a deep bass, sparse bell notes through an echo, and a faint breath of
/// air). Every sound is added around a ring the length of the loop, so a note or echo still
/// sounding at the end carries on at the start: the loop has no seam to hear. Mono at 22.05 kHz
/// keeps the file small; nothing in it needs the top octave.
/// </summary>
static class MusicLoop
{
    public const int Rate = 22050;
    public const double Seconds = 32;
    const double Beat = 1.0;
    const int BeatsPerChord = 4;
    const double TwoPi = 2 * Math.PI;
    const double PeakLevel = 0.708; // -3 dBFS: music sits under the effects

    // Pad voicings (MIDI notes), one chord per four beats.
    static readonly int[][] Chords =
    [
        [57, 60, 64, 67, 71], // A minor 9
        [53, 57, 60, 64, 67], // F major 9
        [48, 55, 59, 62, 64], // C major 9
        [55, 59, 62, 64, 69], // G 6/9
        [57, 60, 64, 67, 71], // A minor 9
        [50, 57, 60, 64, 65], // D minor 9
        [53, 57, 60, 64, 67], // F major 9
        [52, 57, 59, 64, 68], // E sus4 resolving to E: leads back to A minor
    ];
    static readonly int[] Roots = [33, 29, 36, 31, 33, 38, 29, 28];
    // Bells pick from the A minor pentatonic over two octaves.
    static readonly int[] BellNotes = [69, 72, 74, 76, 79, 81, 84, 86, 88];

    public static float[] Make()
    {
        int n = (int)Math.Round(Seconds * Rate);
        var pads = new double[n];
        var bells = new double[n];
        var mix = new double[n];

        double chordLength = BeatsPerChord * Beat;
        for (int c = 0; c < Chords.Length; c++)
        {
            double start = c * chordLength;
            foreach (int note in Chords[c]) Pad(pads, start, chordLength + 2.5, Hz(note), 0.11);
            Bass(mix, start, chordLength + 1.5, Hz(Roots[c]), 0.32);
        }

        var noise = new NoiseSource(2026);
        for (int beat = 0; beat < Seconds / Beat * 2; beat++)
        {
            double t = beat * Beat / 2;
            bool downbeat = beat % (BeatsPerChord * 2) == 0;
            if (!downbeat && noise.NextUnit() > 0.32) continue;
            int note = BellNotes[(int)(noise.NextUnit() * BellNotes.Length)];
            double loudness = downbeat ? 0.26 : noise.Between(0.1, 0.2);
            Bell(bells, t + noise.Between(0, 0.02), Hz(note), loudness);
        }

        Echo(bells, delaySeconds: 0.75 * Beat, feedback: 0.42, wet: 0.55);
        Echo(pads, delaySeconds: 1.5 * Beat, feedback: 0.25, wet: 0.3);
        for (int i = 0; i < n; i++) mix[i] += pads[i] + bells[i];
        Air(mix, noise, 0.035);

        return Finish(mix);
    }

    static double Hz(double midiNote) => 440.0 * Math.Pow(2, (midiNote - 69) / 12.0);

    // Adds a sample at position i around the ring.
    static void Add(double[] ring, long i, double value) => ring[(int)(((i % ring.Length) + ring.Length) % ring.Length)] += value;

    /// <summary>A held chord note: three slightly detuned voices (a slow chorus) with a little
    /// second and third harmonic, a long swell in and a long fade out.</summary>
    static void Pad(double[] ring, double start, double length, double frequency, double amplitude)
    {
        long first = (long)Math.Round(start * Rate);
        int count = (int)Math.Round(length * Rate);
        double[] detune = [1.0, 1.0021, 0.9979];
        for (int k = 0; k < count; k++)
        {
            double t = (double)k / Rate;
            double envelope = Envelope.Gate(t, length, 1.6, 2.6);
            double sum = 0;
            foreach (double d in detune)
            {
                double phase = TwoPi * frequency * d * t;
                sum += Math.Sin(phase) + 0.18 * Math.Sin(2 * phase) + 0.06 * Math.Sin(3 * phase);
            }
            Add(ring, first + k, amplitude * envelope * sum / detune.Length);
        }
    }

    /// <summary>A round, deep note: sine with a touch of octave, swelling in and out.</summary>
    static void Bass(double[] ring, double start, double length, double frequency, double amplitude)
    {
        long first = (long)Math.Round(start * Rate);
        int count = (int)Math.Round(length * Rate);
        for (int k = 0; k < count; k++)
        {
            double t = (double)k / Rate;
            double phase = TwoPi * frequency * t;
            Add(ring, first + k, amplitude * Envelope.Gate(t, length, 0.5, 1.8) * (Math.Sin(phase) + 0.25 * Math.Sin(2 * phase)));
        }
    }

    /// <summary>A soft bell: a few inharmonic partials, each dying away at its own pace.</summary>
    static void Bell(double[] ring, double start, double frequency, double amplitude)
    {
        (double Ratio, double Gain, double Decay)[] partials = [(1, 1, 1.4), (2.0, 0.35, 0.7), (3.01, 0.12, 0.35), (4.16, 0.05, 0.2)];
        long first = (long)Math.Round(start * Rate);
        int count = (int)(5 * Rate);
        foreach (var (ratio, gain, decay) in partials)
        {
            double f = frequency * ratio;
            if (f > 0.45 * Rate) continue;
            for (int k = 0; k < count; k++)
            {
                double t = (double)k / Rate;
                double envelope = Envelope.Pluck(t, 0.004, decay);
                if (t > 0.004 && envelope < 1e-4) break;
                Add(ring, first + k, amplitude * gain * envelope * Math.Sin(TwoPi * f * t));
            }
        }
    }

    /// <summary>A darkening feedback echo, run round the ring until its tail has wrapped into its
    /// start: the repeats of the last notes sound at the top of the loop as they would in a replay.</summary>
    static void Echo(double[] ring, double delaySeconds, double feedback, double wet)
    {
        int n = ring.Length;
        int delay = (int)Math.Round(delaySeconds * Rate);
        var line = new double[n];
        double damp = Math.Exp(-TwoPi * 2500.0 / Rate), low = 0;
        for (int lap = 0; lap < 3; lap++)
            for (int i = 0; i < n; i++)
            {
                int from = (i - delay + n) % n;
                low = (1 - damp) * (ring[from] + feedback * line[from]) + damp * low;
                line[i] = low;
            }
        for (int i = 0; i < n; i++) ring[i] += wet * line[i];
    }

    /// <summary>A breath of high air: noise through a band of one-pole filters, swelling twice per loop.</summary>
    static void Air(double[] ring, NoiseSource noise, double amplitude)
    {
        int n = ring.Length;
        var white = new double[n];
        for (int i = 0; i < n; i++) white[i] = noise.Next();
        double aHigh = Math.Exp(-TwoPi * 3200.0 / Rate), aLow = Math.Exp(-TwoPi * 900.0 / Rate);
        double high = 0, low = 0;
        // Two laps, keeping the second: the filters start the loop in the state its end leaves them.
        for (int lap = 0; lap < 2; lap++)
            for (int i = 0; i < n; i++)
            {
                high = (1 - aHigh) * white[i] + aHigh * high;
                low = (1 - aLow) * white[i] + aLow * low;
                if (lap == 0) continue;
                double t = (double)i / Rate;
                double swell = 0.5 - 0.5 * Math.Cos(TwoPi * t / (Seconds / 2));
                ring[i] += amplitude * swell * (high - low);
            }
    }

    // No fades and no DC filter (either would put a seam in the loop): the mean is taken out and the peak set.
    static float[] Finish(double[] mix)
    {
        double mean = mix.Average();
        double peak = mix.Max(s => Math.Abs(s - mean));
        if (peak == 0) throw new InvalidOperationException("The music came out silent.");
        var samples = new float[mix.Length];
        for (int i = 0; i < mix.Length; i++) samples[i] = (float)((mix[i] - mean) * PeakLevel / peak);
        return samples;
    }
}
