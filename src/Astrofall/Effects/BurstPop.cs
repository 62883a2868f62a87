using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.Tweens;

namespace Astrofall.Effects;

/// <summary>Each time its object is shown, its picture swells from <see cref="StartScale"/> to
/// <see cref="EndScale"/> and fades out: the flash of a burst.</summary>
public sealed class BurstPop : Component
{
    public float StartScale { get; set; } = 0.3f;
    public float EndScale { get; set; } = 1.2f;
    public float Duration { get; set; } = 0.6f;

    protected override void OnEnable()
    {
        var image = GetComponent<SpriteRenderer>();
        Transform.LocalScale = new Vector3(StartScale, StartScale, 1f);
        Tween.ScaleLocal(SceneObject, new Vector3(EndScale, EndScale, 1f), Duration).SetEase(Ease.OutBack);
        if (image != null)
        {
            image.Color = Color.White;
            Tween.SpriteColor(image, Color.White.WithAlpha(0f), Duration).SetEase(Ease.InQuad);
        }
    }
}
