/*
 * Answers text measurements from one FontMetrics per font path, built on first request and then
 * kept, while the drawing calls return without effect.
 */
using System.Numerics;

namespace Astrofall.Engine.Rendering;

/// <summary>Draws nothing but measures text with the font files' own glyph widths, as the window
/// would: for checking headless that texts fit their boxes.</summary>
public sealed class MeasuringRenderBackend : IRenderBackend
{
    /// <summary>
    /// Keyed by path, so Font objects with equal paths share one entry; paths differing only in
    /// case get separate ones.
    /// </summary>
    private readonly Dictionary<string, FontMetrics> m_metrics = new(StringComparer.Ordinal);

    public MeasuringRenderBackend(int targetWidth = 1080, int targetHeight = 1920)
    {
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
    }

    public int TargetWidth { get; }
    public int TargetHeight { get; }

    public FontMetrics MetricsOf(Font font)
    {
        // The entry is stored only after the constructor returns, so if it throws, the next call
        // tries again.
        if (!m_metrics.TryGetValue(font.Path, out var metrics)) m_metrics[font.Path] = metrics = new FontMetrics(font.Path);
        return metrics;
    }

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => MetricsOf(font).Measure(text, size);

    public void Clear(Color color) { }
    /// <summary>
    /// DrawTextureFlash has no override here: the interface's default body forwards to this empty
    /// method.
    /// </summary>
    public void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint) { }
    public void DrawQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color c0, Color c1, Color c2, Color c3) { }
    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color) { }
    public void SetClip(RectF? rectangle) { }
}
