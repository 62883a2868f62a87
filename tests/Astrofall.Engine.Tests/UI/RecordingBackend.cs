/*
 * Stands in for a real renderer by storing each draw call in a list per kind, so tests can inspect
 * positions, sizes and colours. Counters for draws and measurements run whether or not calls are
 * stored. Call Reset before each frame, or the lists and counters carry over from the last one.
 */
using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Tests.UI;

/// <summary>Records what the canvas draws. Text measures half its size per character and one
/// size per line, so layouts are easy to work out by hand.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    public readonly record struct TextureCall(Texture Texture, RectF Source, RectF Destination, Vector2 Origin, float Rotation, Color Tint);
    public readonly record struct QuadCall(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Color Color);
    public readonly record struct TextCall(Font Font, string Text, Vector2 Position, float Size, Color Color);

    public RecordingBackend(int width, int height)
    {
        TargetWidth = width;
        TargetHeight = height;
    }

    public int TargetWidth { get; set; }
    public int TargetHeight { get; set; }

    /// <summary>Off: calls are only counted (for allocation checks).</summary>
    public bool Recording { get; set; } = true;
    public int DrawCalls { get; private set; }
    public int MeasureCalls { get; private set; }

    public List<TextureCall> Textures { get; } = new();
    public List<QuadCall> Quads { get; } = new();
    public List<TextCall> Texts { get; } = new();

    public void Clear(Color color) { }

    public void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint)
    {
        DrawCalls++;
        if (Recording) Textures.Add(new TextureCall(texture, source, destination, origin, rotation, tint));
    }

    public void DrawQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color c0, Color c1, Color c2, Color c3)
    {
        DrawCalls++;
        // Only the first corner's colour is kept, so a test cannot see a gradient across the quad.
        if (Recording) Quads.Add(new QuadCall(p0, p1, p2, p3, c0));
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        DrawCalls++;
        // A span cannot be kept in a list, so the text is copied to a string. That allocates,
        // which is why allocation checks turn Recording off.
        if (Recording) Texts.Add(new TextCall(font, text.ToString(), position, size, color));
    }

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size)
    {
        MeasureCalls++;
        // "ab" at size 40 gives 2 x 40 x 0.5 = 40 wide and 40 high.
        return new Vector2(text.Length * size * 0.5f, size);
    }

    public void SetClip(RectF? rectangle) { }

    /// <summary>
    /// Leaves Recording and the target size as they are, so a test can turn recording off once for
    /// several frames.
    /// </summary>
    public void Reset()
    {
        Textures.Clear();
        Quads.Clear();
        Texts.Clear();
        DrawCalls = 0;
        MeasureCalls = 0;
    }
}
