/*
 * Show sets the text and restarts the clock, and Update turns the age into an alpha each frame
 * until the banner deactivates its own object.
 */
using Astrofall.Engine;
using Astrofall.Engine.UI;

namespace Astrofall.Effects;

/// <summary>A banner that fades in, stays a moment and fades out, then hides itself: "ROUND 2"
/// when the course starts over.</summary>
public sealed class RoundBannerView : Component
{
    public const float FADE_IN = 0.3f;
    public const float SHOW = 2f;
    public const float FADE_OUT = 0.5f;

    private Text m_text = null!;
    private CanvasGroup m_group = null!;
    private float m_age;

    public Text Text { get => m_text; set => m_text = value; }
    public CanvasGroup Group { get => m_group; set => m_group = value; }

    public void Show(string text)
    {
        m_text.Value = text;
        // Zeroing the age lets a call during a showing start the fade again from nothing.
        m_age = 0f;
        m_group.Alpha = 0f;
        SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        m_age += Time.DeltaTime;
        if (m_age >= FADE_IN + SHOW + FADE_OUT)
        {
            SceneObject.SetActive(false);
            return;
        }
        // At age 2.55 the fade-out is 0.25 / 0.5 done, so alpha is 0.5.
        m_group.Alpha = m_age < FADE_IN ? m_age / FADE_IN
            : m_age < FADE_IN + SHOW ? 1f
            : 1f - (m_age - FADE_IN - SHOW) / FADE_OUT;
    }
}
