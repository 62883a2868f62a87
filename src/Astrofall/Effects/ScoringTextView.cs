using Astrofall.Engine;
using Astrofall.Engine.Tweens;
using Astrofall.Engine.UI;

namespace Astrofall.Effects;

/// <summary>A text popup that fades in, holds, fades out and removes itself. The fade-in runs on
/// the first child so that it and the fade-out never share an object.</summary>
public sealed class ScoringTextView : Component
{
    private Text m_text = null!;
    private CanvasGroup m_canvas = null!;
    private Action<float>? m_updateColor;

    internal Text Text { get => m_text; set => m_text = value; }
    internal CanvasGroup Canvas { get => m_canvas; set => m_canvas = value; }

    public void Init(string text, float fadeInTime, float fullShowTime, float fadeOutTime)
    {
        m_text.Value = text;
        m_canvas.Alpha = 0f;
        m_updateColor ??= UpdateColor;
        Tween.Value(Transform.GetChild(0).SceneObject, 0f, 1f, fadeInTime)
            .SetEase(Ease.InOutCirc)
            .OnUpdate(m_updateColor);
        Tween.Value(SceneObject, 1f, 0f, fadeOutTime)
            .SetEase(Ease.InOutCirc)
            .SetDelay(fadeInTime + fullShowTime)
            .OnUpdate(m_updateColor)
            .OnComplete(this, nameof(FadeOutComplete));
    }

    public void UpdateColor(float value) => m_canvas.Alpha = value;

    public void FadeOutComplete() => Scene.Destroy(SceneObject);
}
