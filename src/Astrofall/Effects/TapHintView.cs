using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Settings;

namespace Astrofall.Effects;

/// <summary>"Tap to continue", shown while <see cref="Waiting"/> says the game waits for a touch,
/// with a slow pulse that draws the eye (steady with reduce motion on). It sits on an always-active
/// holder and shows or hides its child.</summary>
public sealed class TapHintView : Component
{
    private const float PULSE_PERIOD = 1.6f;
    private const float MIN_ALPHA = 0.45f;

    private SceneObject m_hint = null!;
    private CanvasGroup m_group = null!;
    private Func<bool> m_waiting = () => false;
    private float m_phase;

    public SceneObject Hint { get => m_hint; set => m_hint = value; }
    public CanvasGroup Group { get => m_group; set => m_group = value; }
    /// <summary>Asked every frame; set once, so asking allocates nothing.</summary>
    public Func<bool> Waiting { get => m_waiting; set => m_waiting = value; }

    protected override void Update()
    {
        bool show = m_waiting();
        if (show != m_hint.ActiveSelf)
        {
            m_hint.SetActive(show);
            m_phase = 0f;
        }
        if (!show) return;
        if (SettingsController.For(Scene).ReduceMotion)
        {
            m_group.Alpha = 1f;
            return;
        }
        m_phase = (m_phase + Time.DeltaTime / PULSE_PERIOD) % 1f;
        float wave = 0.5f + 0.5f * MathF.Cos(m_phase * MathF.Tau);
        m_group.Alpha = MIN_ALPHA + (1f - MIN_ALPHA) * wave;
    }
}
