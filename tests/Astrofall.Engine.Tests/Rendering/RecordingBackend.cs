/*
 * Stands in for a real render backend by appending clears, texture draws and quads to lists, in
 * call order, for tests to inspect. The lists grow across frames until Reset is called, so a test
 * wanting a single frame resets first. Text and clip calls leave no record. RaylibCorners uses no
 * instance state and turns one recorded texture draw into screen corners and texels.
 */
using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Tests.Rendering;

/// <summary>Keeps every draw call of a frame so tests can check what would reach the screen.</summary>
internal sealed class RecordingBackend : IRenderBackend
{
    public readonly record struct TextureDraw(Texture Texture, RectF Source, RectF Destination, Vector2 Origin, float Rotation, Color Tint);
    public readonly record struct QuadDraw(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Color C0, Color C1, Color C2, Color C3);

    public RecordingBackend(int width, int height)
    {
        TargetWidth = width;
        TargetHeight = height;
    }

    public int TargetWidth { get; }
    public int TargetHeight { get; }
    public List<Color> Clears { get; } = new();
    public List<TextureDraw> Textures { get; } = new();
    public List<QuadDraw> Quads { get; } = new();

    public void Reset()
    {
        Clears.Clear();
        Textures.Clear();
        Quads.Clear();
    }

    public void Clear(Color color) => Clears.Add(color);

    public void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint) =>
        Textures.Add(new TextureDraw(texture, source, destination, origin, rotation, tint));

    public void DrawQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color c0, Color c1, Color c2, Color c3) =>
        Quads.Add(new QuadDraw(p0, p1, p2, p3, c0, c1, c2, c3));

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color) { }

    /// <summary>
    /// A made-up but predictable size: each character is half the text size wide, so 4 characters
    /// at size 30 measure 60 by 30.
    /// </summary>
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(0.5f * size * text.Length, size);

    public void SetClip(RectF? rectangle) { }

    /// <summary>Where Raylib's DrawTexturePro puts the four corners of a recorded draw and which
    /// texel each shows (its own arithmetic, so the tests check what the window would show).</summary>
    public static (Vector2 Screen, Vector2 Texel)[] RaylibCorners(TextureDraw d)
    {
        var s = d.Source;
        bool flipX = s.Width < 0;
        float sx = s.X, sy = s.Y, sw = MathF.Abs(s.Width), sh = s.Height;
        // A negative height flips the picture vertically: with Y 0 and height -8, sy becomes 8, so
        // the top corners show texel row 8 and the bottom ones sy + sh = 0.
        if (sh < 0) sy -= sh;
        float w = d.Destination.Width, h = d.Destination.Height;
        float sin = MathF.Sin(d.Rotation * MathF.PI / 180f), cos = MathF.Cos(d.Rotation * MathF.PI / 180f);
        float dx = -d.Origin.X, dy = -d.Origin.Y, x = d.Destination.X, y = d.Destination.Y;
        // Turns an offset from the pivot by the rotation and adds the destination's position,
        // which is where the pivot lands. With y downward, 90 degrees takes the offset (-5, -10)
        // to (10, -5).
        Vector2 At(float ox, float oy) => new(x + ox * cos - oy * sin, y + ox * sin + oy * cos);
        // A negative width mirrors the picture by swapping the texel columns while the screen
        // corners stay: X 0 and width -8 give left 8 and right 0.
        float left = flipX ? sx + sw : sx, right = flipX ? sx : sx + sw;
        return new[]
        {
            (At(dx, dy), new Vector2(left, sy)),
            (At(dx, dy + h), new Vector2(left, sy + sh)),
            (At(dx + w, dy + h), new Vector2(right, sy + sh)),
            (At(dx + w, dy), new Vector2(right, sy)),
        };
    }
}
