using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Tweens;

namespace Astrofall.Effects;

/// <summary>Makes the splash's click indication grow and shrink for ever, inviting a touch. While
/// the splash is hidden (all through play) the pulse rests at the indication's own size, and it
/// starts again from there when the splash is shown: a hidden pulse cost every frame of play a
/// tween and a scale worked out for nothing.</summary>
public sealed class SplashController : Component
{
    private const float PULSE_SCALE = 1.25f;
    private const float PULSE_TIME = 1f;

    private SceneObject m_clickIndication = null!;
    private Vector3 m_restScale;
    private bool m_pulsing, m_resting;

    public SceneObject ClickIndication { get => m_clickIndication; set => m_clickIndication = value; }

    protected override void Start()
    {
        m_restScale = m_clickIndication.Transform.LocalScale;
        ScaleAnim();
    }

    public void ScaleAnim()
    {
        m_pulsing = true;
        Tween.ScaleLocal(m_clickIndication, new Vector3(PULSE_SCALE, PULSE_SCALE, 1f), PULSE_TIME, Axes.XY)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopMode.PingPong);
    }

    /// <summary>Freezes the indication at the scale it has now.</summary>
    public void StopAnimation()
    {
        m_pulsing = m_resting = false;
        Tween.StopAll(m_clickIndication);
    }

    protected override void OnDisable()
    {
        if (!m_pulsing || m_clickIndication.IsDestroyed) return;
        Tween.StopAll(m_clickIndication);
        m_clickIndication.Transform.LocalScale = m_restScale;
        m_pulsing = false;
        m_resting = true;
    }

    protected override void OnEnable()
    {
        if (!m_resting) return;
        m_resting = false;
        ScaleAnim();
    }
}
