using System.Numerics;
using Raylib_cs;

namespace Astrofall.Engine.Rendering;

/// <summary>
/// The advance widths of a font file's glyphs, read the way the window's drawing reads them (same
/// atlas sizes, same characters) but without a window or GPU, so text can be measured headless
/// exactly as it will be drawn. <see cref="HasGlyph"/> tells whether the file draws a character.
/// </summary>
public sealed unsafe class FontMetrics
{
    private readonly string m_path;
    private readonly Dictionary<int, int>?[] m_advances = new Dictionary<int, int>?[RaylibBackend.SizeBucketCount];

    public FontMetrics(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException($"font '{path}' not found", path);
        m_path = path;
    }

    /// <summary>Width and line height of one line of text at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        int bucket = RaylibBackend.SizeBucketIndex(size);
        var advances = AdvancesAt(bucket);
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
            width += advances.TryGetValue(text[i], out int advance) ? advance : advances['?'];
        return new Vector2(width * size / RaylibBackend.SizeBucket(bucket), size);
    }

    /// <summary>True when <paramref name="c"/> is in the atlas and the file has a glyph for it.</summary>
    public bool HasGlyph(char c) => AdvancesAt(RaylibBackend.SizeBucketIndex(64)).TryGetValue(c, out int advance) && advance > 0;

    private Dictionary<int, int> AdvancesAt(int bucket)
    {
        if (m_advances[bucket] is { } known) return known;
        byte[] file = Storage.SafeFile.ReadAllBytes(m_path, Storage.FileKind.Font);
        int[] codepoints = FontCodepoints.All;
        var advances = new Dictionary<int, int>(codepoints.Length);
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            GlyphInfo* glyphs = Raylib.LoadFontData(data, file.Length, RaylibBackend.SizeBucket(bucket), points, codepoints.Length, FontType.Default);
            if (glyphs == null) throw new InvalidDataException($"font '{m_path}' could not be read");
            // A glyph the file lacks comes back empty: no advance, so it would draw as nothing.
            for (int i = 0; i < codepoints.Length; i++)
                advances[codepoints[i]] = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width;
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return m_advances[bucket] = advances;
    }
}
