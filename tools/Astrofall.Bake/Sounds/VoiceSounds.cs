namespace Astrofall.Bake;

/// <summary>The voiced sounds: the cats' meow and the pig's grunt when a shot hits its face.</summary>
static class VoiceSounds
{
    /// <summary>
    /// "Mee-ow": the pitch rises from 480 to 760 Hz and falls to 430 Hz while the vowel glides from
    /// "ee" through an open "a" to a rounded "oo"; a slow onset stands in for the nasal "m".
    /// </summary>
    public static float[] Cat()
    {
        const double length = 0.75;
        var clip = Synth.Buffer(length);
        FormantVoice.Say(clip, 0, length,
            t => Envelope.Keys(t, (0, 480), (0.28, 760), (0.75, 430)) * (1 + 0.015 * Math.Sin(2 * Math.PI * 6 * t)),
            t => Envelope.Gate(t, length, 0.07, 0.3),
            t => new Formants(
                Envelope.Keys(t, (0.03, 350), (0.32, 950), (0.7, 450)),
                Envelope.Keys(t, (0.03, 2300), (0.32, 1500), (0.7, 850)),
                2900),
            0.08, new NoiseSource(41));
        return clip;
    }

    /// <summary>
    /// A cartoon "bonk" (a woodblock tone falling from 700 to 480 Hz with an inharmonic overtone)
    /// followed by a short growly "oh" grunt around 200 to 130 Hz.
    /// </summary>
    public static float[] AstroHit()
    {
        var clip = Synth.Buffer(0.5);
        Synth.Tone(clip, 0, 0.2, t => 480 + 220 * Math.Exp(-t / 0.015), t => Envelope.Pluck(t, 0.001, 0.04), [1.0]);
        Synth.Strike(clip, 0, 700 * 1.72, 0.35, 0.02, 0.001);
        const double grunt = 0.36;
        FormantVoice.Say(clip, 0.06, grunt,
            t => Envelope.Glide(t, grunt, 200, 130),
            t => 1.1 * Envelope.Gate(t, grunt, 0.02, 0.15) * (1 - 0.35 * (0.5 + 0.5 * Math.Sin(2 * Math.PI * 32 * t))),
            _ => new Formants(560, 950, 2400),
            0.15, new NoiseSource(43));
        return clip;
    }
}
