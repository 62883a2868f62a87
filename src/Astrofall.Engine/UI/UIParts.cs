namespace Astrofall.Engine.UI;

/// <summary>The UI components of one object, picked out in one walk of its component list.</summary>
internal struct UIParts
{
    public Canvas? Canvas;
    public RectTransform? Rect;
    public CanvasGroup? Group;
    public Image? Image;
    public Text? Text;
    public Button? Button;
    public PointerSurface? Surface;
    public Astrofall.Engine.Rendering.SpriteRenderer? Sprite;

    public static UIParts Of(SceneObject o)
    {
        var parts = new UIParts();
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsDestroyed: true }: break;
                case Canvas c: parts.Canvas ??= c; break;
                case RectTransform r: parts.Rect ??= r; break;
                case CanvasGroup g: parts.Group ??= g; break;
                case Image img: parts.Image ??= img; break;
                case Text t: parts.Text ??= t; break;
                case Button b: parts.Button ??= b; break;
                case PointerSurface s: parts.Surface ??= s; break;
                case Astrofall.Engine.Rendering.SpriteRenderer r: parts.Sprite ??= r; break;
            }
        }
        return parts;
    }

    /// <summary>The element's rectangle in its own space.</summary>
    public readonly Astrofall.Engine.Rendering.RectF Layout(Canvas canvas, in Astrofall.Engine.Rendering.RectF parentRect)
    {
        if (Canvas == canvas) return canvas.Rect;
        return Rect != null ? Rect.Layout(parentRect) : parentRect;
    }

    /// <summary>A canvas below another is drawn and hit on its own turn, not as part of the parent.</summary>
    public readonly bool IsOtherCanvas(Canvas canvas) => Canvas != null && Canvas != canvas;

    public readonly bool GroupApplies => Group != null && Group.Enabled;
}
