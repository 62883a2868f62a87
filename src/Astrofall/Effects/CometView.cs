using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.Tweens;

namespace Astrofall.Effects;

/// <summary>A decorative comet that streaks across the view from right to left, rests a random
/// while and streaks again, for as long as its object lives. It works in world space through the
/// main camera, so its object sits in the world at the top of the scene.</summary>
public sealed class CometView : Component
{
    private TrailRenderer? m_trail;

    protected override void Start()
    {
        m_trail = GetComponent<TrailRenderer>();
        HandleComet();
    }

    public void HandleComet()
    {
        var camera = Scene.MainCamera!;
        var random = Scene.Random;
        float width = Scene.Screen.Width, height = Scene.Screen.Height;

        var p = camera.ScreenToWorldPoint(new Vector3(1.5f * width, random.Value * height, 0f));
        var q = camera.ScreenToWorldPoint(new Vector3(-(Scene.Screen.Width / 2) * 1.1f, random.Value * height, 0f));
        var start = new Vector3(p.X, p.Y, 0f);
        var end = new Vector3(q.X, p.Y * random.Value, 0f);

        Transform.LocalPosition = start;
        Tween.MoveLocal(SceneObject, end, 1f + random.Value)
            .SetEase(Ease.Linear)
            .OnComplete(this, nameof(OffTrailAndWaitForNewComet));
        if (m_trail != null) m_trail.Emitting = true;
    }

    public void OffTrailAndWaitForNewComet()
    {
        if (m_trail != null) m_trail.Emitting = false;
        Invoke(nameof(HandleComet), 2.5f + Scene.Random.Value * 12.5f);
    }
}
