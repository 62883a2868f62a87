namespace Astrofall.Bake;

/// <summary>
/// Bakes the desktop icons the release archives carry, all from content/art/src/icon.svg: PNGs at
/// 256 and 512 px (the Linux desktop entry), an .ico for Windows (16 to 256 px, so the small
/// sizes Explorer and the task bar use are drawn, not shrunk) and an .icns for the macOS bundle.
/// Both containers simply wrap the PNGs, which every current version of either system reads.
/// </summary>
static class IconBaker
{
    private static readonly int[] Sizes = [256, 512];
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    public static void BakeAll(string root)
    {
        string svg = Path.Combine(root, "content", "art", "src", "icon.svg");
        string outDir = Path.Combine(root, "packaging", "icons");
        Directory.CreateDirectory(outDir);
        var pngs = new Dictionary<int, byte[]>();
        foreach (int size in Sizes)
        {
            ArtBaker.Render(svg, 1f, out int declared, out _);
            pngs[size] = ArtBaker.Render(svg, size / (float)declared, out _, out _);
            WriteIfChanged(Path.Combine(outDir, $"astrofall-{size}.png"), pngs[size]);
        }
        ArtBaker.Render(svg, 1f, out int side, out _);
        var icoPngs = IcoSizes.Select(size => pngs.TryGetValue(size, out var png) ? png : ArtBaker.Render(svg, size / (float)side, out _, out _)).ToArray();
        WriteIfChanged(Path.Combine(outDir, "astrofall.ico"), Ico(IcoSizes, icoPngs));
        WriteIfChanged(Path.Combine(outDir, "astrofall.icns"), Icns(pngs[256], pngs[512]));
        Console.WriteLine($"icons: baked {Sizes.Length} sizes, .ico and .icns into {outDir}");
    }

    /// <summary>An .ico holding one square PNG per size (width and height bytes 0 mean 256).</summary>
    public static byte[] Ico(int[] sizes, byte[][] pngs)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Length); // reserved, type icon, count
        uint offset = (uint)(6 + 16 * sizes.Length);
        for (int i = 0; i < sizes.Length; i++)
        {
            byte side = (byte)(sizes[i] >= 256 ? 0 : sizes[i]);
            w.Write(side); w.Write(side); w.Write((byte)0); w.Write((byte)0); // width, height, no palette
            w.Write((ushort)1); w.Write((ushort)32);                             // planes, bits per pixel
            w.Write((uint)pngs[i].Length); w.Write(offset);
            offset += (uint)pngs[i].Length;
        }
        foreach (var png in pngs) w.Write(png);
        return ms.ToArray();
    }

    /// <summary>An .icns with the 256 px (ic08) and 512 px (ic09) PNGs; every length is big-endian.</summary>
    public static byte[] Icns(byte[] png256, byte[] png512)
    {
        using var ms = new MemoryStream();
        void Chunk(string type, byte[] data)
        {
            ms.Write(System.Text.Encoding.ASCII.GetBytes(type));
            WriteBigEndian(ms, (uint)(8 + data.Length));
            ms.Write(data);
        }
        ms.Write("icns"u8);
        WriteBigEndian(ms, (uint)(8 + 8 + png256.Length + 8 + png512.Length));
        Chunk("ic08", png256);
        Chunk("ic09", png512);
        return ms.ToArray();
    }

    private static void WriteBigEndian(Stream s, uint value)
    {
        Span<byte> b = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b, value);
        s.Write(b);
    }

    private static void WriteIfChanged(string path, byte[] bytes)
    {
        if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) File.WriteAllBytes(path, bytes);
    }
}
