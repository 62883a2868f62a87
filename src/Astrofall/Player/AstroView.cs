/*
 * Turns umbrella switches, finger steering and hits into changes on one rigidbody. OpenUmbrella
 * and CloseUmbrella set a gravity target, and opening a speed target too, which two reusable eases
 * reach over several frames. The damage state, raised by bombs and cleared by ResetUmbrellaParams,
 * weakens the open umbrella and picks its picture. Dragging writes velocity directly unless a
 * projectile hit or a HoldSteering period blocks it. Trigger contacts handle bombs and stars,
 * while solid collisions handle projectiles. Awake must run before a switch, since it creates the
 * routine handles.
 */
using System.Collections;
using System.Numerics;
using Astrofall.Effects;
using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;
using Astrofall.Sound;

namespace Astrofall.Player;

/// <summary>The astro: a falling body with an umbrella that brakes it, steered by the finger,
/// eating stars and thrown about by bombs and shots.</summary>
public sealed class AstroView : ContactComponent
{
    public const float OPEN_GRAVITY = 0.1f;
    public const float CLOSE_GRAVITY = 0.75f;
    public const float MAX_SPEED_OPEN_Y = -1.0f;
    public const float SWITCH_GRAVITY_TIME = 0.45f;
    public const float SWITCH_VELOCITY_TIME = 0.4f;

    // Each damage state adds this much to the opened gravity and to the share of speed kept.
    private const float DAMAGE_STEP = 0.3f;
    /// <summary>
    /// Share of the vertical speed an undamaged umbrella keeps on opening. With DAMAGE_STEP added
    /// per damage state the shares are 0.05, 0.35 and 0.65.
    /// </summary>
    private const float OPEN_SPEED_KEPT = 0.05f;
    private const float STEER_LOCK_TIME = 0.65f;
    private const float HIT_FACE_TIME = 0.5f;

    /// <summary>
    /// Both lists are indexed by m_umbrellaState, so they need an entry for each state from 0 to 2,
    /// in order of damage.
    /// </summary>
    private List<Sprite> m_openedUmbrellaSprite = new();
    private List<Sprite> m_closedUmbrellaSprite = new();
    private Sprite? m_pigHitFace;
    private Sprite? m_pigNormalFace;
    private SpriteRenderer m_headSprite = null!;
    private PolygonCollider2D m_umbrellaCollider = null!;
    private Rigidbody2D m_rigidbody2D = null!;
    private Collider m_collider2D = null!;
    private SpriteRenderer? m_image;
    private Transform m_rect = null!;
    private Transform m_hand = null!;
    private SpriteRenderer m_umbrellaImage = null!;
    /// <summary>
    /// Starts true, so OpenUmbrella does nothing until CloseUmbrella has run once.
    /// </summary>
    private bool m_umbrellaOpen = true;
    /// <summary>
    /// Damage from 0 to 2: AstroExploded raises it by one and ResetUmbrellaParams returns it to 0.
    /// </summary>
    private int m_umbrellaState;
    /// <summary>
    /// Steering lock set by a projectile hit and cleared by the delayed EnableDrag. It is separate
    /// from the timed hold below, and either one alone stops Dragging.
    /// </summary>
    private bool m_disableDrag;
    /// <summary>
    /// Game time before which Dragging is ignored. Negative infinity means no hold, and
    /// HoldSteering can only move it later.
    /// </summary>
    private float m_steerHeldUntil = float.NegativeInfinity;
    private int m_starsEaten;
    // The umbrella's two eases, kept with their handles: a switch allocates nothing.
    private readonly GravityEase m_gravityEase;
    private readonly VelocityEase m_velocityEase;
    private Routine? m_gravityRoutine;
    private Routine? m_velocityRoutine;

    /// <summary>
    /// The eases need a reference to this astro, which a field initializer cannot give, so they are
    /// made here.
    /// </summary>
    public AstroView()
    {
        m_gravityEase = new GravityEase(this);
        m_velocityEase = new VelocityEase(this);
    }

