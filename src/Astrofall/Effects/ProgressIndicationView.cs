using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.UI;

namespace Astrofall.Effects;

/// <summary>A marker sliding up a vertical track, from the bottom at 0 to the top at the total.
/// There is no upper clamp: past the total the marker leaves the track.</summary>
public sealed class ProgressIndicationView : Component
{
    public const float TOTAL_HEIGHT = 1700f;

    private RectTransform m_indication = null!;
    private float m_total;

    public RectTransform Indication { get => m_indication; set => m_indication = value; }
    public float Total => m_total;

    public void Init(float total, float zeroPoint)
    {
        m_total = total;
        SceneObject.SetActive(true);
        UpdateIndication(0f);
    }

    public void UpdateIndication(float currY)
    {
        float y = MathF.Max(0f, currY) / m_total * TOTAL_HEIGHT - TOTAL_HEIGHT * 0.5f;
        m_indication.Transform.LocalPosition = new Vector3(0f, y, 0f);
    }

    public void HideIndication() => SceneObject.SetActive(false);
}
