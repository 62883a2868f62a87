/*
 * Turns an array of float samples into a complete file in one forward pass: the sizes in the
 * 44-byte header are computed from the sample count first, so nothing is patched afterwards.
 */
namespace Astrofall.Bake;

/// <summary>Writes 16-bit PCM mono RIFF/WAVE files; hand-rolled so the bytes depend only on the samples.</summary>
static class WavWriter
{
    public static void Write(string path, float[] samples, int sampleRate)
    {
        const short channels = 1;
        const short bitsPerSample = 16;
        const short blockAlign = channels * bitsPerSample / 8;
        int dataBytes = samples.Length * blockAlign;

        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // Counts the bytes after this field, so 100 samples give 36 + 200 = 236.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1); // PCM
        writer.Write(channels);
        writer.Write(sampleRate);
        writer.Write(sampleRate * blockAlign);
        writer.Write(blockAlign);
        writer.Write(bitsPerSample);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        // Samples beyond ±1.0 clip at ±32767; without the clamp the cast to short could wrap a
        // loud peak to the opposite sign.
        foreach (float sample in samples)
            writer.Write((short)Math.Clamp(Math.Round(sample * 32767.0), -32767, 32767));
    }
}
