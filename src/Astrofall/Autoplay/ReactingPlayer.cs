using System.Numerics;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;
using Astrofall.Player;
using Astrofall.Scenes;

namespace Astrofall.Autoplay;

/// <summary>
/// Plays as a person who goes for the stars: chases the highest uneaten chain star below the
/// astro, holding the umbrella open (and steering for the star) once it is near, and dropping
/// with the umbrella closed in between. A star it makes no headway towards (behind a planet, say)
/// is given up: it lets go, drops past it and chases the next one.
/// Unlike a script it is human in two ways. It sees the world <see cref="Lag"/> seconds late (where
/// the astro was, whether the umbrella had opened, which stars were still there) and, as people do,
/// roughly reckons where the astro is now from how it was moving then, so whatever turned the astro since
/// (a knock, a pull, a bomb) it learns of late; and it steers the more gently the later it sees,
/// as hard steering on a late view swings past the star. And it aims a little beside each star it chases
/// (<see cref="AimNoise"/> units of spread, drawn afresh per star from its seed) and judges the
/// moment to open the umbrella just as roughly. With no lag and no noise it is the plain script.
/// A frame of play allocates nothing.
/// </summary>
public class ReactingPlayer : ScriptedPlayer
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
    /// <summary>The share of the time it saw late that the player reckons the astro's motion on:
    /// people extrapolate, but not fully.</summary>
    public const float RECKONING = 0.5f;
    /// <summary>How far from the walls a start across the course may put the astro.</summary>
    public const float START_WALL_CLEARANCE = 0.9f;

    private readonly List<CollectibleView> m_stars = [];
    private bool[] m_skipped = [];
    private float[] m_goneAt = [];
    private float m_lowest, m_sinceProgress, m_dropping;
    // What the player saw, one entry per frame of the last Lag seconds (a ring).
    private Seen[] m_seen = [];
    private int m_seenHead, m_seenCount;
    private int m_aimedAt = -1;
    private float m_aimOffset, m_openDistance = OPEN_DISTANCE;
    private ulong m_random;
    private float m_gain = STEER_GAIN;

    public ReactingPlayer(HeadlessHost host, GameController game, float lag = 0f, float aimNoise = 0f, int seed = 0, float startOffset = 0f)
        : base(host, game)
    {
        if (!(lag >= 0f) || !(aimNoise >= 0f)) throw new ArgumentOutOfRangeException(nameof(lag), "lag and aim noise are never negative");
        Lag = lag;
        AimNoise = aimNoise;
        Seed = seed;
        StartOffset = startOffset;
    }

    /// <summary>Seconds between what happens and what the player sees of it.</summary>
    public float Lag { get; }
    /// <summary>Spread (one standard deviation, units) of where beside a star the player aims.</summary>
    public float AimNoise { get; }
    public int Seed { get; }
    /// <summary>World units sideways of the level's start marker where the astro waits (held
    /// <see cref="START_WALL_CLEARANCE"/> from the walls).</summary>
    public float StartOffset { get; }

    private readonly record struct Seen(Vector2 At, Vector2 Velocity, bool UmbrellaOpen, float Time);

    protected override void Begin(AstroView astro)
    {
        if (StartOffset != 0f)
        {
            var p = astro.Transform.Position;
            float limit = MainScene.COURSE_HALF_WIDTH - START_WALL_CLEARANCE;
            astro.Transform.Position = new Vector3(Math.Clamp(p.X + StartOffset, -limit, limit), p.Y, p.Z);
        }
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
        if (m_skipped.Length < m_stars.Count)
        {
            m_skipped = new bool[m_stars.Count];
            m_goneAt = new float[m_stars.Count];
        }
        Array.Clear(m_skipped);
        Array.Fill(m_goneAt, float.PositiveInfinity);
        m_lowest = float.MaxValue;
        m_sinceProgress = m_dropping = 0f;
        m_aimedAt = -1;
        m_aimOffset = 0f;
        m_openDistance = OPEN_DISTANCE;
        // A late view steered hard overshoots and swings: people with slow reactions steer gently.
        m_gain = STEER_GAIN / (1f + STEER_GAIN * Lag);
        m_random = unchecked((ulong)(uint)Seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL);

        int frames = (int)MathF.Round(Lag / Host.FrameDelta) + 1;
        if (m_seen.Length != frames) m_seen = new Seen[frames];
        m_seenHead = m_seenCount = 0;
    }

    // The first touch holds the umbrella open; the first frame decides whether to keep it.
    protected override void OnStarted(AstroView astro) { }

    protected override void BeforeFrame(AstroView astro)
    {
        float dt = Host.FrameDelta;
        float now = Played;
        Look(astro, now);
        var seen = Oldest();
        // Where the astro is now, as far as the player can tell from what it saw.
        var at = seen.At + seen.Velocity * ((now - seen.Time) * RECKONING);

        if (at.Y < m_lowest - PROGRESS_STEP) (m_lowest, m_sinceProgress) = (at.Y, 0f);
        else m_sinceProgress += dt;

        int next = NextStarBelow(at.Y, now);
        if (m_sinceProgress > GIVE_UP_TIME)
        {
            if (next >= 0) m_skipped[next] = true;
            (m_sinceProgress, m_dropping) = (0f, DROP_TIME);
        }
        if (next != m_aimedAt) Aim(next);
        m_dropping -= dt;
        bool near = m_dropping <= 0f && next >= 0 && at.Y - m_stars[next].Transform.Position.Y < m_openDistance;
        if (near && !Touching) Press();
        else if (!near && Touching) Release();
        else if (!Touching && seen.UmbrellaOpen) Press(); // the camera opened it: a tap drops on

        if (Touching && next >= 0) // the finger's offset is the sideways speed
            HoldAt(Math.Clamp((m_stars[next].Transform.Position.X + m_aimOffset - at.X) * m_gain, -MAX_STEER_SPEED, MAX_STEER_SPEED));
    }

    /// <summary>Notes what there is to see this frame: the astro, and the stars that went.</summary>
    private void Look(AstroView astro, float now)
    {
        var p = astro.Transform.Position;
        var v = astro.Rigidbody2D.Velocity;
        m_seen[m_seenHead] = new Seen(new Vector2(p.X, p.Y), v, astro.UmbrellaOpen, now);
        m_seenHead = (m_seenHead + 1) % m_seen.Length;
        if (m_seenCount < m_seen.Length) m_seenCount++;
        for (int i = 0; i < m_stars.Count; i++)
            if (float.IsPositiveInfinity(m_goneAt[i]) && Gone(m_stars[i])) m_goneAt[i] = now;
    }

    /// <summary>The oldest look kept: what the player sees now.</summary>
    private Seen Oldest() => m_seen[m_seenCount < m_seen.Length ? 0 : m_seenHead];

    private static bool Gone(CollectibleView star) => star.SceneObject.IsDestroyed || !star.Collider.Enabled;

    /// <summary>A new star to chase: where beside it to aim, and when to open for it.</summary>
    private void Aim(int star)
    {
        m_aimedAt = star;
        if (AimNoise <= 0f) return;
        m_aimOffset = AimNoise * Gaussian();
        m_openDistance = OPEN_DISTANCE * MathF.Max(0.5f, 1f + 0.15f * Gaussian());
    }

    /// <summary>The highest star within reach below the astro that the player still sees there and
    /// has not given up, or -1.</summary>
    private int NextStarBelow(float astroY, float now)
    {
        int best = -1;
        float bestY = float.MinValue;
        for (int i = 0; i < m_stars.Count; i++)
        {
            if (m_skipped[i] || m_goneAt[i] <= now - Lag) continue;
            var star = m_stars[i];
            if (star.SceneObject.IsDestroyed) continue;
            float y = star.Transform.Position.Y;
            if (y > astroY + LOOK_ABOVE || y < astroY - LOOK_AHEAD || y <= bestY) continue;
            (best, bestY) = (i, y);
        }
        return best;
    }

    // SplitMix64: integer arithmetic only, the same draws on every machine.
    private float Uniform()
    {
        ulong z = m_random += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 40) / (float)(1UL << 24);
    }

    /// <summary>A normal draw (Box-Muller), held to three deviations.</summary>
    private float Gaussian()
    {
        float u = MathF.Max(Uniform(), 1e-6f), w = Uniform();
        return Math.Clamp(MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * w), -3f, 3f);
    }
}
