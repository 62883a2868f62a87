/*
 * Builds a WAV file in memory for the header and content tests. Bytes writes the chunks in order
 * and fills in the overall size last, once the length is known; Write converts seconds to sample
 * frames and saves the result.
 */
using System.Text;

namespace Astrofall.Engine.Tests.Audio;

/// <summary>Writes small PCM WAV files, optionally with extra chunks before and after the format.</summary>
internal static class TestWave
{
    public static byte[] Bytes(int sampleRate, int channels, int bitsPerSample, int frames, bool extraChunks = false)
    {
        using var memory = new MemoryStream();
        using var w = new BinaryWriter(memory, Encoding.ASCII);
        int blockAlign = channels * bitsPerSample / 8;
        int dataBytes = frames * blockAlign;
        // The u8 literal writes bare bytes; a string would get a length prefix.
        w.Write("RIFF"u8);
        w.Write(0); // patched below
        w.Write("WAVE"u8);
        if (extraChunks)
        {
            w.Write("JUNK"u8);
            w.Write(3); // odd size: one pad byte follows
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write("fmt "u8);
        w.Write(18); // with the cbSize field some writers add
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        // Bytes per second: 48000 Hz with 6-byte frames gives 288000.
        w.Write(sampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)bitsPerSample);
        w.Write((short)0);
        if (extraChunks)
        {
            w.Write("LIST"u8);
            w.Write(10);
            w.Write(Encoding.ASCII.GetBytes("INFOISFT\0\0"));
        }
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(new byte[dataBytes]);
        w.Flush();
        var bytes = memory.ToArray();
        // The RIFF size leaves out its own 8-byte header: 2000 data bytes without extra chunks
        // make a 2046-byte file and a size of 2038.
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    public static void Write(string path, float seconds, int sampleRate = 22050, int channels = 1, int bits = 16, bool extraChunks = false) =>
        File.WriteAllBytes(path, Bytes(sampleRate, channels, bits, (int)MathF.Round(seconds * sampleRate), extraChunks));
}
