/*
 * Walks a WAV file chunk by chunk, keeps the rate from the format chunk and returns at the data
 * chunk with its samples as floats.
 */
namespace Astrofall.Bake;

/// <summary>Reads back the 16-bit mono files <see cref="WavWriter"/> writes, for the mix report.</summary>
static class WavReader
{
    public static (float[] Samples, int Rate) Read(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        reader.ReadBytes(12); // RIFF, size, WAVE
        int rate = 0;
        while (reader.BaseStream.Position < reader.BaseStream.Length)
        {
            string id = new(reader.ReadChars(4));
            int size = reader.ReadInt32();
            if (id == "fmt ")
            {
                var fmt = reader.ReadBytes(size);
                // The rate follows the 2-byte format tag and 2-byte channel count, so this chunk
                // must come before the data.
                rate = BitConverter.ToInt32(fmt, 4);
            }
            else if (id == "data")
            {
                var samples = new float[size / 2];
                // 32767 becomes exactly 1.0.
                for (int i = 0; i < samples.Length; i++) samples[i] = reader.ReadInt16() / 32767f;
                return (samples, rate);
            }
            else reader.ReadBytes(size);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }
}
