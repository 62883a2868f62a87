using System.Numerics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Astrofall.Engine.Physics;

/// <summary>Makes its object (and the colliders at or below it that have no nearer body) one
/// rigid body of the physics world. The body exists while its object is active; the component's
/// own Enabled flag is not consulted. Settings made before the body exists are kept and applied
/// when it is made (at the next physics step).</summary>
public sealed class Rigidbody2D : Component
{
    private BodyType m_bodyType = BodyType.Dynamic;
    private float m_mass = 1f;
    private float m_linearDrag;
    private float m_angularDrag = 0.05f;
    private bool m_freezeRotation;
    private Vector2 m_velocity;
    private float m_angularVelocity;

    internal PhysicsBody? Handle;
    /// <summary>The body kept out of the world while the object is out of play.</summary>
    internal PhysicsBody? Parked;
    /// <summary>Its body was made ahead, while it was out of play (see PhysicsWorld).</summary>
    internal bool MadeAhead;
    /// <summary>Settings to hand to the body at the next sync (the world was locked or the body absent).</summary>
    internal bool SettingsDirty = true;
    /// <summary>Fixtures or mass changed: the library's mass must be replaced by <see cref="Mass"/>.</summary>
    internal bool MassDirty = true;

    internal bool InPlay => !IsDestroyed && Awoken && SceneObject.ActiveInHierarchy;

    // Out of the simulation outside the world's band: whether it was awake and the velocities it
    // had, given back when the band reaches it.
    internal bool Waiting;
    internal bool WaitingWasAwake;
    internal Vector2 WaitingVelocity;
    internal float WaitingSpin;
    // Its colliders that moved on it while it waited (a moving obstacle's shape follows its path).
    internal List<Collider>? DeferredColliders;

    /// <summary>A body that may wait outside the world's simulation band (see
    /// <see cref="PhysicsWorld.SetSimulationBand"/>): out of the simulation, where it is, until the
    /// band reaches it again. Off by default: a body the game needs in play anywhere is never held.</summary>
    public bool WaitsOutsideBand { get; set; }

    /// <summary>Whether the body is out of the simulation, outside the band.</summary>
    public bool IsWaiting => Waiting;

    public BodyType BodyType
    {
        get => m_bodyType;
        set { if (m_bodyType != value) { m_bodyType = value; Changed(); } }
    }

    /// <summary>Mass of the body, spread over its colliders by area.</summary>
    public float Mass
    {
        get => m_mass;
        set
        {
            if (value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            if (m_mass != value) { m_mass = value; Changed(); }
        }
    }

    /// <summary>Each step the velocity is multiplied by clamp(1 - dt * drag, 0, 1).</summary>
    public float LinearDrag
    {
        get => m_linearDrag;
        set { if (m_linearDrag != value) { m_linearDrag = value; Changed(); } }
    }

    public float AngularDrag
    {
        get => m_angularDrag;
        set { if (m_angularDrag != value) { m_angularDrag = value; Changed(); } }
    }

    /// <summary>Multiplies the world gravity for this body (applied by the world each step).</summary>
    public float GravityScale { get; set; } = 1f;

    public bool FreezeRotation
    {
        get => m_freezeRotation;
        set { if (m_freezeRotation != value) { m_freezeRotation = value; Changed(); } }
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity
    {
        get => Handle != null ? Handle.Body.LinearVelocity.ToNumerics() : m_velocity;
        set
        {
            m_velocity = value;
            if (Waiting) WaitingVelocity = value;
            if (Handle != null) Handle.Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Handle != null ? Handle.Body.AngularVelocity * MathUtil.Rad2Deg : m_angularVelocity;
        set
        {
            m_angularVelocity = value;
            if (Waiting) WaitingSpin = value * MathUtil.Deg2Rad;
            if (Handle != null) Handle.Body.AngularVelocity = value * MathUtil.Deg2Rad;
        }
    }

    /// <summary>The world position of the body (its object's position while no step has run).</summary>
    public Vector2 Position => Handle != null ? Handle.Body.Position.ToNumerics() : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>Changes the velocity by impulse / mass at once (dynamic bodies only).</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (m_bodyType != BodyType.Dynamic) return;
        Velocity += impulse / m_mass;
    }

    private void Changed()
    {
        SettingsDirty = true;
        MassDirty = true;
        if (Handle != null && !Handle.Body.World.IsLocked) ApplySettings();
    }

    /// <summary>Hands every setting to the body; mass last, since type and rotation lock reset it.</summary>
    internal void ApplySettings()
    {
        var body = Handle!.Body;
        var type = ToAether(m_bodyType);
        if (body.BodyType != type)
        {
            body.BodyType = type;
            Handle.MarkTypeChanged(); // a fixed body more or less
        }
        PhysicsBody.SetContinuous(body);
        body.LinearDamping = m_linearDrag;
        body.AngularDamping = m_angularDrag;
        if (body.FixedRotation != m_freezeRotation) body.FixedRotation = m_freezeRotation;
        SettingsDirty = false;
        ApplyMass();
    }

    /// <summary>The library derives mass from density and area; replace it by the set mass,
    /// scaling the rotational inertia alike so the shape's spread of mass is kept.</summary>
    internal void ApplyMass()
    {
        var body = Handle!.Body;
        MassDirty = false;
        if (body.BodyType != ABodyType.Dynamic) return;
        body.ResetMassData();
        float areaMass = body.Mass;
        if (areaMass <= 0f) return;
        float inertia = body.Inertia;
        body.Mass = m_mass;
        if (!m_freezeRotation) body.Inertia = inertia * (m_mass / areaMass);
    }

    /// <summary>Starts a freshly made body with the velocities set before it existed.</summary>
    internal void ApplyInitialVelocities()
    {
        Handle!.Body.LinearVelocity = m_velocity.ToAether();
        Handle.Body.AngularVelocity = m_angularVelocity * MathUtil.Deg2Rad;
    }

    /// <summary>Keeps the last velocities for a body made again later (object re-activated).</summary>
    internal void RememberVelocities()
    {
        m_velocity = Handle!.Body.LinearVelocity.ToNumerics();
        m_angularVelocity = Handle.Body.AngularVelocity * MathUtil.Rad2Deg;
    }

    internal static ABodyType ToAether(BodyType type) => type switch
    {
        BodyType.Kinematic => ABodyType.Kinematic,
        BodyType.Static => ABodyType.Static,
        _ => ABodyType.Dynamic,
    };
}
