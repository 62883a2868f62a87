using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.Replay;
using Astrofall.Game;
using Astrofall.Settings;

namespace Astrofall.Player;

/// <summary>
/// Records every attempt at a level from its first touch and keeps the best passed run of each
/// level; when a level is played again, draws that run's astro as a faint ghost falling beside the
/// player's, in step with the level's time (both count from the first touch). Off with the
/// "ghost runs" setting. The attempt goes into preallocated buffers, so a frame of play allocates
/// nothing for it; files are read and written only when a level starts or ends.
/// </summary>
public sealed class GhostRuns : Component
{
    private readonly GhostTrack m_attempt = new();
    private ReplayRecorder m_frames = null!;
    private GhostTrack? m_ghost;
    private int m_ghostIndex;
    private float m_time;
    private bool m_recording;
    private int m_level;
    private AstroView? m_astro;
    private bool m_ghostOpen;

    public GameController Game { get; set; } = null!;
    public GhostStore Store { get; set; } = null!;
    /// <summary>The ghost's picture: a body with Head, Hand and Hand/Umbrella children (inactive until shown).</summary>
    public SceneObject GhostObject { get; set; } = null!;
    public SpriteRenderer GhostBody { get; set; } = null!;
    public SpriteRenderer GhostHead { get; set; } = null!;
    public SpriteRenderer GhostHand { get; set; } = null!;
    public SpriteRenderer GhostUmbrella { get; set; } = null!;

    /// <summary>The ghost being shown, if any (null with the setting off or no kept run).</summary>
    public GhostTrack? ShownGhost => GhostObject.ActiveSelf ? m_ghost : null;

    protected override void Awake()
    {
        var header = new ReplayData { Game = Replays.ReplayLaunch.GameName, ScreenWidth = Scene.Screen.Width, ScreenHeight = Scene.Screen.Height };
        header.Runs.Capacity = 8192;
        m_frames = new ReplayRecorder(header);
    }

    protected override void LateUpdate()
    {
        // Ghosts belong to the authored levels: an endless level is new every time.
        bool active = Game.GameState == GameStates.Active && Game.CurrAstro != null && Game.Endless == null;
        if (active && !m_recording) Begin();
        else if (!active && m_recording) End();
        if (!m_recording) return;

        m_time += Time.DeltaTime;
        var astro = m_astro!;
        if (!astro.SceneObject.IsDestroyed)
        {
            // The pose as drawn (between physics steps), so the ghost plays back as smoothly as it was seen.
            var p = astro.Transform.DrawPosition;
            m_attempt.Add(m_time, new Vector2(p.X, p.Y - ZeroY()), astro.Transform.DrawRotation, astro.UmbrellaOpen);
            m_attempt.StarsEaten = astro.StarsEaten;
        }
        m_frames.EndFrame(Scene, Time.UnscaledDeltaTime);
        if (GhostObject.ActiveSelf) MoveGhost();
    }

    // The course moves down level by level; positions are kept relative to the level's own zero.
    private float ZeroY() => Game.CurrLevelZeroPoint * ManagerView.Instance.MainSceneScaleFactor;

    private void Begin()
    {
        m_recording = true;
        m_time = 0f;
        m_level = Game.CurrLevelIndex;
        m_astro = Game.CurrAstro;
        m_attempt.Clear();
        m_frames.Clear(); // the last attempt was written out (or dropped) when it ended
        m_ghost = SettingsController.For(Scene).GhostRuns ? Store.Best(m_level) : null;
        m_ghostIndex = 0;
        if (m_ghost == null || m_ghost.Count == 0 || m_astro == null) return;
        DressGhost(m_astro);
        GhostObject.SetActive(true);
        MoveGhost();
    }

    private void End()
    {
        m_recording = false;
        GhostObject.SetActive(false);
        if (Game.LevelCompleteSuccess && m_attempt.Count > 0 && m_attempt.Beats(Store.Best(m_level)))
            Store.Keep(m_level, m_attempt, m_frames.Replay);
    }

    /// <summary>Puts the ghost where its run was at this moment of the level (between two recorded
    /// frames it goes straight from one to the other); past its end it is hidden.</summary>
    private void MoveGhost()
    {
        var g = m_ghost!;
        while (m_ghostIndex + 1 < g.Count && g.TimeAt(m_ghostIndex + 1) <= m_time) m_ghostIndex++;
        if (m_time > g.Duration)
        {
            GhostObject.SetActive(false);
            return;
        }
        var at = g.PositionAt(m_ghostIndex);
        float tilt = g.TiltAt(m_ghostIndex);
        if (m_ghostIndex + 1 < g.Count && m_time > g.TimeAt(m_ghostIndex))
        {
            float t0 = g.TimeAt(m_ghostIndex), t1 = g.TimeAt(m_ghostIndex + 1);
            float f = (m_time - t0) / (t1 - t0);
            at = Vector2.Lerp(at, g.PositionAt(m_ghostIndex + 1), f);
        }
        GhostObject.Transform.Position = new Vector3(at.X, at.Y + ZeroY(), 0f);
        GhostObject.Transform.Rotation = tilt;
        bool open = g.OpenAt(m_ghostIndex);
        if (open != m_ghostOpen && m_astro != null) SetUmbrella(m_astro, open);
    }

    private void DressGhost(AstroView astro)
    {
        GhostBody.Sprite = astro.Image?.Sprite;
        GhostHead.Sprite = astro.PigNormalFace;
        var hand = astro.Transform.Find("Hand")?.SceneObject.GetComponent<SpriteRenderer>();
        GhostHand.Sprite = hand?.Sprite;
        m_ghostOpen = !m_ghost!.OpenAt(0);
        SetUmbrella(astro, !m_ghostOpen);
    }

    private void SetUmbrella(AstroView astro, bool open)
    {
        m_ghostOpen = open;
        var pictures = open ? astro.OpenedUmbrellaSprite : astro.ClosedUmbrellaSprite;
        if (pictures.Count > 0) GhostUmbrella.Sprite = pictures[0];
    }
}
