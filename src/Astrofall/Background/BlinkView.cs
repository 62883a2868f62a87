using System.Collections;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;

namespace Astrofall.Background;

/// <summary>Makes its object's image and sprite flash: after 2 s of its authored look they show
/// for 0.5 s and hide for 2 s, for as long as the object is active.</summary>
public sealed class BlinkView : Component
{
    private const float HIDDEN_TIME = 2f;
    private const float SHOWN_TIME = 0.5f;

    private Image? m_image;
    private SpriteRenderer? m_sprite;
    private readonly WaitForSeconds m_shown = new(SHOWN_TIME);
    private readonly WaitForSeconds m_wait = new(HIDDEN_TIME);

    protected override void Start()
    {
        m_image = GetComponent<Image>();
        m_sprite = GetComponent<SpriteRenderer>();
        StartRoutine(Blink(HIDDEN_TIME));
    }

    public void BlinkDone() => StartRoutine(Blink(HIDDEN_TIME));

    private IEnumerator Blink(float wait)
    {
        m_wait.Seconds = wait;
        yield return m_wait;
        SetShown(true);
        yield return m_shown;
        SetShown(false);
        BlinkDone();
    }

    private void SetShown(bool shown)
    {
        if (m_image != null) m_image.Enabled = shown;
        if (m_sprite != null) m_sprite.Enabled = shown;
    }
}
