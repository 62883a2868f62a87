using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.Tweens;
using Astrofall.Game;

namespace Astrofall.Effects;

/// <summary>A score picture that flies to the HUD's star counter, shrinking and fading on the way,
/// and refreshes the counter when it arrives. The fade runs on the first child, so the move and the
/// fade never share an object.</summary>
public sealed class ScoreItemView : Component
{
    private const float FLY_TIME = 0.96f;
    private static readonly Vector3 s_target = new(465f, 900f, 0f);

    private SpriteRenderer m_spriteRenderer = null!;
    private float m_startScale;
    private Action<float>? m_updateColor;

    public SpriteRenderer SpriteRenderer { get => m_spriteRenderer; set => m_spriteRenderer = value; }

    public void GenerateScore(Vector3 startPosition, float startScale)
    {
        m_startScale = startScale;
        Transform.LocalPosition = startPosition;
        Transform.LocalScale = new Vector3(startScale, startScale, startScale);
        Tween.MoveLocal(SceneObject, s_target, FLY_TIME)
            .SetEase(Ease.Linear)
            .OnComplete(this, nameof(ExplodeMe));
        m_updateColor ??= UpdateColor;
        Tween.Value(Transform.GetChild(0).SceneObject, 1f, 0f, FLY_TIME)
            .SetEase(Ease.InOutCirc)
            .OnUpdate(m_updateColor);
    }

    /// <summary>Shrinks and fades with the flight, never below half.</summary>
    public void UpdateColor(float value)
    {
        float v = MathF.Max(value, 0.5f);
        m_spriteRenderer.Color = new Color(1f, 1f, 1f, v);
        Transform.LocalScale = new Vector3(v * m_startScale, v * m_startScale, 0f);
    }

    public void ExplodeMe()
    {
        UIController.Instance.CoinsCollected(0);
        Scene.Destroy(SceneObject);
    }
}
