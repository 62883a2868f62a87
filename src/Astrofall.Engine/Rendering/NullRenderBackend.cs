using System.Numerics;

namespace Astrofall.Engine.Rendering;

/// <summary>Draws nothing and counts the calls, so headless runs go through the drawing code.
/// Text is measured as if every character were half as wide as the size and the line as tall.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public NullRenderBackend(int targetWidth = 1080, int targetHeight = 1920)
    {
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
    }

    public int TargetWidth { get; set; }
    public int TargetHeight { get; set; }

    public int ClearCount { get; private set; }
    public int TextureDrawCount { get; private set; }
    public int QuadDrawCount { get; private set; }
    public int TextDrawCount { get; private set; }

    public void ResetCounts() => ClearCount = TextureDrawCount = QuadDrawCount = TextDrawCount = 0;

    public void Clear(Color color) => ClearCount++;

    public void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint) => TextureDrawCount++;

    public void DrawQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color c0, Color c1, Color c2, Color c3) => QuadDrawCount++;

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color) => TextDrawCount++;

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(0.5f * size * text.Length, size);

    public void SetClip(RectF? rectangle) { }
}
