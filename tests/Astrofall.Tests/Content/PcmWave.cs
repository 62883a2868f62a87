/*
 * Walks the chunks of a RIFF/WAVE file from the start. Read checks both tags, keeps the fields of
 * the "fmt " chunk, skips chunks it has no use for and returns as soon as it has read the "data"
 * chunk. The format fields therefore stay zero unless "fmt " comes before "data".
 */
namespace Astrofall.Tests.Content;

/// <summary>The header fields and samples of a PCM WAV file, read with just enough parsing to check the baked sounds.</summary>
sealed record PcmWave(short Format, short Channels, int SampleRate, short BitsPerSample, short[] Samples)
{
    /// <summary>
    /// Divides by the rate alone, which gives playing time for one channel: 22050 samples at 44100
    /// Hz are 0.5 s.
    /// </summary>
    public double Seconds => (double)Samples.Length / SampleRate;

    public static PcmWave Read(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        Expect(reader, "RIFF");
        reader.ReadInt32();
        Expect(reader, "WAVE");
        short format = 0, channels = 0, bits = 0;
        int rate = 0;
        while (reader.BaseStream.Position < reader.BaseStream.Length)
        {
            string id = new(reader.ReadChars(4));
            int size = reader.ReadInt32();
            // RIFF pads odd-sized chunks to an even length, so a size of 5 moves on by 6 bytes.
            long next = reader.BaseStream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                format = reader.ReadInt16();
                channels = reader.ReadInt16();
                rate = reader.ReadInt32();
                reader.ReadInt32();
                reader.ReadInt16();
                bits = reader.ReadInt16();
            }
            else if (id == "data")
            {
                var samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = reader.ReadInt16();
                return new PcmWave(format, channels, rate, bits, samples);
            }
            reader.BaseStream.Position = next;
        }
        throw new InvalidDataException($"{path} has no data chunk.");
    }

    static void Expect(BinaryReader reader, string tag)
    {
        string found = new(reader.ReadChars(4));
        if (found != tag) throw new InvalidDataException($"Expected '{tag}', found '{found}'.");
    }
}
