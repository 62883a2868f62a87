using System.Numerics;

namespace Astrofall.Engine.Rendering;

/// <summary>
/// What the scene's drawing needs from a graphics library, in pixels of the render target
/// (origin top-left, y down, rotation clockwise in degrees). The window host implements it over
/// Raylib; the headless host records or ignores the calls.
/// </summary>
public interface IRenderBackend
{
    int TargetWidth { get; }
    int TargetHeight { get; }

    void Clear(Color color);

    /// <summary>Draws <paramref name="source"/> pixels of <paramref name="texture"/> into
    /// <paramref name="destination"/> (x, y at the pivot), turned about <paramref name="origin"/>
    /// (pixels from the destination's top-left). A negative width or height in source mirrors.</summary>
    void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint);

    /// <summary>As <see cref="DrawTexture"/>, with the colours turned towards white by
    /// <paramref name="flash"/> (0 to 1) and the transparency kept. A backend that cannot
    /// draws the texture as it is.</summary>
    void DrawTextureFlash(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint, float flash) =>
        DrawTexture(texture, source, destination, origin, rotation, tint);

    /// <summary>A filled quadrilateral with a colour per corner (corners in order around it).</summary>
    void DrawQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color c0, Color c1, Color c2, Color c3);

    /// <summary>One line of text, its top-left at <paramref name="position"/>.</summary>
    void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color);

    /// <summary>Width and line height of one line of text.</summary>
    Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size);

    /// <summary>Limits drawing to a rectangle (null: the whole target).</summary>
    void SetClip(RectF? rectangle);
}
