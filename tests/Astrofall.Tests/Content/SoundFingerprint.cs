using System.Numerics;

namespace Astrofall.Tests.Content;

/// <summary>
/// A coarse fingerprint of a sound: the share of its energy in each octave band (below 125 Hz,
/// 125-250, ... 8 kHz and up) and in each quarter of its length. Two clips that share both
/// colour and shape (a struck decay, a swell, a held tone) would be heard as the same sound.
/// </summary>
sealed record SoundFingerprint(double[] Bands, double[] Quarters)
{
    const int FrameSize = 2048;
    static readonly double[] UpperEdgesHz = [125, 250, 500, 1000, 2000, 4000, 8000, double.MaxValue];

    public static SoundFingerprint Of(PcmWave wave) => new(Normalised(BandEnergies(wave)), Normalised(QuarterEnergies(wave)));

    /// <summary>Sum of absolute differences of the shares: 0 for identical fingerprints, 4 for nothing in common.</summary>
    public double DistanceTo(SoundFingerprint other) => L1(Bands, other.Bands) + L1(Quarters, other.Quarters);

    static double L1(double[] a, double[] b) => a.Zip(b, (x, y) => Math.Abs(x - y)).Sum();

    static double[] Normalised(double[] energies)
    {
        double total = energies.Sum();
        return energies.Select(e => e / total).ToArray();
    }

    static double[] QuarterEnergies(PcmWave wave)
    {
        var energy = new double[4];
        for (int i = 0; i < wave.Samples.Length; i++)
            energy[4 * i / wave.Samples.Length] += (double)wave.Samples[i] * wave.Samples[i];
        return energy;
    }

    static double[] BandEnergies(PcmWave wave)
    {
        var energy = new double[UpperEdgesHz.Length];
        var frame = new Complex[FrameSize];
        for (int start = 0; start < wave.Samples.Length; start += FrameSize / 2)
        {
            for (int i = 0; i < FrameSize; i++)
            {
                int at = start + i;
                double sample = at < wave.Samples.Length ? wave.Samples[at] / 32768.0 : 0;
                frame[i] = sample * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / FrameSize));
            }
            Fft(frame);
            for (int bin = 1; bin < FrameSize / 2; bin++)
            {
                double hz = (double)bin * wave.SampleRate / FrameSize;
                int band = 0;
                while (hz >= UpperEdgesHz[band]) band++;
                energy[band] += frame[bin].Magnitude * frame[bin].Magnitude;
            }
        }
        return energy;
    }

    // In-place iterative radix-2 transform; the frame size is a power of two.
    static void Fft(Complex[] data)
    {
        int n = data.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j |= bit;
            if (i < j) (data[i], data[j]) = (data[j], data[i]);
        }
        for (int length = 2; length <= n; length <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / length);
            for (int i = 0; i < n; i += length)
            {
                Complex w = 1;
                for (int k = 0; k < length / 2; k++)
                {
                    Complex even = data[i + k], odd = data[i + k + length / 2] * w;
                    data[i + k] = even + odd;
                    data[i + k + length / 2] = even - odd;
                    w *= step;
                }
            }
        }
    }
}
