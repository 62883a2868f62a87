using System.Numerics;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Astrofall.Engine.Physics;

/// <summary>Base of the shapes that take part in physics. A collider belongs to the nearest
/// <see cref="Rigidbody2D"/> at or above its object; with none it is a static body of its own.
/// Its component Enabled flag (and its object's active state) puts it in or out of the world.
/// The shape is laid out from the transform chain (lossy scale included) and rebuilt at the next
/// step whenever its settings, its scale or its pose relative to its body change.</summary>
public abstract class Collider : Component
{
    private static int s_nextId;
    private bool m_isTrigger;
    private float m_friction = 0.2f;

    internal readonly int Id = Interlocked.Increment(ref s_nextId);
    internal readonly List<Fixture> Fixtures = new(1);
    /// <summary>The body the fixtures are on (the owner's, or <see cref="OwnBody"/>).</summary>
    internal PhysicsBody? AttachedTo;
    internal Rigidbody2D? Owner;
    /// <summary>The static body made for a collider with no rigid body above it.</summary>
    internal PhysicsBody? OwnBody;
    internal Matrix3x2 BuiltPose;
    /// <summary>The collider's and its body's world matrices, and the offset between their origins,
    /// when its pose on the body was last worked out (see PhysicsWorld.SyncCollider).</summary>
    internal Matrix3x2 CheckedWorld, CheckedFrame;
    internal Vector2 CheckedOffset;
    /// <summary>Whether the fixtures in the world were built as a trigger (<see cref="IsTrigger"/>
    /// may have changed since; the rebuild follows at the next step).</summary>
    internal bool BuiltAsTrigger;
    /// <summary>Half the narrowest width of the built pieces together (see PhysicsBody.HalfWidthOf).</summary>
    internal float BuiltHalfWidth = float.PositiveInfinity;
    internal bool ShapeDirty = true;
    // A shape of this collider was left out as unbuildable, and the log has been told.
    internal bool ReportedLeftOut;
    /// <summary>World versions of this transform and of the body's at the last sync (see PhysicsWorld).</summary>
    internal int SeenVersion = -1, SeenFrameVersion = -1;
    internal Rigidbody2D? CachedOwner;
    /// <summary>Fixtures taken off while the collider was switched off, and the body they were on.
    /// Room for one from the start, so switching off an eaten star in play allocates nothing.</summary>
    internal readonly List<Fixture> Parked = new(1);
    internal PhysicsBody? ParkedOn;
    /// <summary>Its fixtures were made ahead, while it was out of play (see PhysicsWorld).</summary>
    internal bool MadeAhead;
    internal int OwnerSeenHierarchy = -1, OwnerSeenBodies = -1;
    /// <summary>Whether a component here hears trigger stays, as of <see cref="StaysSeenVersion"/> and <see cref="StaysSeenOwner"/>.</summary>
    internal bool StaysHeard;
    internal int StaysSeenVersion = -1;
    internal Rigidbody2D? StaysSeenOwner;

    /// <summary>A trigger reports overlaps but pushes nothing.</summary>
    public bool IsTrigger
    {
        get => m_isTrigger;
        set { if (m_isTrigger != value) { m_isTrigger = value; MarkShapeChanged(); } }
    }

    /// <summary>How much the shape grips what it slides on (0: none, so it slides off any slope).</summary>
    public float Friction
    {
        get => m_friction;
        set { if (m_friction != value) { m_friction = value; MarkShapeChanged(); } }
    }

    /// <summary>The rigid body this collider moves with, if any (known after the first step).</summary>
    public Rigidbody2D? AttachedRigidbody => Owner;

    /// <summary>Marks the shape for rebuilding at the next step (subclasses call it from setters).</summary>
    protected void MarkShapeChanged()
    {
        ShapeDirty = true;
        Watcher?.Queue(this);
    }

    /// <summary>The world this collider is in, once added (it queues the collider for the next step).</summary>
    internal PhysicsWorld? Watcher;
    /// <summary>Waiting in the world's list of colliders to look at in the next step.</summary>
    internal bool Queued;
    /// <summary>Waiting in the world's list of own static bodies to place in the next step.</summary>
    internal bool OwnBodyQueued;
    /// <summary>Its body waits outside the simulation band: brought up to date when it is released.</summary>
    internal bool Deferred;

    /// <summary>Adds this shape's fixtures to <paramref name="body"/>; <paramref name="toBody"/> maps
    /// the collider's local space into the body's frame (scale, rotation and offset of the chain).</summary>
    internal abstract void CreateFixtures(PhysicsWorld world, Body body, in Matrix3x2 toBody, List<Fixture> added);

    /// <summary>Lays the shape out again in <paramref name="fixtures"/> (this collider's own, off
    /// their body) for a new pose on the body, when it can be done in place; false when they must be
    /// made anew.</summary>
    internal virtual bool TryReshape(List<Fixture> fixtures, in Matrix3x2 toBody) => false;

    /// <summary>The length of the transformed x and y axes, for shapes that only take a uniform scale.</summary>
    internal static float LargestAxisScale(in Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
}
