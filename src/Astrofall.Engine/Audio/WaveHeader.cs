/*
 * Works out how long a WAV file lasts from its headers alone. Read checks the 12-byte opening,
 * then steps from chunk to chunk, taking the format from "fmt " and returning at "data"; Length
 * turns those numbers into seconds. A file that ends before both are found, or has them in the
 * other order, throws InvalidDataException.
 */
using System.Buffers.Binary;

namespace Astrofall.Engine.Audio;

/// <summary>The format and length of a RIFF/WAVE file, read from its chunks without the samples.</summary>
public readonly record struct WaveHeader(int SampleRate, int Channels, int BitsPerSample, int BlockAlign, long DataBytes)
{
    /// <summary>
    /// Whole sample frames over the rate: 88200 bytes at 2 bytes a frame and 44100 Hz give 1
    /// second. A zero rate or frame size gives 0 rather than a division by zero.
    /// </summary>
    public float Length => SampleRate > 0 && BlockAlign > 0 ? (float)((double)(DataBytes / BlockAlign) / SampleRate) : 0f;

    /// <summary>Walks the chunks (skipping any it does not know, such as LIST or fact) to "fmt " and "data".</summary>
    public static WaveHeader Read(Stream stream, string what)
    {
        Span<byte> head = stackalloc byte[12];
        if (!ReadExactly(stream, head) || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"'{what}' is not a WAV file.");

        int sampleRate = 0, channels = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> format = stackalloc byte[16];
        while (ReadExactly(stream, chunk))
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || !ReadExactly(stream, format)) break;
                channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
                sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(format[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(format[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
                haveFormat = true;
                // The chunk may be longer than the 16 bytes read: a size of 18 leaves 2 to skip,
                // and 17 leaves 1 plus the padding byte.
                Skip(stream, size - 16 + (size & 1));
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) break;
                // A writer that never finished leaves the size at 0 or 0xFFFFFFFF: trust the file instead.
                long available = stream.CanSeek ? stream.Length - stream.Position : size;
                // A size beyond the end of the file is cut to what is there: 1000 claimed with 600
                // left counts as 600.
                long bytes = size == 0 || size == uint.MaxValue ? available : Math.Min(size, available);
                return new WaveHeader(sampleRate, channels, bits, blockAlign, bytes);
            }
            else Skip(stream, size + (size & 1)); // chunks are padded to an even size
        }
        throw new InvalidDataException($"'{what}' has no {(haveFormat ? "data" : "fmt")} chunk.");
    }

    /// <summary>
    /// Turns the end of the stream, even partway through the buffer, into false, which ends the
    /// chunk walk.
    /// </summary>
    private static bool ReadExactly(Stream stream, Span<byte> buffer)
    {
        try
        {
            stream.ReadExactly(buffer);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }

    private static void Skip(Stream stream, long bytes)
    {
        // Seeking past the end need not fail here; the next read finds no bytes and ends the walk.
        if (stream.CanSeek) stream.Seek(bytes, SeekOrigin.Current);
        else
        {
            Span<byte> sink = stackalloc byte[256];
            while (bytes > 0)
            {
                int n = stream.Read(sink[..(int)Math.Min(bytes, sink.Length)]);
                if (n == 0) return;
                bytes -= n;
            }
        }
    }
}
