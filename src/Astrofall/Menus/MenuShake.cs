using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Settings;

namespace Astrofall.Menus;

/// <summary>A quick side-to-side "no" on a button pressed that cannot do its thing yet (a locked
/// level, a pig not yet afforded); it settles back where it stood. With reduced motion it does
/// not move at all and the note that goes with it says it alone.</summary>
public sealed class MenuShake : Component
{
    private const float TIME = 0.4f, WIDTH = 18f, RATE = 7f;

    private RectTransform? m_target;
    private Vector2 m_home;
    private float m_time;

    /// <summary>The element shaking now, or null.</summary>
    public RectTransform? Shaking => m_target;

    public void Shake(RectTransform target)
    {
        Stop();
        if (SettingsController.For(Scene).ReduceMotion) return;
        m_target = target;
        m_home = target.AnchoredPosition;
        m_time = 0f;
    }

    /// <summary>Puts a shaking element back where it stood.</summary>
    public void Stop()
    {
        if (m_target != null) m_target.AnchoredPosition = m_home;
        m_target = null;
    }

    protected override bool UpdatesWhilePaused => true;

    protected override void Update()
    {
        if (m_target == null) return;
        m_time += Time.UnscaledDeltaTime;
        if (m_time >= TIME)
        {
            Stop();
            return;
        }
        float t = m_time / TIME;
        m_target.AnchoredPosition = m_home + new Vector2(WIDTH * (1f - t) * MathF.Sin(t * RATE * 2f * MathF.PI), 0f);
    }

    protected override void OnDisable() => Stop();
}
