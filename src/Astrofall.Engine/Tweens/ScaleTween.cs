/*
 * Scales only the chosen axes: Begin fixes the end points and Write merges the driven axes into
 * the current scale.
 */
using System.Numerics;

namespace Astrofall.Engine.Tweens;

/// <summary>Tweens chosen axes of the local scale; the others keep whatever they are set to meanwhile.</summary>
internal sealed class ScaleTween : Tween<Vector3>
{
    /// <summary>
    /// Kept apart from To, which Begin rebuilds once the start scale is known.
    /// </summary>
    private Vector3 m_target;
    private Axes m_axes;

    public ScaleTween Init(SceneObject obj, Vector3 to, Axes axes, float duration)
    {
        Reset(obj, duration);
        m_target = to;
        m_axes = axes;
        To = to;
        return this;
    }

    private protected override void Begin()
    {
        var from = Target.Transform.LocalScale;
        From = from;
        // An undriven axis ends where it starts: X alone, from (1, 2, 3) to (5, 5, 5), gives (5,
        // 2, 3).
        To = new Vector3(
            (m_axes & Axes.X) != 0 ? m_target.X : from.X,
            (m_axes & Axes.Y) != 0 ? m_target.Y : from.Y,
            (m_axes & Axes.Z) != 0 ? m_target.Z : from.Z);
    }

    private protected override void Write(Vector3 value)
    {
        // Read afresh on each write, so tweens on different axes can run together.
        var scale = Target.Transform.LocalScale;
        if ((m_axes & Axes.X) != 0) scale.X = value.X;
        if ((m_axes & Axes.Y) != 0) scale.Y = value.Y;
        if ((m_axes & Axes.Z) != 0) scale.Z = value.Z;
        Target.Transform.LocalScale = scale;
    }
}
