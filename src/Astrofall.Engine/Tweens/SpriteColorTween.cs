/*
 * Fades a sprite renderer's colour from its value at Begin, with the tween belonging to the
 * renderer's object.
 */
using Astrofall.Engine.Rendering;

namespace Astrofall.Engine.Tweens;

internal sealed class SpriteColorTween : Tween<Color>
{
    private SpriteRenderer m_renderer = null!;

    public SpriteColorTween Init(SpriteRenderer renderer, Color to, float duration)
    {
        Reset(renderer.SceneObject, duration);
        m_renderer = renderer;
        To = to;
        return this;
    }

    internal override void Release()
    {
        base.Release();
        m_renderer = null!;
    }

    private protected override void Begin() => From = m_renderer.Color;

    private protected override void Write(Color value)
    {
        // IsRunning checks only the object, so the renderer may be destroyed while the tween still
        // runs.
        if (!m_renderer.IsDestroyed) m_renderer.Color = value;
    }
}
