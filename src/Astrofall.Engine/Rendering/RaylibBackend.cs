using System.Numerics;
using Raylib_cs;
using RayColor = Raylib_cs.Color;
using RayFont = Raylib_cs.Font;
using Color = Astrofall.Engine.Mathematics.Color;

namespace Astrofall.Engine.Rendering;

/// <summary>
/// Draws through Raylib into whatever target is bound (the window host binds its render texture).
/// Textures go to the GPU on first use (from their file, else from their pixels) with bilinear
/// filtering; each font is rasterised once per size bucket with Latin-1 and the common marks, and
/// drawn a character at a time so no string is built per frame. Needs an open window.
/// </summary>
public sealed unsafe class RaylibBackend : IRenderBackend, IDisposable
{
    // A size is drawn from the smallest bucket at least as large, so text stays sharp and an
    // animated size loads at most a handful of atlases.
    private static readonly int[] s_sizeBuckets = { 16, 24, 32, 48, 64, 96, 128, 192, 256 };

    /// <summary>The atlas size a text of <paramref name="size"/> pixels is drawn from.</summary>
    internal static int SizeBucketIndex(float size)
    {
        int bucket = 0;
        while (bucket < s_sizeBuckets.Length - 1 && s_sizeBuckets[bucket] < size) bucket++;
        return bucket;
    }

    internal static int SizeBucket(int index) => s_sizeBuckets[index];

    internal static int SizeBucketCount => s_sizeBuckets.Length;

