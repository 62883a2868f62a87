using System.Numerics;

namespace Astrofall.Engine.Rendering;

/// <summary>Turns a rectangle placed by a world matrix into backend calls: a texture draw
/// (position, rotation, mirroring) or a four-corner colour quad.</summary>
internal static class SpriteDrawing
{
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);

    /// <summary>Draws a <paramref name="size"/> rectangle whose <paramref name="pivot"/> (fraction
    /// from the bottom-left) sits at the origin of <paramref name="world"/>.</summary>
    public static void Draw(IRenderBackend backend, in WorldView view, in Matrix3x2 world, Sprite? sprite, Material? material,
        Vector2 size, bool flipX, bool flipY, Color tint, float flash = 0f)
    {
        var pivot = sprite?.Pivot ?? s_centre;
        float ppu = view.PixelsPerUnit;
        float axisX = MathF.Sqrt(world.M11 * world.M11 + world.M12 * world.M12);
        float axisY = MathF.Sqrt(world.M21 * world.M21 + world.M22 * world.M22);
        float w = MathF.Abs(size.X) * axisX * ppu, h = MathF.Abs(size.Y) * axisY * ppu;
        if (w <= 0f || h <= 0f) return;

        var at = view.ToTarget(world.Translation);
        float reachX = MathF.Max(pivot.X, 1f - pivot.X) * w, reachY = MathF.Max(pivot.Y, 1f - pivot.Y) * h;
        if (!view.Touches(at, MathF.Sqrt(reachX * reachX + reachY * reachY))) return;

        if (material != null && material.IsFourCorner)
        {
            DrawFourCorner(backend, view, world, material, size, pivot, flipX, flipY, tint);
            return;
        }
        if (sprite == null) return;

        // World = mirror-in-x (when the determinant is negative) x scale x rotation; the rotation
        // is read from the y axis so mirroring does not turn the sprite by 180 degrees.
        bool mirrorX = world.GetDeterminant() < 0f ^ flipX;
        bool mirrorY = flipY;
        float rotation = 90f - MathF.Atan2(world.M22, world.M21) * MathUtil.Rad2Deg;
        var origin = new Vector2(mirrorX ? (1f - pivot.X) * w : pivot.X * w, mirrorY ? pivot.Y * h : (1f - pivot.Y) * h);
        var r = sprite.Region;
        var source = new RectF(r.X, r.Y, mirrorX ? -r.Width : r.Width, mirrorY ? -r.Height : r.Height);
        if (flash > 0f) backend.DrawTextureFlash(sprite.Texture, source, new RectF(at.X, at.Y, w, h), origin, rotation, tint, flash);
        else backend.DrawTexture(sprite.Texture, source, new RectF(at.X, at.Y, w, h), origin, rotation, tint);
    }

    private static void DrawFourCorner(IRenderBackend backend, in WorldView view, in Matrix3x2 world, Material material,
        Vector2 size, Vector2 pivot, bool flipX, bool flipY, Color tint)
    {
        float left = -pivot.X * size.X, right = (1f - pivot.X) * size.X;
        float bottom = -pivot.Y * size.Y, top = (1f - pivot.Y) * size.Y;
        if (flipX) { left = -left; right = -right; }
        if (flipY) { bottom = -bottom; top = -top; }
        var topLeft = view.ToTarget(Vector2.Transform(new Vector2(left, top), world));
        var topRight = view.ToTarget(Vector2.Transform(new Vector2(right, top), world));
        var bottomRight = view.ToTarget(Vector2.Transform(new Vector2(right, bottom), world));
        var bottomLeft = view.ToTarget(Vector2.Transform(new Vector2(left, bottom), world));
        var cTopLeft = material.GetColor(Material.TopLeftColor) * tint;
        var cTopRight = material.GetColor(Material.TopRightColor) * tint;
        var cBottomRight = material.GetColor(Material.BottomRightColor) * tint;
        var cBottomLeft = material.GetColor(Material.BottomLeftColor) * tint;
        if (IsAffine(cTopLeft, cTopRight, cBottomRight, cBottomLeft))
        {
            backend.DrawQuad(topLeft, topRight, bottomRight, bottomLeft, cTopLeft, cTopRight, cBottomRight, cBottomLeft);
            return;
        }
        // The GPU splits a quad into two triangles, which blends along one diagonal only; a grid of
        // smaller quads keeps a true four-way blend (exact at the centre and along the edges).
        for (int row = 0; row < BlendGrid; row++)
        for (int column = 0; column < BlendGrid; column++)
        {
            float u0 = (float)column / BlendGrid, u1 = (float)(column + 1) / BlendGrid;
            float v0 = (float)row / BlendGrid, v1 = (float)(row + 1) / BlendGrid;
            backend.DrawQuad(
                Blend(topLeft, topRight, bottomRight, bottomLeft, u0, v0), Blend(topLeft, topRight, bottomRight, bottomLeft, u1, v0),
                Blend(topLeft, topRight, bottomRight, bottomLeft, u1, v1), Blend(topLeft, topRight, bottomRight, bottomLeft, u0, v1),
                Blend(cTopLeft, cTopRight, cBottomRight, cBottomLeft, u0, v0), Blend(cTopLeft, cTopRight, cBottomRight, cBottomLeft, u1, v0),
                Blend(cTopLeft, cTopRight, cBottomRight, cBottomLeft, u1, v1), Blend(cTopLeft, cTopRight, cBottomRight, cBottomLeft, u0, v1));
        }
    }

    private const int BlendGrid = 4;

    /// <summary>Two triangles blend exactly when the colour changes evenly across (top-left +
    /// bottom-right = top-right + bottom-left), as in a plain vertical or horizontal ramp.</summary>
    private static bool IsAffine(Color tl, Color tr, Color br, Color bl) =>
        MathF.Abs(tl.R + br.R - tr.R - bl.R) < 1e-3f && MathF.Abs(tl.G + br.G - tr.G - bl.G) < 1e-3f
        && MathF.Abs(tl.B + br.B - tr.B - bl.B) < 1e-3f && MathF.Abs(tl.A + br.A - tr.A - bl.A) < 1e-3f;

    /// <summary>Bilinear blend: <paramref name="u"/> from left to right, <paramref name="v"/> from top to bottom.</summary>
    private static Vector2 Blend(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, float u, float v) =>
        Vector2.Lerp(Vector2.Lerp(tl, tr, u), Vector2.Lerp(bl, br, u), v);

    private static Color Blend(Color tl, Color tr, Color br, Color bl, float u, float v) =>
        Color.Lerp(Color.Lerp(tl, tr, u), Color.Lerp(bl, br, u), v);

    /// <summary>An unrotated picture (or a plain square without one) centred on <paramref name="centre"/>,
    /// <paramref name="size"/> world units across its wider side: one particle.</summary>
    public static void DrawUpright(IRenderBackend backend, in WorldView view, Sprite? sprite, Vector2 centre, float size, Color tint)
    {
        float ppu = view.PixelsPerUnit;
        float w = size * ppu, h = w;
        if (sprite != null)
        {
            var r = sprite.Region;
            if (r.Width >= r.Height) h = w * r.Height / r.Width;
            else w = h * r.Width / r.Height;
        }
        if (w <= 0f || h <= 0f) return;
        var at = view.ToTarget(centre);
        if (!view.Touches(at, 0.5f * MathF.Max(w, h) * 1.4143f)) return;
        if (sprite == null)
        {
            float hw = 0.5f * w, hh = 0.5f * h;
            backend.DrawQuad(new Vector2(at.X - hw, at.Y - hh), new Vector2(at.X + hw, at.Y - hh),
                new Vector2(at.X + hw, at.Y + hh), new Vector2(at.X - hw, at.Y + hh), tint, tint, tint, tint);
            return;
        }
        var region = sprite.Region;
        backend.DrawTexture(sprite.Texture, new RectF(region.X, region.Y, region.Width, region.Height),
            new RectF(at.X, at.Y, w, h), new Vector2(0.5f * w, 0.5f * h), 0f, tint);
    }
}
