using Astrofall.Engine;
using Astrofall.Engine.UI;

namespace Astrofall.Game;

/// <summary>
/// A short note over everything (the language just chosen, say): it pops up at once, holds, then
/// fades and hides. It runs on unscaled time so it still shows while the game is paused. A new
/// note replaces the one showing and starts its time again.
/// </summary>
public sealed class ToastView : Component
{
    public const float SHOW_TIME = 1.1f;
    public const float FADE_TIME = 0.35f;

    private float m_elapsed;

    public Text Text { get; set; } = null!;
    public CanvasGroup Group { get; set; } = null!;

    public bool IsShowing => SceneObject.ActiveSelf;

    public void Show(string text)
    {
        Text.Value = text;
        m_elapsed = 0f;
        Group.Alpha = 1f;
        SceneObject.SetActive(true);
    }

    protected override bool UpdatesWhilePaused => true;

    protected override void Update()
    {
        m_elapsed += Time.UnscaledDeltaTime;
        if (m_elapsed >= SHOW_TIME + FADE_TIME)
        {
            SceneObject.SetActive(false);
            return;
        }
        Group.Alpha = m_elapsed <= SHOW_TIME ? 1f : 1f - (m_elapsed - SHOW_TIME) / FADE_TIME;
    }
}
