namespace Astrofall.Engine.Audio;

/// <summary>
/// Loudness of a mono clip as broadcast meters read it (ITU-R BS.1770): the signal is K-weighted
/// (a high shelf for the head's effect, a low cut for what the ear barely hears), its mean square is
/// taken over 400 ms blocks every 100 ms, blocks below -70 LUFS and then those 10 LU under the
/// loudness of the rest are dropped, and what is left is averaged. A clip shorter than one block is
/// measured over its own length. The one channel counts with weight 1, as a front channel of a
/// stereo pair does, so a 1 kHz sine peaking at -20 dBFS reads -23 LUFS.
/// </summary>
public static class Loudness
{
    /// <summary>The reading of silence (or of a clip every block of which is under the absolute gate).</summary>
    public const double Silent = double.NegativeInfinity;

    private const double BlockSeconds = 0.4, StepSeconds = 0.1;
    private const double AbsoluteGate = -70, RelativeGate = -10;
    private const double Offset = -0.691; // puts a 997 Hz sine's K-weighted reading on its level
    private const int Oversampling = 4, TapsPerPhase = 12;

    /// <summary>Integrated loudness in LUFS of <paramref name="samples"/> at <paramref name="sampleRate"/>.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (samples.Length == 0) return Silent;
        var squares = KWeightedSquares(samples, sampleRate);

        int block = (int)Math.Round(BlockSeconds * sampleRate);
        if (squares.Length <= block)
            return LoudnessOf(Mean(squares, 0, squares.Length)) is var whole && whole > AbsoluteGate ? whole : Silent;

        int step = (int)Math.Round(StepSeconds * sampleRate);
        var blocks = new List<double>();
        for (int start = 0; start + block <= squares.Length; start += step)
            blocks.Add(Mean(squares, start, block));

        double relative = GatedLoudness(blocks, AbsoluteGate);
        if (double.IsNegativeInfinity(relative)) return Silent;
        return GatedLoudness(blocks, Math.Max(AbsoluteGate, relative + RelativeGate));
    }

    /// <summary>The highest level the signal reaches between its samples as well as on them, in dBFS:
    /// the clip read four times as finely through a windowed-sinc interpolator (what a resampler or a
    /// converter will rebuild), so a peak that falls between two samples is not missed.</summary>
    public static double TruePeak(ReadOnlySpan<float> samples)
    {
        var kernel = InterpolationKernel();
        double peak = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(samples[i]));
            for (int phase = 1; phase < Oversampling; phase++)
            {
                double sum = 0;
                for (int t = -TapsPerPhase + 1; t <= TapsPerPhase; t++)
                {
                    int index = i + t;
                    if ((uint)index < (uint)samples.Length)
                        sum += samples[index] * kernel[phase, t + TapsPerPhase - 1];
                }
                peak = Math.Max(peak, Math.Abs(sum));
            }
        }
        return peak > 0 ? 20 * Math.Log10(peak) : Silent;
    }

    /// <summary>The clip as a player hears it at <paramref name="pitch"/>: read faster (or slower) by
    /// linear interpolation, as the audio device's resampler plays a retuned channel.</summary>
    public static float[] Retuned(ReadOnlySpan<float> samples, double pitch)
    {
        if (pitch <= 0) throw new ArgumentOutOfRangeException(nameof(pitch), pitch, "a pitch above zero");
        int length = (int)Math.Floor((samples.Length - 1) / pitch) + 1;
        var output = new float[length];
        for (int i = 0; i < length; i++)
        {
            double at = i * pitch;
            int left = (int)at;
            double t = at - left;
            float next = left + 1 < samples.Length ? samples[left + 1] : samples[left];
            output[i] = (float)(samples[left] + (next - samples[left]) * t);
        }
        return output;
    }

    private static double GatedLoudness(List<double> blocks, double gate)
    {
        double sum = 0;
        int count = 0;
        foreach (double z in blocks)
        {
            if (LoudnessOf(z) <= gate) continue;
            sum += z;
            count++;
        }
        return count == 0 ? Silent : LoudnessOf(sum / count);
    }

    private static double LoudnessOf(double meanSquare) => meanSquare > 0 ? Offset + 10 * Math.Log10(meanSquare) : Silent;

    private static double Mean(double[] values, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += values[i];
        return sum / count;
    }

    // The two biquads of the weighting, designed for the clip's own rate from the analogue
    // prototype's corner, gain and Q (so 44.1 kHz and 22.05 kHz clips are weighted alike).
    private static double[] KWeightedSquares(ReadOnlySpan<float> samples, int sampleRate)
    {
        const double ShelfHz = 1681.974450955533, ShelfGainDb = 3.999843853973347, ShelfQ = 0.7071752369554196;
        const double CutHz = 38.13547087602444, CutQ = 0.5003270373238773;

        double k = Math.Tan(Math.PI * ShelfHz / sampleRate);
        double vh = Math.Pow(10, ShelfGainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / ShelfQ + k * k;
        var shelf = new Biquad(
            (vh + vb * k / ShelfQ + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / ShelfQ + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / ShelfQ + k * k) / a0);

        k = Math.Tan(Math.PI * CutHz / sampleRate);
        a0 = 1 + k / CutQ + k * k;
        var cut = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / CutQ + k * k) / a0);

        var squares = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            double y = cut.Next(shelf.Next(samples[i]));
            squares[i] = y * y;
        }
        return squares;
    }

    private static double[,] InterpolationKernel()
    {
        var kernel = new double[Oversampling, 2 * TapsPerPhase];
        for (int phase = 0; phase < Oversampling; phase++)
            for (int t = -TapsPerPhase + 1; t <= TapsPerPhase; t++)
            {
                // Output at i + phase/4 from input i + t: distance in input samples.
                double x = t - (double)phase / Oversampling;
                double sinc = x == 0 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double window = 0.5 + 0.5 * Math.Cos(Math.PI * x / TapsPerPhase); // Hann over the taps
                kernel[phase, t + TapsPerPhase - 1] = sinc * window;
            }
        return kernel;
    }

    private struct Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double m_x1, m_x2, m_y1, m_y2;

        public double Next(double x)
        {
            double y = b0 * x + b1 * m_x1 + b2 * m_x2 - a1 * m_y1 - a2 * m_y2;
            m_x2 = m_x1; m_x1 = x;
            m_y2 = m_y1; m_y1 = y;
            return y;
        }
    }
}