    public List<Sprite> OpenedUmbrellaSprite { get => m_openedUmbrellaSprite; set => m_openedUmbrellaSprite = value; }
    public List<Sprite> ClosedUmbrellaSprite { get => m_closedUmbrellaSprite; set => m_closedUmbrellaSprite = value; }
    public Sprite? PigHitFace { get => m_pigHitFace; set => m_pigHitFace = value; }
    public Sprite? PigNormalFace { get => m_pigNormalFace; set => m_pigNormalFace = value; }
    public SpriteRenderer HeadSprite { get => m_headSprite; set => m_headSprite = value; }
    public PolygonCollider2D UmbrellaCollider { get => m_umbrellaCollider; set => m_umbrellaCollider = value; }
    public Rigidbody2D Rigidbody2D { get => m_rigidbody2D; set => m_rigidbody2D = value; }
    public Collider Collider2D { get => m_collider2D; set => m_collider2D = value; }
    public SpriteRenderer? Image { get => m_image; set => m_image = value; }
    public Transform Rect => m_rect;
    public Transform Hand { get => m_hand; set => m_hand = value; }
    public SpriteRenderer UmbrellaImage { get => m_umbrellaImage; set => m_umbrellaImage = value; }
    public int StarsEaten { get => m_starsEaten; set => m_starsEaten = value; }
    public bool UmbrellaOpen => m_umbrellaOpen;
    public int UmbrellaState => m_umbrellaState;
    public bool DragDisabled => m_disableDrag;

    protected override void Awake()
    {
        m_gravityRoutine = CreateRoutineHandle();
        m_velocityRoutine = CreateRoutineHandle();
        m_image = GetComponent<SpriteRenderer>();
        m_rect = Transform;
        // These two methods are later run by name through Invoke: the face reset from
        // AstroHitFace, the steering release from OnCollisionEnter.
        PrepareInvoke(nameof(AstroNormalFace));
        PrepareInvoke(nameof(EnableDrag));
    }

    public void OpenUmbrella()
    {
        // The camera follow calls this on each physics step while the astro is far below. Without
        // the early return the eases would restart each time and the speed would be cut again from
        // its already reduced value.
        if (m_umbrellaOpen) return;
        CancelRunningRoutines();
        m_umbrellaOpen = true;
        // At damage state 2 the umbrella still opens and brakes, but its collider stays off.
        m_umbrellaCollider.Enabled = m_umbrellaState < 2;
        // Gravity targets for states 0, 1 and 2 are 0.1, 0.4 and 0.7, so a fully damaged umbrella
        // falls almost like a closed one at 0.75.
        SwitchGravity(OPEN_GRAVITY + DAMAGE_STEP * m_umbrellaState);
        var v = m_rigidbody2D.Velocity;
        // The target is fixed from the speed at this moment: falling at -4 eases to -0.2
        // undamaged, or to -2.6 at state 2.
        m_velocityRoutine = RestartRoutine(m_velocityRoutine, m_velocityEase.To(v.Y * (OPEN_SPEED_KEPT + DAMAGE_STEP * m_umbrellaState)));
        m_umbrellaImage.Sprite = m_openedUmbrellaSprite[m_umbrellaState];
    }

    public void CloseUmbrella()
    {
        if (!m_umbrellaOpen) return;
        CancelRunningRoutines();
        m_umbrellaOpen = false;
        m_umbrellaCollider.Enabled = false;
        // Closing starts no speed ease: the present speed stays and the stronger gravity builds on
        // it.
        SwitchGravity(CLOSE_GRAVITY);
        m_umbrellaImage.Sprite = m_closedUmbrellaSprite[m_umbrellaState];
    }

