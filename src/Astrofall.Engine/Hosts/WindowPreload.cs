using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Hosts;

/// <summary>
/// The pictures and font sizes the first frame will draw, named while the window opens (by the
/// work of <see cref="WindowHostOptions.WhileOpening"/>, on a worker thread): the host reads the
/// pictures from disk and rasterises the font atlases on that thread too, so the first frame only
/// hands them to the GPU.
/// </summary>
public sealed class WindowPreload
{
    private readonly HashSet<Texture> m_textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> m_order = new();
    private readonly List<(Font Font, int Bucket)> m_fonts = new();

    /// <summary>The pictures asked for so far, in the order first asked.</summary>
    public IReadOnlyCollection<Texture> Textures => m_order;

    /// <summary>Reads <paramref name="texture"/> ahead (only pictures that come from a file are read).</summary>
    public void Add(Texture texture)
    {
        if (texture.Path != null && m_textures.Add(texture)) m_order.Add(texture);
    }

    /// <summary>The font atlases asked for so far (a font and its size bucket), in the order first asked.</summary>
    internal IReadOnlyList<(Font Font, int Bucket)> Fonts => m_fonts;

    /// <summary>Rasterises ahead the atlas <paramref name="font"/> is drawn from at <paramref name="size"/> pixels.</summary>
    public void Add(Font font, float size)
    {
        var entry = (font, RaylibBackend.SizeBucketIndex(size));
        foreach (var known in m_fonts)
            if (ReferenceEquals(known.Font, font) && known.Bucket == entry.Item2) return;
        m_fonts.Add(entry);
    }

    /// <summary>A backend that draws nothing and asks for every picture and font size drawn through
    /// it: a frame drawn into it names what a window would upload.</summary>
    public IRenderBackend Recorder(int targetWidth, int targetHeight) => new RecordingBackend(this, targetWidth, targetHeight);

    private sealed class RecordingBackend(WindowPreload preload, int targetWidth, int targetHeight) : IRenderBackend
    {
        private readonly NullRenderBackend m_measure = new(targetWidth, targetHeight);

        public int TargetWidth => targetWidth;
        public int TargetHeight => targetHeight;
        public void Clear(Color color) { }
        public void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint) => preload.Add(texture);
        public void DrawQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color c0, Color c1, Color c2, Color c3) { }
        public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color) => preload.Add(font, size);
        public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => m_measure.MeasureText(font, text, size);
        public void SetClip(RectF? rectangle) { }
    }
}
