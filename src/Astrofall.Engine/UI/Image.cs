using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.UI;

/// <summary>A picture stretched over its element's rectangle, or a plain coloured rectangle when
/// it has no sprite. Hidden while disabled.</summary>
public sealed class Image : Component
{
    private float m_fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Keeps the sprite's shape, shrinking one side inside the rectangle about the pivot.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public bool FillFromEnd { get; set; }

    /// <summary>The shown fraction from 0 to 1 when <see cref="FillMethod"/> is set.</summary>
    public float FillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the pointer hits this image (and so stops at it).</summary>
    public bool RaycastTarget { get; set; } = true;

    internal void Draw(IRenderBackend backend, in Matrix3x2 localToTarget, RectF rect, float alpha, Color tint)
    {
        var c = Color * tint;
        c = c.WithAlpha(c.A * alpha);
        if (c.A <= 0f) return;

        var sprite = Sprite;
        var source = sprite == null ? default : new RectF(sprite.Region.X, sprite.Region.Y, sprite.Region.Width, sprite.Region.Height);
        if (PreserveAspect && sprite != null) rect = FitAspect(rect, source.Width / source.Height);
        if (FillMethod != FillMethod.None)
        {
            if (m_fillAmount <= 0f) return;
            ApplyFill(ref rect, ref source);
        }

        if (sprite == null) CanvasDrawing.FillRect(backend, localToTarget, rect, c);
        else CanvasDrawing.DrawTexture(backend, sprite.Texture, source, localToTarget, rect, c);
    }

    private RectF FitAspect(RectF rect, float aspect)
    {
        var pivot = RectPivot(rect);
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new RectF(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new RectF(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
    }

    private Vector2 RectPivot(in RectF rect)
    {
        var rt = GetComponent<RectTransform>();
        if (rt != null) return rt.Pivot;
        return rect.Width == 0f || rect.Height == 0f ? new Vector2(0.5f, 0.5f) : new Vector2(-rect.X / rect.Width, -rect.Y / rect.Height);
    }

    // The rectangle runs y up; the texture region runs y down from its top-left.
    private void ApplyFill(ref RectF rect, ref RectF source)
    {
        float f = m_fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            float cut = rect.Width * (1f - f), sourceCut = source.Width * (1f - f);
            rect = FillFromEnd ? rect with { X = rect.X + cut, Width = rect.Width - cut } : rect with { Width = rect.Width - cut };
            source = FillFromEnd ? source with { X = source.X + sourceCut, Width = source.Width - sourceCut } : source with { Width = source.Width - sourceCut };
        }
        else
        {
            float cut = rect.Height * (1f - f), sourceCut = source.Height * (1f - f);
            rect = FillFromEnd ? rect with { Y = rect.Y + cut, Height = rect.Height - cut } : rect with { Height = rect.Height - cut };
            source = FillFromEnd ? source with { Height = source.Height - sourceCut } : source with { Y = source.Y + sourceCut, Height = source.Height - sourceCut };
        }
    }
}
