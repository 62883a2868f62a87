using System.Numerics;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Player;

namespace Astrofall.Autoplay;

/// <summary>
/// Plays levels of the real scene headless, frame by frame, through the host's scripted pointer:
/// waits for the level to ask for its first touch, touches, then lets the concrete player decide
/// each frame what the finger does until the pass line judges the level. A stall watch rides
/// along. Once started, a frame of play allocates nothing, so players can run inside benchmarks
/// and background checks.
/// </summary>
public abstract class ScriptedPlayer
{
    /// <summary>How long a level may take to become playable (a passed level's carry takes 3.5 s).</summary>
    public const float MAX_WAIT_FOR_START = 30f;
    public const float DEFAULT_TIME_LIMIT = 180f;

    private readonly StallWatch m_stall = new();
    private AstroView? m_astro;
    private int m_total, m_needed;
    private float m_played;
    private bool m_justPressed;

    protected ScriptedPlayer(HeadlessHost host, GameController game)
    {
        Host = host;
        Game = game;
    }

    public HeadlessHost Host { get; }
    public GameController Game { get; }
    public StallWatch StallWatch => m_stall;

    /// <summary>Where the finger touches: the screen's centre, so a touch alone steers nowhere.</summary>
    public Vector2 TouchPoint => new(Host.Scene.Screen.Width / 2f, Host.Scene.Screen.Height / 2f);

    /// <summary>Whether the finger is down now.</summary>
    protected bool Touching { get; private set; }

    /// <summary>
    /// Plays the level that is being built or waits for its first touch: touches to start it and
    /// plays until it is judged or <paramref name="timeLimit"/> seconds of play have passed.
    /// With <paramref name="startX"/> the astro is first put there (world x; 0 is the course's
    /// middle), to start the same level from across the course.
    /// </summary>
    public AutoplayResult PlayLevel(float timeLimit = DEFAULT_TIME_LIMIT, float? startX = null)
    {
        Start(startX);
        while (Playing && m_played < timeLimit) PlayFrame();
        if (Touching) Release();
        return Result;
    }

    /// <summary>Waits until the level asks for its first touch, puts the astro at
    /// <paramref name="startX"/> if given, and touches to start play.</summary>
    public void Start(float? startX = null)
    {
        float dt = Host.FrameDelta;
        for (float t = 0f; Game.GameState != GameStates.WaitForUserStart; t += dt)
        {
            if (t > MAX_WAIT_FOR_START)
                throw new InvalidOperationException($"the level did not become playable within {MAX_WAIT_FOR_START} s (state {Game.GameState})");
            Host.Step();
        }
        m_astro = Game.CurrAstro ?? throw new InvalidOperationException("the level has no astro");
        if (startX is float x)
        {
            var p = m_astro.Transform.Position;
            m_astro.Transform.Position = new Vector3(x, p.Y, p.Z);
        }
        m_total = Game.CurrLevel.GetTotalStars();
        m_needed = GameController.StarsNeededToPass(m_total);
        m_played = 0f;

        Begin(m_astro);
        m_stall.Reset(Host.FrameDelta);
        Press();
        Host.Step();
        if (Game.GameState != GameStates.Active)
            throw new InvalidOperationException($"the first touch did not start play (state {Game.GameState})");
        m_justPressed = false;
        OnStarted(m_astro);
    }

    /// <summary>The level started by <see cref="Start"/> is still in play.</summary>
    public bool Playing => m_astro != null && Game.GameState == GameStates.Active;

    /// <summary>Seconds of play since the first touch.</summary>
    public float Played => m_played;

    /// <summary>One frame of play: the finger's move, the scene's frame, the stall watch.</summary>
    public void PlayFrame()
    {
        ChooseInput();
        Host.Step();
        WatchFrame();
    }

    /// <summary>The player's own part of a frame before the scene runs it (what the finger does).</summary>
    public void ChooseInput() => BeforeFrame(m_astro ?? throw new InvalidOperationException("Start the level first."));

    /// <summary>The player's own part of a frame after the scene ran it (time and the stall watch).</summary>
    public void WatchFrame()
    {
        m_justPressed = false;
        m_played += Host.FrameDelta;
        var at = m_astro!.Transform.Position;
        m_stall.Observe(new Vector2(at.X, at.Y));
    }

    /// <summary>How the attempt went so far (after the judgement: how it ended).</summary>
    public AutoplayResult Result
    {
        get
        {
            if (m_astro == null) throw new InvalidOperationException("Start the level first.");
            bool judged = Game.GameState != GameStates.Active;
            // Right after the judgement the flag still holds it; the attempt's astro keeps its
            // count even when a failed level builds a new one.
            bool passed = judged && Game.LevelCompleteSuccess;
            var stall = m_stall.StallPosition;
            return new AutoplayResult(m_astro.StarsEaten, m_needed, m_total, passed, judged, m_stall.Stalled, m_played, stall.X, stall.Y);
        }
    }

    /// <summary>Before the first touch: the level's objects are built, the astro waits at the top.</summary>
    protected virtual void Begin(AstroView astro) { }

    /// <summary>After the frame of the first touch, which started play with the finger down.</summary>
    protected abstract void OnStarted(AstroView astro);

    /// <summary>Decides what the finger does in the coming frame of play.</summary>
    protected abstract void BeforeFrame(AstroView astro);

    protected void Press()
    {
        Host.PointerDown(TouchPoint);
        Touching = true;
        m_justPressed = true;
    }

    protected void Release()
    {
        Host.PointerUp(TouchPoint);
        Touching = false;
    }

    /// <summary>Keeps the finger down, <paramref name="offset"/> world units sideways of where it touched.</summary>
    protected void HoldAt(float offset)
    {
        // Steering is measured from where the touch lands: moving in the frame of the press
        // would only move where it lands.
        if (m_justPressed) return;
        Host.PointerMove(TouchPoint + new Vector2(offset / Host.Scene.MainCamera!.UnitsPerPixel, 0f));
    }
}
