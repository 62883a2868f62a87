using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.UI;

/// <summary>Puts rectangles given in an element's own space (y up) on the render target (y down)
/// through the element's local-to-target matrix.</summary>
internal static class CanvasDrawing
{
    public static void FillRect(IRenderBackend backend, in Matrix3x2 m, in RectF r, Color c)
    {
        float right = r.X + r.Width, top = r.Y + r.Height;
        backend.DrawQuad(
            Vector2.Transform(new Vector2(r.X, top), m),
            Vector2.Transform(new Vector2(r.X, r.Y), m),
            Vector2.Transform(new Vector2(right, r.Y), m),
            Vector2.Transform(new Vector2(right, top), m),
            c, c, c, c);
    }

    /// <summary>Draws the texture region over the rectangle, turned and mirrored as the matrix says
    /// (shear is not supported). The target flips y, so an unmirrored element has a negative determinant.</summary>
    public static void DrawTexture(IRenderBackend backend, Texture texture, RectF source, in Matrix3x2 m, in RectF r, Color c)
    {
        var xAxis = Vector2.TransformNormal(new Vector2(r.Width, 0f), m);
        var yAxis = Vector2.TransformNormal(new Vector2(0f, r.Height), m);
        bool mirrored = m.GetDeterminant() > 0f;
        // The destination's top-left shows the source's top-left; mirrored, the picture is drawn
        // upside down from the bottom-left corner with the source flipped back.
        var corner = Vector2.Transform(mirrored ? new Vector2(r.X, r.Y) : new Vector2(r.X, r.Y + r.Height), m);
        if (mirrored) source = source with { Height = -source.Height };
        float rotation = MathF.Atan2(xAxis.Y, xAxis.X) * MathUtil.Rad2Deg;
        var destination = new RectF(corner.X, corner.Y, xAxis.Length(), yAxis.Length());
        backend.DrawTexture(texture, source, destination, Vector2.Zero, rotation, c);
    }
}
