using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Game;

namespace Astrofall.Player;

/// <summary>
/// Keeps the astro falling on when something holds it: the open canopy can wedge across a gap
/// narrower than itself (a planet beside a wall, a gear's teeth), come to rest on top of a moon,
/// or be batted back and forth by a swinging bar against a wall; a level that cannot end without a
/// touch the player has no reason to give reads as a freeze.
/// When the astro has got no lower for <see cref="HELD_TIME"/> seconds of play, the canopy's solid
/// shape yields, as a real umbrella folds against a rock, until the astro has dropped
/// <see cref="CLEAR_DROP"/> below where it was held. In free flight the canopy touches nothing, so
/// this never changes an unobstructed fall, steering or the umbrella's braking (which come from
/// gravity and speed, not from the shape). If even the body stays held while the canopy yields,
/// for <see cref="REST_TIME"/> more seconds either at rest (within <see cref="REST_DISTANCE"/> of
/// one spot: the slowest unobstructed fall covers that from rest in under half a second) or with
/// no headway while something keeps knocking it (a bar spinning under it), it gets a small push,
/// a stronger one each time it is back where the last one was given.
/// A flight in the open after a bomb's throw is neither, so it is never pushed.
/// </summary>
public sealed class AstroStallGuard : ContactComponent
{
    public const float HELD_TIME = 1.5f;
    /// <summary>Getting lower by less than this is no progress.</summary>
    public const float PROGRESS_STEP = 0.1f;
    /// <summary>The canopy yields until the astro is this far below its lowest point before.</summary>
    public const float CLEAR_DROP = 1.2f;
    public const float REST_DISTANCE = 0.1f;
    public const float REST_TIME = 1f;
    /// <summary>The same, with the finger down.</summary>
    public const float HELD_REST_TIME = 0.5f;
    public const float HELD_SIDEWAYS_FACTOR = 2f;
    public const float HELD_UP_FACTOR = 0.3f;
    /// <summary>The push, as a change of speed in units per second (sideways, up).</summary>
    public const float NUDGE_SIDEWAYS = 1.5f;
    public const float NUDGE_UP = 1.5f;
    /// <summary>A push that leaves the astro back where it was pushed (within <see cref="REST_DISTANCE"/>)
    /// is followed by a stronger one, up to this many times the first: squeezed between two solids
    /// (a bolt's tip beside the wall), the astro bobs up and drops back into the same spot.</summary>
    public const int MAX_NUDGE_FACTOR = 4;
    /// <summary>Seconds a push keeps the finger's steering off, so it carries the astro clear.</summary>
    public const float PUSH_STEER_HOLD = 0.6f;
    /// <summary>Landing back within this of where the last push was given counts as the same spot.</summary>
    public const float PUSHED_BACK_DISTANCE = 0.35f;

    private AstroView m_astro = null!;
    private float m_lowest, m_sinceLower;
    private Vector2 m_anchor;
    private float m_restTime;
    private bool m_yielding;
    private float m_sinceYieldLower, m_yieldLowest;
    private float m_lastKnock = float.NegativeInfinity;
    private Vector2 m_pushedAt;
    private int m_nudgeFactor;
    private bool m_pushedThisYield;

    public bool Yielding => m_yielding;
    /// <summary>Pushes given so far (to find where levels hold the body itself).</summary>
    public int Nudges { get; private set; }

    protected override void Awake() => m_astro = GetComponent<AstroView>()!;