    // Turns a texture's colours towards white by "flash", keeping its alpha: a hit flash.
    private const string FLASH_FRAGMENT_SHADER = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float flash;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(texel.rgb, vec3(1.0), flash), texel.a);
        }
        """;

    private Shader m_flashShader;
    private int m_flashLocation = -1;
    private bool m_flashShaderTried;

    private readonly List<Texture> m_uploaded = new();
    private readonly List<Font> m_fonts = new();
    private bool m_clipped;

    public RaylibBackend(int targetWidth, int targetHeight)
    {
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
    }

    public int TargetWidth { get; internal set; }
    public int TargetHeight { get; internal set; }
    /// <summary>Pixels of the bound target per emulated-screen pixel (the host scales the drawing).</summary>
    internal float PixelScale { get; set; } = 1f;
    /// <summary>Where the emulated screen's top-left lies in the bound target (the host moves the drawing).</summary>
    internal Vector2 PixelOffset { get; set; }
    /// <summary>The part of the bound target drawing is held to, in its pixels (null: all of it):
    /// the screen's place in the window when the host draws straight into the window.</summary>
    internal RectF? Bounds { get; set; }

    public void Clear(Color color) => Raylib.ClearBackground(ToRay(color));

    public void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint)
    {
        var gpu = texture.BackendHandle is Texture2D t ? t : Upload(texture);
        Raylib.DrawTexturePro(gpu, new Rectangle(source.X, source.Y, source.Width, source.Height),
            new Rectangle(destination.X, destination.Y, destination.Width, destination.Height), origin, rotation, ToRay(tint));
    }

    public void DrawTextureFlash(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint, float flash)
    {
        if (!FlashShaderReady())
        {
            DrawTexture(texture, source, destination, origin, rotation, tint);
            return;
        }
        Raylib.BeginShaderMode(m_flashShader);
        Raylib.SetShaderValue(m_flashShader, m_flashLocation, flash, ShaderUniformDataType.Float);
        DrawTexture(texture, source, destination, origin, rotation, tint);
        Raylib.EndShaderMode();
    }

    // Compiled on first use; a driver that refuses it gets the plain picture, never a crash.
    private bool FlashShaderReady()
    {
        if (!m_flashShaderTried)
        {
            m_flashShaderTried = true;
            byte[] code = System.Text.Encoding.UTF8.GetBytes(FLASH_FRAGMENT_SHADER + "\0");
            fixed (byte* fs = code) m_flashShader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
            if (Raylib.IsShaderValid(m_flashShader)) m_flashLocation = Raylib.GetShaderLocation(m_flashShader, "flash");
        }
        return m_flashLocation >= 0;
    }

    public void DrawQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color c0, Color c1, Color c2, Color c3)
    {
        // Raylib culls back faces: feed the corners in the winding its own gradient rectangle uses.
        float area = Cross(p0, p1) + Cross(p1, p2) + Cross(p2, p3) + Cross(p3, p0);
        if (area > 0f)
        {
            (p1, p3) = (p3, p1);
            (c1, c3) = (c3, c1);
        }
        Rlgl.CheckRenderBatchLimit(4);
        var shapes = Raylib.GetShapesTexture();
        var rect = Raylib.GetShapesTextureRectangle();
        float u0 = rect.X / shapes.Width, v0 = rect.Y / shapes.Height;
        float u1 = (rect.X + rect.Width) / shapes.Width, v1 = (rect.Y + rect.Height) / shapes.Height;
        Rlgl.SetTexture(shapes.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Normal3f(0f, 0f, 1f);
        Vertex(p0, c0, u0, v0);
        Vertex(p1, c1, u0, v1);
        Vertex(p2, c2, u1, v1);
        Vertex(p3, c3, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - b.X * a.Y;

    private static void Vertex(Vector2 p, Color c, float u, float v)
    {
        var rc = ToRay(c);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        var f = FontFor(font, size);
        float scale = size / f.BaseSize;
        var tint = ToRay(color);
        var pen = position;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            int glyph = Raylib.GetGlyphIndex(f, codepoint);
            if (codepoint != ' ' && codepoint != '\t') Raylib.DrawTextCodepoint(f, codepoint, pen, size, tint);
            pen.X += Advance(f, glyph) * scale;
        }
    }

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size)
    {
        var f = FontFor(font, size);
        float width = 0f;
        for (int i = 0; i < text.Length; i++) width += Advance(f, Raylib.GetGlyphIndex(f, text[i]));
        return new Vector2(width * size / f.BaseSize, size);
    }

    private static float Advance(RayFont f, int glyph)
    {
        int advance = f.Glyphs[glyph].AdvanceX;
        return advance != 0 ? advance : f.Recs[glyph].Width;
    }

    public void SetClip(RectF? rectangle)
    {
        if (m_clipped) Raylib.EndScissorMode();
        RectF? clip = null;
        if (rectangle is RectF r)
        {
            float k = PixelScale;
            clip = new RectF(PixelOffset.X + r.X * k, PixelOffset.Y + r.Y * k, r.Width * k, r.Height * k);
        }
        if (Bounds is RectF bounds) clip = clip is RectF c ? Intersection(c, bounds) : bounds;
        m_clipped = clip.HasValue;
        if (clip is not RectF area) return;
        int x = (int)MathF.Floor(area.X), y = (int)MathF.Floor(area.Y);
        Raylib.BeginScissorMode(x, y, Math.Max(0, (int)MathF.Ceiling(area.X + area.Width) - x), Math.Max(0, (int)MathF.Ceiling(area.Y + area.Height) - y));
    }

    private static RectF Intersection(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>Ends a clip left open by a pass, and the bounds' own (the host calls this after each frame).</summary>
    internal void ResetClip()
    {
        if (m_clipped) Raylib.EndScissorMode();
        m_clipped = false;
    }

    private Texture2D Upload(Texture texture)
    {
        Texture2D gpu;
        if (Storage.SafeFile.CanRead(texture.Path, Storage.FileKind.Picture)) gpu = Raylib.LoadTexture(texture.Path);
        else
        {
            fixed (byte* pixels = texture.Rgba)
            {
                var image = new Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = Raylib.LoadTextureFromImage(image);
            }
        }
        return Keep(texture, gpu);
    }

    /// <summary>Uploads <paramref name="texture"/> from <paramref name="image"/>, its file already
    /// read (on another thread, say), and frees the image.</summary>
    internal void Adopt(Texture texture, Image image)
    {
        try
        {
            if (texture.BackendHandle is not Texture2D) Keep(texture, Raylib.LoadTextureFromImage(image));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private Texture2D Keep(Texture texture, Texture2D gpu)
    {
        if (!Raylib.IsTextureValid(gpu)) throw new InvalidOperationException($"Texture '{texture.Name}' could not be uploaded to the GPU.");
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        // Clamped, or bilinear sampling at one edge blends in the opposite edge's pixels.
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        texture.BackendHandle = gpu;
        m_uploaded.Add(texture);
        return gpu;
    }

    internal RayFont FontFor(Font font, float size)
    {
        var atlases = AtlasesOf(font);
        int bucket = SizeBucketIndex(size);
        if (atlases[bucket] is RayFont loaded) return loaded;
        var f = Raylib.LoadFontEx(font.Path, s_sizeBuckets[bucket], FontCodepoints.All, FontCodepoints.All.Length);
        // A missing or broken file falls back to Raylib's own font (ASCII only) rather than crash.
        if (!Raylib.IsFontValid(f) || f.Texture.Id == Raylib.GetFontDefault().Texture.Id) f = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        atlases[bucket] = f;
        return f;
    }

    private RayFont?[] AtlasesOf(Font font)
    {
        if (font.BackendHandle is not RayFont?[] atlases)
        {
            atlases = new RayFont?[s_sizeBuckets.Length];
            font.BackendHandle = atlases;
            m_fonts.Add(font);
        }
        return atlases;
    }

    // Raylib's own padding around each glyph of a font atlas.
    private const int GlyphPadding = 4;

    /// <summary>A font's atlas for one size bucket rasterised on the CPU, as <c>LoadFontEx</c> does
    /// before its upload: needs no window, so any thread may make it; <see cref="Adopt(Font, FontAtlas)"/>
    /// puts it on the GPU.</summary>
    internal sealed class FontAtlas
    {
        internal int Bucket;
        internal RayFont Font;
        internal Image Picture;

        /// <summary>Frees what an atlas never adopted holds.</summary>
        internal void Free()
        {
            Raylib.UnloadImage(Picture);
            Raylib.UnloadFontData(Font.Glyphs, Font.GlyphCount);
            Raylib.MemFree(Font.Recs);
        }
    }

    /// <summary>The atlas <see cref="FontFor"/> would load for <paramref name="font"/> at the size
    /// bucket <paramref name="bucket"/>; null when the file cannot be read or rasterised (the
    /// first use then falls back as ever).</summary>
    internal static FontAtlas? Rasterise(Font font, int bucket)
    {
        byte[] data;
        try
        {
            data = Storage.SafeFile.ReadAllBytes(font.Path, Storage.FileKind.Font);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        int size = s_sizeBuckets[bucket], count = FontCodepoints.All.Length;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* codepoints = FontCodepoints.All)
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, codepoints, count, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var picture = Raylib.GenImageFontAtlas(glyphs, &recs, count, size, GlyphPadding, 0);
        // Each glyph keeps its own picture cut from the atlas, as the library's loader leaves it.
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(picture, recs[i]);
        }
        var f = new RayFont { BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        return new FontAtlas { Bucket = bucket, Font = f, Picture = picture };
    }

    /// <summary>Uploads an atlas rasterised ahead (on another thread, say) for <paramref name="font"/>.</summary>
    internal void Adopt(Font font, FontAtlas atlas)
    {
        var atlases = AtlasesOf(font);
        if (atlases[atlas.Bucket] != null)
        {
            atlas.Free();
            return;
        }
        var f = atlas.Font;
        f.Texture = Raylib.LoadTextureFromImage(atlas.Picture);
        if (!Raylib.IsTextureValid(f.Texture))
        {
            // Left to the first use, which loads it as ever (or falls back to the library's font).
            atlas.Free();
            return;
        }
        Raylib.UnloadImage(atlas.Picture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        atlases[atlas.Bucket] = f;
    }

    /// <summary>Frees every texture and font atlas this backend put on the GPU.</summary>
    public void Dispose()
    {
        if (m_flashShaderTried && Raylib.IsShaderValid(m_flashShader)) Raylib.UnloadShader(m_flashShader);
        m_flashShaderTried = false;
        m_flashLocation = -1;
        for (int i = 0; i < m_uploaded.Count; i++)
        {
            if (m_uploaded[i].BackendHandle is Texture2D t) Raylib.UnloadTexture(t);
            m_uploaded[i].BackendHandle = null;
        }
        m_uploaded.Clear();
        uint defaultId = Raylib.GetFontDefault().Texture.Id;
        for (int i = 0; i < m_fonts.Count; i++)
        {
            if (m_fonts[i].BackendHandle is RayFont?[] atlases)
                foreach (var atlas in atlases)
                    if (atlas is RayFont f && f.Texture.Id != defaultId) Raylib.UnloadFont(f);
            m_fonts[i].BackendHandle = null;
        }
        m_fonts.Clear();
    }

    internal static RayColor ToRay(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
