/*
 * Moves an object along a spline: Init sets up a rented tween, ValueAt turns eased progress into a
 * point, and Write puts the object there.
 */
using System.Numerics;

namespace Astrofall.Engine.Tweens;

/// <summary>Moves an object along a curve; the eased progress is a fraction of the curve's length.</summary>
internal sealed class CurveMoveTween : Tween<Vector3>
{
    private Spline m_path = null!;
    private bool m_local;

    public CurveMoveTween Init(SceneObject obj, Spline path, float duration, bool local)
    {
        Reset(obj, duration);
        m_path = path;
        m_local = local;
        From = path.GetLocationAtDistance(0f);
        To = path.GetLocationAtDistance(path.Length);
        return this;
    }

    internal override void Release()
    {
        base.Release();
        // A pooled tween would otherwise keep the path reachable until its next Init.
        m_path = null!;
    }

    /// <summary>
    /// On a path of length 8, eased 0.25 asks for distance 2; an overshooting ease asks for one
    /// outside 0..8.
    /// </summary>
    private protected override Vector3 ValueAt(float eased) => m_path.GetLocationAtDistance(eased * m_path.Length);

    private protected override void Write(Vector3 value)
    {
        if (m_local) Target.Transform.LocalPosition = value;
        else Target.Transform.Position = value;
    }
}
