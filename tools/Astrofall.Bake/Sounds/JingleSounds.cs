namespace Astrofall.Bake;

/// <summary>The little tunes of the level's end: the summary, the pass line and a failed level.</summary>
static class JingleSounds
{
    /// <summary>
    /// A marimba run up a C major arpeggio landing on a ringing chord with a glockenspiel sparkle on top.
    /// Marimba bars tune their overtones to 4x and 10x, which reads as "wooden mallet".
    /// </summary>
    public static float[] ShowResults()
    {
        var clip = Synth.Buffer(2.0);
        int[] run = [72, 76, 79, 84, 88]; // C5 E5 G5 C6 E6
        for (int i = 0; i < run.Length; i++)
            Marimba(clip, 0.09 * i, Synth.Hz(run[i]), 0.8, 0.3);
        foreach (int note in new[] { 72, 76, 79, 84 })
            Marimba(clip, 0.56, Synth.Hz(note), 0.55, 0.5);
        Synth.Strike(clip, 0.56, Synth.Hz(96), 0.25, 0.35, 0.001);
        Synth.Strike(clip, 0.56, Synth.Hz(96) * 2.76, 0.08, 0.12, 0.001);
        return clip;
    }

    /// <summary>
    /// A brassy fanfare, "ta-ta-ta-taaa, ta-taaaa", with a soft chord under the last note.
    /// Band-limited saw with a steeper roll-off and a slow attack stands in for a horn.
    /// </summary>
    public static float[] PassLine()
    {
        var clip = Synth.Buffer(2.3);
        (int Note, double Start, double Length)[] tune =
        [
            (67, 0.00, 0.11), (72, 0.12, 0.11), (76, 0.24, 0.11), (79, 0.36, 0.32),
            (76, 0.72, 0.12), (84, 0.86, 1.35),
        ];
        var horn = Synth.SawGains(14, 1.4);
        foreach (var (note, start, length) in tune)
        {
            double frequency = Synth.Hz(note);
            bool held = length > 1;
            Synth.Tone(clip, start, length, t => frequency * (1 + (held ? 0.006 * Math.Sin(2 * Math.PI * 5.5 * t) * Envelope.Smooth(t / 0.4) : 0)),
                t => 0.5 * Envelope.Gate(t, length, 0.015, held ? 0.6 : 0.03) * (held ? 1 - 0.3 * t / length : 1), horn);
        }
        foreach (int note in new[] { 60, 64, 67 })
        {
            double frequency = Synth.Hz(note);
            Synth.Tone(clip, 0.86, 1.35, _ => frequency, t => 0.18 * Envelope.Gate(t, 1.35, 0.08, 0.7), [1.0, 0.3, 0.1]);
        }
        return clip;
    }

    /// <summary>A soft "aww": E5, C5, A4 falling through A minor, the last note held with a gentle vibrato and droop.</summary>
    public static float[] TryAgain()
    {
        var clip = Synth.Buffer(1.4);
        (int Note, double Start, double Length)[] tune = [(76, 0.0, 0.3), (72, 0.28, 0.3), (69, 0.56, 0.84)];
        double[] flute = [1.0, 0.22, 0.08];
        foreach (var (note, start, length) in tune)
        {
            double frequency = Synth.Hz(note);
            bool last = note == 69;
            Synth.Tone(clip, start, length,
                t => last ? frequency * (1 - 0.02 * Envelope.Smooth(t / length) + 0.008 * Math.Sin(2 * Math.PI * 5 * t) * Envelope.Smooth(t / 0.3)) : frequency,
                t => Envelope.Gate(t, length, 0.025, last ? 0.5 : 0.08) * (last ? 0.8 : 0.7), flute);
        }
        return clip;
    }

    static void Marimba(float[] clip, double start, double frequency, double loudness, double decay)
    {
        Synth.Strike(clip, start, frequency, loudness, decay);
        Synth.Strike(clip, start, frequency * 4, 0.12 * loudness, decay * 0.15);
        Synth.Strike(clip, start, frequency * 10, 0.04 * loudness, decay * 0.06);
    }
}
