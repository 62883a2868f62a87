using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.Tweens;
using Astrofall.Game;

namespace Astrofall.Background;

/// <summary>
/// A star of the star field that keeps changing its tint: each cycle it eases to a new random
/// colour (and back to its own size) over a random time T, rests for T, and starts again.
/// </summary>
public sealed class BGBlinkElementView : Component
{
    /// <summary>The floor of every tint channel, in 1/255: a star never goes fully dark.</summary>
    public const float MIN_ALPHA = 20f;
    private const Ease BLINK_EASE = Ease.InOutCirc;

    private SpriteRenderer m_image = null!;
    private float m_sizeFactor;
    private float m_minAlpha = 0.2f;

    // The change in progress. Every star blinks for ever, so it eases its own values instead of
    // making two tweens per cycle: a frame of play allocates nothing.
    private bool m_changing;
    private float m_changeTime;
    private float m_changeDuration;
    private Vector2 m_scaleFrom;
    private Color m_colorFrom;
    private Color m_colorTo;

    public SpriteRenderer Image => m_image;
    public float SizeFactor => m_sizeFactor;
    public float MinAlpha => m_minAlpha;
    /// <summary>The tint the current change eases to.</summary>
    public Color TargetColor => m_colorTo;
    /// <summary>T of the current cycle: the change lasts T, the rest after it T.</summary>
    public float ChangeDuration => m_changeDuration;

    /// <summary>Places and sizes the star, gives it a random picture and starts its blinking.</summary>
    public void SetParams(Vector2 position, float sizeFactor)
    {
        m_image = GetComponent<SpriteRenderer>()!;
        Transform.LocalPosition = new Vector3(position.X, position.Y, 0f);
        Transform.LocalScale = new Vector3(sizeFactor, sizeFactor, 0f);
        m_sizeFactor = sizeFactor;
        m_image.Sprite = ManagerView.Instance.GetRandomCloudImage();
        ChangeStarColor();
    }

    public void MoveToNewPosition(Vector2 position) => Transform.LocalPosition = new Vector3(position.X, position.Y, 0f);

    public void ChangeStarColor() => WaitRandomTime();

    public void UpdateColor(Color color) => m_image.Color = color;

    /// <summary>One channel of a blink colour, from 20/255 to 1.</summary>
    public float GetRandomValueColor()
    {
        const float floor = MIN_ALPHA / 255f;
        return floor + Scene.Random.Value * (1f - floor);
    }

    private void WaitRandomTime()
    {
        float r = Scene.Random.Value;
        float t = r * ManagerView.Instance.STAR_BLINK_INTERVAL;
        float red = GetRandomValueColor(), green = GetRandomValueColor(), blue = GetRandomValueColor(), alpha = GetRandomValueColor();
        var scale = Transform.LocalScale;
        m_scaleFrom = new Vector2(scale.X, scale.Y);
        m_colorFrom = m_image.Color;
        m_colorTo = new Color(red, green, blue, alpha);
        m_changeDuration = t;
        m_changeTime = 0f;
        m_changing = true;
        Invoke(nameof(ChangeStarColor), 2f * t);
    }

    protected override void Update()
    {
        if (!m_changing) return;
        m_changeTime += Time.DeltaTime;
        float progress = m_changeDuration > 0f ? MathF.Min(1f, m_changeTime / m_changeDuration) : 1f;
        float eased = Easing.Evaluate(BLINK_EASE, progress);
        float size = m_scaleFrom.X + (m_sizeFactor - m_scaleFrom.X) * eased;
        float sizeY = m_scaleFrom.Y + (m_sizeFactor - m_scaleFrom.Y) * eased;
        Transform.LocalScale = new Vector3(size, sizeY, Transform.LocalScale.Z);
        var c = m_colorFrom;
        var to = m_colorTo;
        UpdateColor(new Color(c.R + (to.R - c.R) * eased, c.G + (to.G - c.G) * eased, c.B + (to.B - c.B) * eased, c.A + (to.A - c.A) * eased));
        if (progress >= 1f) m_changing = false;
    }
}