    public void Dragging(float drag)
    {
        var v = m_rigidbody2D.Velocity;
        // Caps the fall while steering; each damage state allows one unit more. At state 1 a fall
        // of -5 becomes -2, while a slower fall or an upward speed passes unchanged.
        float vy = MathF.Max(v.Y, MAX_SPEED_OPEN_Y - m_umbrellaState);
        if (m_disableDrag || Time.Time < m_steerHeldUntil) return;
        m_rigidbody2D.Velocity = new Vector2(drag, vy);
        m_rect.LocalRotation = 2f * drag;
        // The hand turns by the opposite angle, cancelling the body's tilt for a hand that hangs
        // under it: a drag of 3 gives 6 and -6.
        m_hand.LocalRotation = -2f * drag;
        m_headSprite.Transform.LocalRotation = 2f * drag;
    }

    /// <summary>Leaves the sideways speed to the physics for <paramref name="seconds"/>, though the
    /// finger stays down: a push that frees the astro is not steered away at once.</summary>
    public void HoldSteering(float seconds) => m_steerHeldUntil = MathF.Max(m_steerHeldUntil, Time.Time + seconds);

    public void SetRotation(float RotZ)
    {
        m_rect.LocalRotation = RotZ;
        m_hand.LocalRotation = -RotZ;
    }

    /// <summary>
    /// Acts as an impulse, changing the speed at once. A velocity ease still running overwrites the
    /// vertical part at its next step.
    /// </summary>
    public void AddForce(Vector2 vector2) => m_rigidbody2D.AddImpulse(vector2);

    public void EnableCollider() => m_collider2D.Enabled = true;

    /// <summary>
    /// Stops both eases, because a running velocity ease would keep overwriting the vertical speed.
    /// The heavier opened gravity of the new damage state applies only after the umbrella is closed
    /// and opened again.
    /// </summary>
    public void AstroExploded()
    {
        CancelRunningRoutines();
        // The open flag stays: a finger still down keeps the umbrella drawn open at closed gravity.
        SwitchGravity(CLOSE_GRAVITY);
        // The cap keeps the index inside the sprite lists: a third bomb leaves the state at 2. The
        // picture is set afterwards so that it shows the new state.
        m_umbrellaState = Math.Min(2, m_umbrellaState + 1);
        SetUmbrellaImage();
    }

    public void AstroNormalFace() => m_headSprite.Sprite = m_pigNormalFace;

    public void ResetUmbrellaParams()
    {
        m_umbrellaState = 0;
        m_steerHeldUntil = float.NegativeInfinity;
        m_rigidbody2D.Velocity = Vector2.Zero;
        m_rigidbody2D.AngularVelocity = 0f;
        AstroNormalFace();
        SetUmbrellaImage();
    }

    public void KillMe()
    {
        SceneObject.SetActive(false);
        m_rigidbody2D.BodyType = BodyType.Kinematic;
    }

    /// <summary>
    /// Sets a gravity between the opened and closed values. The next umbrella switch eases on from
    /// whatever the scale is then.
    /// </summary>
    public void StartDynamic() => m_rigidbody2D.GravityScale = 0.25f;

    private void CancelRunningRoutines()
    {
        StopRoutine(m_gravityRoutine);
        StopRoutine(m_velocityRoutine);
    }

    private void SwitchGravity(float to) => m_gravityRoutine = RestartRoutine(m_gravityRoutine, m_gravityEase.To(to));

    private void SetUmbrellaImage() =>
        m_umbrellaImage.Sprite = m_umbrellaOpen ? m_openedUmbrellaSprite[m_umbrellaState] : m_closedUmbrellaSprite[m_umbrellaState];

    // The umbrella eases over rendered frames; started from a physics step it must still
    // advance by the frame's time, not the step's.
    private float FrameDelta => Time.UnscaledDeltaTime * Time.TimeScale;

