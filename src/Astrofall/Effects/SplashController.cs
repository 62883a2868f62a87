using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Tweens;

namespace Astrofall.Effects;

/// <summary>Makes the splash's click indication grow and shrink for ever, inviting a touch.</summary>
public sealed class SplashController : Component
{
    private const float PULSE_SCALE = 1.25f;
    private const float PULSE_TIME = 1f;

    private SceneObject m_clickIndication = null!;

    public SceneObject ClickIndication { get => m_clickIndication; set => m_clickIndication = value; }

    protected override void Start() => ScaleAnim();

    public void ScaleAnim() =>
        Tween.ScaleLocal(m_clickIndication, new Vector3(PULSE_SCALE, PULSE_SCALE, 1f), PULSE_TIME, Axes.XY)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopMode.PingPong);

    /// <summary>Freezes the indication at the scale it has now.</summary>
    public void StopAnimation() => Tween.StopAll(m_clickIndication);
}
