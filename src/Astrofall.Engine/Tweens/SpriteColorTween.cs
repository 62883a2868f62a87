using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Tweens;

internal sealed class SpriteColorTween : Tween<Color>
{
    private readonly SpriteRenderer m_renderer;

    public SpriteColorTween(SpriteRenderer renderer, Color to, float duration) : base(renderer.SceneObject, duration)
    {
        m_renderer = renderer;
        To = to;
    }

    private protected override void Begin() => From = m_renderer.Color;

    private protected override void Write(Color value)
    {
        if (!m_renderer.IsDestroyed) m_renderer.Color = value;
    }
}