    protected override void Update()
    {
        var game = GameController.Instance;
        var body = m_astro.Rigidbody2D;
        var p = Transform.LocalPosition;
        var at = new Vector2(p.X, p.Y);
        if (game == null || game.GameState != GameStates.Active || body.BodyType != BodyType.Dynamic)
        {
            StopYielding();
            Restart(at);
            return;
        }

        float dt = Time.DeltaTime;
        if (m_yielding)
        {
            // Another touch may open the umbrella meanwhile: the canopy stays soft until clear.
            if (m_astro.UmbrellaCollider.Enabled) m_astro.UmbrellaCollider.Enabled = false;
            if (at.Y < m_lowest - CLEAR_DROP)
            {
                StopYielding();
                Restart(at);
                return;
            }
            if (at.Y < m_yieldLowest - PROGRESS_STEP) (m_yieldLowest, m_sinceYieldLower) = (at.Y, 0f);
            else m_sinceYieldLower += dt;
            // Once pushed, a finger still down steers nothing until the astro is clear: steering
            // back onto the perch is what held it.
            if (m_pushedThisYield) m_astro.HoldSteering(PUSH_STEER_HOLD);
        }
        else if (at.Y < m_lowest - PROGRESS_STEP) (m_lowest, m_sinceLower) = (at.Y, 0f);
        else if ((m_sinceLower += dt) >= HELD_TIME)
        {
            m_yielding = true;
            (m_yieldLowest, m_sinceYieldLower) = (at.Y, 0f);
            // The body gets its own chance to slide off before any push; with the canopy already
            // folded (umbrella closed) it has had that chance all along, so its rest so far counts.
            if (m_astro.UmbrellaCollider.Enabled) (m_anchor, m_restTime) = (at, 0f);
            m_astro.UmbrellaCollider.Enabled = false;
            game.HeldWithFingerDown();
            return;
        }

        if (Vector2.DistanceSquared(at, m_anchor) > REST_DISTANCE * REST_DISTANCE) (m_anchor, m_restTime) = (at, 0f);
        else m_restTime += dt;
        if (!m_yielding) return;
        // A finger held down keeps braking (and steering) into the perch: push sooner.
        float wait = GameController.Instance.IsDragging ? HELD_REST_TIME : REST_TIME;
        bool atRest = m_restTime >= wait;
        bool knockedAbout = m_sinceYieldLower >= wait && Time.Time - m_lastKnock < REST_TIME;
        if (!atRest && !knockedAbout) return;
        // Even the body is caught (in a pocket narrower than it, or under a spinning bar): push it
        // out, towards the middle of the course, where there is room.
        float side = at.X > 0f ? -1f : 1f;
        bool sameSpot = m_nudgeFactor > 0 && Vector2.DistanceSquared(at, m_pushedAt) < PUSHED_BACK_DISTANCE * PUSHED_BACK_DISTANCE;
        m_nudgeFactor = sameSpot ? Math.Min(m_nudgeFactor + 1, MAX_NUDGE_FACTOR) : 1;
        // Back on the same spot twice: that side is closed (a gear's top in the middle), try the other.
        if (sameSpot && m_nudgeFactor >= 3) side = -side;
        // Held there by the finger, the astro gets a wider push and a lower one: nothing steers it
        // on afterwards, and under the open umbrella a hop up takes long to come down.
        bool held = GameController.Instance.IsDragging;
        float wide = held ? HELD_SIDEWAYS_FACTOR : 1f, up = held ? HELD_UP_FACTOR : 1f;
        body.Velocity += new Vector2(side * NUDGE_SIDEWAYS * wide, NUDGE_UP * up) * m_nudgeFactor;
        // A finger still down would steer the push away in the next frame.
        m_astro.HoldSteering(PUSH_STEER_HOLD);
        m_pushedThisYield = true;
        m_pushedAt = at;
        (m_anchor, m_restTime) = (at, 0f);
        (m_yieldLowest, m_sinceYieldLower) = (at.Y, 0f);
        Nudges++;
    }

    // Solid contacts only: triggers (stars, bombs, a shot's sensing ring) never hold the astro.
    protected override void OnCollisionEnter(Collision collision) => m_lastKnock = Time.Time;

    private void Restart(Vector2 at)
    {
        m_nudgeFactor = 0;
        (m_lowest, m_sinceLower) = (at.Y, 0f);
        (m_anchor, m_restTime) = (at, 0f);
    }

    private void StopYielding()
    {
        if (!m_yielding) return;
        m_yielding = false;
        m_pushedThisYield = false;
        m_astro.UmbrellaCollider.Enabled = m_astro.UmbrellaOpen && m_astro.UmbrellaState < 2;
    }
}
