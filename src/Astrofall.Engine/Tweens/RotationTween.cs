namespace Astrofall.Engine.Tweens;

/// <summary>Tweens the local z rotation: to an angle the shorter way round, or by a given amount.</summary>
internal sealed class RotationTween : Tween<float>
{
    private float m_degrees;
    private bool m_relative;

    public RotationTween Init(SceneObject obj, float degrees, bool relative, float duration)
    {
        Reset(obj, duration);
        m_degrees = degrees;
        m_relative = relative;
        To = degrees;
        return this;
    }

    private protected override void Begin()
    {
        float from = Target.Transform.LocalRotation;
        From = from;
        To = m_relative ? from + m_degrees : from + MathUtil.DeltaAngle(from, m_degrees);
    }

    private protected override void Write(float value) => Target.Transform.LocalRotation = value;
}
