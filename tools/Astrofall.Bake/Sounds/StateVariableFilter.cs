namespace Astrofall.Bake;

/// <summary>
/// A resonant filter giving low-, band- and high-pass at once. The trapezoidal form stays stable
/// when the cutoff moves every sample, which the sweeps and vowel glides rely on.
/// </summary>
sealed class StateVariableFilter
{
    double _ic1, _ic2, _k = 1;

    public double Low { get; private set; }
    public double Band { get; private set; }
    public double High { get; private set; }

    /// <summary>Band-pass scaled to unity gain at the centre, so mixed formants keep their set balance whatever their Q.</summary>
    public double UnitBand => _k * Band;

    public void Step(double input, double cutoffHz, double q)
    {
        double g = Math.Tan(Math.PI * Math.Min(cutoffHz, 0.49 * Synth.Rate) / Synth.Rate);
        double k = _k = 1 / q;
        double a1 = 1 / (1 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = input - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = input - k * v1 - v2;
    }
}
