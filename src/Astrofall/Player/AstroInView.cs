using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Scenes;

namespace Astrofall.Player;

/// <summary>
/// Keeps the pig wholly in the view: wedged against a wall by a planet or a spinning piece, the
/// physics can press the body a little into the wall, and on a screen narrower than the course the
/// wall itself lies at the view's edge, so half the pig would be drawn outside it. After each
/// physics step the body is held back to where it still shows in full, its speed outwards taken.
/// </summary>
public sealed class AstroInView : Component
{
    /// <summary>Half the pig's drawn width, in units (the umbrella may reach past it).</summary>
    public const float PIG_HALF_WIDTH = 0.55f;

    private Rigidbody2D m_body = null!;

    protected override void Awake() => m_body = GetComponent<Rigidbody2D>()!;

    // After the frame's physics, when the transform holds where the step put the body.
    protected override void LateUpdate()
    {
        var camera = Scene.MainCamera;
        if (camera == null || m_body.BodyType != BodyType.Dynamic) return;
        float half = MathF.Min(camera.OrthographicSize * camera.Aspect, MainScene.COURSE_HALF_WIDTH);
        float limit = half - PIG_HALF_WIDTH;
        float centre = camera.Transform.Position.X;
        var p = Transform.Position;
        float offset = p.X - centre;
        if (MathF.Abs(offset) <= limit) return;
        float side = MathF.Sign(offset);
        Transform.Position = new Vector3(centre + side * limit, p.Y, p.Z);
        var v = m_body.Velocity;
        if (v.X * side > 0f) m_body.Velocity = new Vector2(0f, v.Y);
    }
}
