using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.UI;

namespace Astrofall.Scenes;

/// <summary>Sizes a centred picture so it covers its parent element's rectangle without stretching:
/// a 9 : 16 backdrop fills a taller phone or a wider tablet, cropped at the edges.</summary>
public sealed class CoverFit : Component
{
    private RectTransform m_rect = null!;
    private RectTransform m_parent = null!;
    private Vector2 m_fittedTo;

    /// <summary>The picture's own size, in canvas units.</summary>
    public Vector2 NaturalSize { get; set; }

    protected override void Awake()
    {
        m_rect = GetComponent<RectTransform>()!;
        m_parent = Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
    }

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var area = m_parent.Size;
        if (area == m_fittedTo) return;
        m_fittedTo = area;
        float scale = MathF.Max(area.X / NaturalSize.X, area.Y / NaturalSize.Y);
        m_rect.SizeDelta = NaturalSize * scale;
    }
}
