using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Settings;

namespace Astrofall.Player;

/// <summary>
/// Flashes the astro white for a moment when a shot hits it: every picture of the astro goes to
/// white at once and fades back. The pictures are gathered once, so a flash allocates nothing.
/// Off when the player asks for reduced motion.
/// </summary>
public sealed class HitFlash : Component
{
    public const float FLASH_TIME = 0.18f;

    private readonly List<SpriteRenderer> m_renderers = new(16); // room for them all: the first flash only fills it
    private bool m_gathered;
    private float m_left;

    public bool IsFlashing => m_left > 0f;

    /// <summary>How white the astro is now, 0 to 1.</summary>
    public float Amount => m_left > 0f ? m_left / FLASH_TIME : 0f;

    public void Flash()
    {
        if (SettingsController.For(Scene).ReduceMotion) return;
        m_left = FLASH_TIME;
        Apply();
    }

    protected override void Update()
    {
        if (m_left <= 0f) return;
        m_left = MathF.Max(0f, m_left - Time.DeltaTime);
        Apply();
    }

    private void Apply()
    {
        if (!m_gathered)
        {
            SceneObject.GetComponentsInChildren(m_renderers, includeInactive: true);
            m_gathered = true;
        }
        float amount = Amount;
        for (int i = 0; i < m_renderers.Count; i++) m_renderers[i].Flash = amount;
    }
}
