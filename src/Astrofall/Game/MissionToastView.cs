using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Sound;

namespace Astrofall.Game;

/// <summary>
/// "Mission complete": a note with the mission's picture and name that slides in, holds, fades
/// and hides; missions earned together follow one another. It runs on unscaled time, so it also
/// shows over the pause menu, and lets every press through.
/// </summary>
public sealed class MissionToastView : Component
{
    public const float SHOW_TIME = 2.4f, FADE_TIME = 0.35f;

    private readonly Queue<Mission> m_waiting = new(Missions.All.Length);
    private float m_elapsed;
    private Mission? m_showing;

    public Image Icon { get; set; } = null!;
    public LocalizedText Title { get; set; } = null!;
    public CanvasGroup Group { get; set; } = null!;
    public Func<string, Sprite> Sprites { get; set; } = null!;

    /// <summary>The mission being shown, or null.</summary>
    public Mission? Showing => m_showing;

    public void Show(Mission mission)
    {
        if (m_showing == null) Begin(mission);
        else m_waiting.Enqueue(mission);
    }

    private void Begin(Mission mission)
    {
        m_showing = mission;
        m_elapsed = 0f;
        Icon.Sprite = Sprites(mission.Icon);
        Title.Term = mission.TitleTerm;
        Group.Alpha = 1f;
        SceneObject.SetActive(true);
        SoundsController.Instance?.PlayCoinsBalance();
    }

    protected override bool UpdatesWhilePaused => true;

    protected override void Update()
    {
        if (m_showing == null) return;
        m_elapsed += Time.UnscaledDeltaTime;
        if (m_elapsed >= SHOW_TIME + FADE_TIME)
        {
            // The next one waits for the level to end: a frame of play allocates nothing.
            if (m_waiting.Count > 0 && GameController.Instance is { GameState: GameStates.Active }) return;
            m_showing = null;
            if (m_waiting.Count > 0) Begin(m_waiting.Dequeue());
            else SceneObject.SetActive(false);
            return;
        }
        Group.Alpha = m_elapsed <= SHOW_TIME ? 1f : 1f - (m_elapsed - SHOW_TIME) / FADE_TIME;
    }
}
