using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Astrofall.Engine.Tests.Audio;

namespace Astrofall.Engine.Tests.Content;

/// <summary>A content folder in the temp directory with one sprite, clip, font and JSON file, and a
/// secret file beside it that no name may reach.</summary>
internal sealed class TempContent : IDisposable
{
    public readonly string Base = Path.Combine(Path.GetTempPath(), "astrofall-content-" + Guid.NewGuid().ToString("N"));
    public string Root => Path.Combine(Base, "content");
    public string Secret => Path.Combine(Base, "secret.png");

    public TempContent()
    {
        Directory.CreateDirectory(Path.Combine(Root, "art", "ui"));
        Directory.CreateDirectory(Path.Combine(Root, "sounds"));
        Directory.CreateDirectory(Path.Combine(Root, "fonts"));
        Directory.CreateDirectory(Path.Combine(Root, "ramps"));
        WritePng(Path.Combine(Root, "art", "star.png"), 50, 80);
        WritePng(Path.Combine(Root, "art", "ui", "button.png"), 20, 10);
        WritePng(Secret, 1, 1);
        TestWave.Write(Path.Combine(Root, "sounds", "ting.wav"), 0.5f);
        // Only the TrueType tag up front: the catalogue checks no more than that.
        File.WriteAllBytes(Path.Combine(Root, "fonts", "body.ttf"), [0, 1, 0, 0, .. "not really a font"u8]);
        File.WriteAllText(Path.Combine(Root, "ramps", "ramp_00.json"), "{\"points\":[]}");
    }

    /// <summary>A real (transparent) PNG: signature, IHDR, one zlib IDAT, IEND.</summary>
    public static void WritePng(string path, int width, int height)
    {
        using var file = File.Create(path);
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);
        using var pixels = new MemoryStream();
        using (var z = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(new byte[height * (1 + width * 4)]); // filter byte 0 and zeros on each row
        Chunk(file, "IDAT", pixels.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        s.Write(length);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        s.Write(crc);
    }

    private static uint Crc32(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    public void Dispose()
    {
        try { Directory.Delete(Base, recursive: true); } catch (IOException) { }
    }
}
