using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;
using Astrofall.Player;

namespace Astrofall.Autoplay;

/// <summary>
/// Plays as a player who goes for the stars: chases the highest uneaten chain star below the
/// astro, holding the umbrella open (and steering for the star) once it is near, and dropping
/// with the umbrella closed in between. A star it makes no headway towards (behind a planet, say)
/// is given up: it lets go, drops past it and chases the next one.
/// </summary>
public sealed class SteeringPlayer : ScriptedPlayer
{
    /// <summary>Opens the umbrella when the star is this close below.</summary>
    public const float OPEN_DISTANCE = 3.5f;
    /// <summary>Looks no further down than this for the next star.</summary>
    public const float LOOK_AHEAD = 12f;
    /// <summary>A star a little above the astro still counts as ahead.</summary>
    public const float LOOK_ABOVE = 0.3f;
    /// <summary>Seconds without getting lower by <see cref="PROGRESS_STEP"/> before the chased star is given up.</summary>
    public const float GIVE_UP_TIME = 2.5f;
    public const float PROGRESS_STEP = 0.3f;
    /// <summary>Seconds of closed fall after giving a star up.</summary>
    public const float DROP_TIME = 1f;
    /// <summary>The sideways speed is the distance to the star times this, at most <see cref="MAX_STEER_SPEED"/>.</summary>
    public const float STEER_GAIN = 3f;
    public const float MAX_STEER_SPEED = 3f;

    private readonly List<CollectibleView> m_stars = [];
    private bool[] m_skipped = [];
    private float m_lowest, m_sinceProgress, m_dropping;

    public SteeringPlayer(HeadlessHost host, GameController game) : base(host, game) { }

    protected override void Begin(AstroView astro)
    {
        m_stars.Clear();
        Game.GameHolder.SceneObject.GetComponentsInChildren(m_stars);
        // Chain stars only: the pass line's stars are not counted.
        for (int i = m_stars.Count - 1; i >= 0; i--)
        {
            var s = m_stars[i];
            if (s.CollectibleType != CollectibleItem.CollectibleTypes.Star || s.PassLineCollectible
                || !s.SceneObject.Name.StartsWith("Star_", StringComparison.Ordinal))
                m_stars.RemoveAt(i);
        }
        if (m_skipped.Length < m_stars.Count) m_skipped = new bool[m_stars.Count];
        Array.Clear(m_skipped);
        m_lowest = float.MaxValue;
        m_sinceProgress = m_dropping = 0f;
    }

    // The first touch holds the umbrella open; the first frame decides whether to keep it.
    protected override void OnStarted(AstroView astro) { }

    protected override void BeforeFrame(AstroView astro)
    {
        float dt = Host.FrameDelta;
        var at = astro.Transform.Position;
        if (at.Y < m_lowest - PROGRESS_STEP) (m_lowest, m_sinceProgress) = (at.Y, 0f);
        else m_sinceProgress += dt;

        int next = NextStarBelow(at.Y);
        if (m_sinceProgress > GIVE_UP_TIME)
        {
            if (next >= 0) m_skipped[next] = true;
            (m_sinceProgress, m_dropping) = (0f, DROP_TIME);
        }
        m_dropping -= dt;
        bool near = m_dropping <= 0f && next >= 0 && at.Y - m_stars[next].Transform.Position.Y < OPEN_DISTANCE;
        if (near && !Touching) Press();
        else if (!near && Touching) Release();
        else if (!Touching && astro.UmbrellaOpen) Press(); // the camera opened it: a tap drops on

        if (Touching && next >= 0) // the finger's offset is the sideways speed
            HoldAt(Math.Clamp((m_stars[next].Transform.Position.X - at.X) * STEER_GAIN, -MAX_STEER_SPEED, MAX_STEER_SPEED));
    }

    /// <summary>The highest uneaten chain star within reach below the astro that has not been
    /// given up, or -1.</summary>
    private int NextStarBelow(float astroY)
    {
        int best = -1;
        float bestY = float.MinValue;
        for (int i = 0; i < m_stars.Count; i++)
        {
            var star = m_stars[i];
            if (m_skipped[i] || star.SceneObject.IsDestroyed || !star.Collider.Enabled) continue;
            float y = star.Transform.Position.Y;
            if (y > astroY + LOOK_ABOVE || y < astroY - LOOK_AHEAD || y <= bestY) continue;
            (best, bestY) = (i, y);
        }
        return best;
    }
}
