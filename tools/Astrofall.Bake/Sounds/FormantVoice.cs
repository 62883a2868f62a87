namespace Astrofall.Bake;

/// <summary>Resonances of a vowel; gliding them is what makes a source sound like it says "ee-ow" or "oh".</summary>
readonly record struct Formants(double F1, double F2, double F3);

/// <summary>A buzzy source through three moving resonances: the cat's meow and the pig's grunt.</summary>
static class FormantVoice
{
    const double Q1 = 4, Q2 = 6, Q3 = 8;

    public static void Say(float[] buffer, double start, double duration, Func<double, double> pitch,
        Func<double, double> envelope, Func<double, Formants> formants, double breath, NoiseSource noise)
    {
        // Harmonics falling a little faster than a saw's, like a throat's, so the resonances stand out.
        var source = Synth.Buffer(duration);
        Synth.Tone(source, 0, duration, pitch, envelope, Synth.SawGains(40, 1.25));

        var first = new StateVariableFilter();
        var second = new StateVariableFilter();
        var third = new StateVariableFilter();
        int offset = (int)Math.Round(start * Synth.Rate);
        for (int n = 0; n < source.Length && offset + n < buffer.Length; n++)
        {
            double t = (double)n / Synth.Rate;
            double excitation = source[n] + breath * envelope(t) * noise.Next();
            var f = formants(t);
            first.Step(excitation, f.F1, Q1);
            second.Step(excitation, f.F2, Q2);
            third.Step(excitation, f.F3, Q3);
            buffer[offset + n] += (float)(first.UnitBand + 0.6 * second.UnitBand + 0.25 * third.UnitBand);
        }
    }
}