    /// <summary>Eases one of the astro's values to a target over <c>time</c>: a step at once, then one
    /// at the end of each frame until the time is up, when it lands on the target.</summary>
    private abstract class UmbrellaEase(AstroView astro, float time) : IEnumerator
    {
        /// <summary>
        /// Start value, target and elapsed seconds of the current run. The object is its own
        /// enumerator, so it can serve one run at a time.
        /// </summary>
        private float m_from, m_to, m_counter;
        private bool m_begun;

        protected Rigidbody2D Body => astro.m_rigidbody2D;

        /// <summary>The eased value, read when the ease begins.</summary>
        protected abstract float Value { get; set; }

        /// <summary>
        /// Rearms the same object for a new target. The start value is read at the first MoveNext,
        /// so an interrupted ease continues from where the value stands.
        /// </summary>
        public IEnumerator To(float to)
        {
            m_to = to;
            m_begun = false;
            return this;
        }

        public object Current => WaitForEndOfFrame.Instance;

        public bool MoveNext()
        {
            if (!m_begun)
            {
                m_begun = true;
                m_from = Value;
                m_counter = 0f;
            }
            else if (m_counter >= time)
            {
                // Writes the exact target one call after the time is reached. With 0.1 s frames
                // and a time of 0.45 s, the fifth call brings the counter to 0.5 and the sixth
                // lands and ends the routine.
                Value = m_to;
                return false;
            }
            m_counter += astro.FrameDelta;
            Value = MathUtil.Lerp(m_from, m_to, m_counter / time);
            return true;
        }

        public void Reset() => m_begun = false;
    }

    private sealed class GravityEase(AstroView astro) : UmbrellaEase(astro, SWITCH_GRAVITY_TIME)
    {
        protected override float Value { get => Body.GravityScale; set => Body.GravityScale = value; }
    }

    /// <summary>The fall speed; the sideways speed is left to the steering.</summary>
    private sealed class VelocityEase(AstroView astro) : UmbrellaEase(astro, SWITCH_VELOCITY_TIME)
    {
        protected override float Value { get => Body.Velocity.Y; set => Body.Velocity = new Vector2(Body.Velocity.X, value); }
    }

    private void AstroHitFace()
    {
        m_headSprite.Sprite = m_pigHitFace;
        SoundsController.Instance!.PlayAstroHit();
        Invoke(nameof(AstroNormalFace), HIT_FACE_TIME);
    }

    private void EnableDrag() => m_disableDrag = false;

    protected override void OnTriggerEnter(Collider other)
    {
        // Contacts count only during active play, so a star or bomb touched in another game state
        // is left alone.
        if (GameController.Instance.GameState != GameStates.Active || other.SceneObject.Tag != "Collectible") return;
        var collectible = other.SceneObject.GetComponent<CollectibleView>();
        if (collectible == null) return;
        switch (collectible.CollectibleType)
        {
            case CollectibleItem.CollectibleTypes.Bomb:
                collectible.ExplodeMe();
                AstroExploded();
                AstroHitFace();
                break;
            case CollectibleItem.CollectibleTypes.Star:
                if (!collectible.PassLineCollectible)
                {
                    // The count is passed before it is raised, so the first star reports 0.
                    // Pass-line stars skip both the report and the count but are still removed
                    // below.
                    GameController.Instance.CollectibleTaken(m_starsEaten, other.SceneObject.Name, Transform.Position);
                    m_starsEaten++;
                }
                collectible.KillMe();
                break;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.Tag != "projectile") return;
        // Dragging would replace the sideways speed at once and erase the knock from the shot, so
        // steering is locked for 0.65 s. The normal face returns earlier, after 0.5 s. The
        // umbrella's damage state is not touched here.
        m_disableDrag = true;
        AstroHitFace();
        // Flash and shake are optional: without the component or the shaker the hit still locks
        // steering and changes the face.
        GetComponent<HitFlash>()?.Flash();
        ScreenShake.Of(Scene)?.Shake(ScreenShake.HIT_STRENGTH, ScreenShake.HIT_TIME);
        Invoke(nameof(EnableDrag), STEER_LOCK_TIME);
    }
}
