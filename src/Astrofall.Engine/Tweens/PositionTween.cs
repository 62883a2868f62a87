/*
 * Moves an object in a straight line from wherever it is when the tween begins to a given point.
 */
using System.Numerics;

namespace Astrofall.Engine.Tweens;

internal sealed class PositionTween : Tween<Vector3>
{
    /// <summary>
    /// Begin and Write must use the same space, the one To is given in.
    /// </summary>
    private bool m_local;

    public PositionTween Init(SceneObject obj, Vector3 to, float duration, bool local)
    {
        Reset(obj, duration);
        m_local = local;
        To = to;
        return this;
    }

    private protected override void Begin() => From = m_local ? Target.Transform.LocalPosition : Target.Transform.Position;

    private protected override void Write(Vector3 value)
    {
        if (m_local) Target.Transform.LocalPosition = value;
        else Target.Transform.Position = value;
    }
}
