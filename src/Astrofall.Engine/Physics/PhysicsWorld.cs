using System.Numerics;
using Astrofall.Engine.Rendering;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Astrofall.Engine.Physics;

/// <summary>
/// The scene's 2D physics world. Each physics step (after every FixedUpdate) it brings bodies
/// and shapes up to date with the components, places bodies whose transform the game moved
/// (kinematic ones moved a little are driven there over the step), applies gravity scales, steps
/// the simulation, writes moving bodies' poses back to their transforms and then delivers the
/// contact reports. Moving bodies are swept for tunnelling only in steps they are fast for their
/// size (see <see cref="PhysicsBody.SweptShare"/> and <see cref="ContinuousSweep"/>).
///
/// Speed cap: the library moves nothing more than <see cref="MaxTranslationPerStep"/> units in one
/// step, so at a 0.02 s step no body goes faster than 100 units/s. Keep the course in world units.
/// </summary>
public sealed class PhysicsWorld : SceneSystem, IComponentObserver, IPoseWatcher
{
    /// <summary>The library's fixed limit on how far a body travels in one step.</summary>
    public const float MaxTranslationPerStep = nkast.Aether.Physics2D.Settings.MaxTranslation;
    /// <summary>Shapes smaller than this (radius, or edge of the area) are left out: the library
    /// cannot handle degenerate polygons.</summary>
    internal const float SmallestSize = 1e-3f;
    // Far from the origin the chain's matrices carry rounding of this order; a real change is larger.
    private const float PoseTolerance = 1e-3f;
    // How far apart the collider's and its body's origins may have drifted by rounding as both
    // were carried along, for the collider's place on the body to count as unchanged (a tenth
    // of the pose tolerance, which bounds what a run of such steps can add to it).
    private const float CarriedTolerance = PoseTolerance * 0.1f;

    private readonly Scene m_scene;
    private readonly World m_world;
    private readonly SplitBroadPhase m_broadPhase;
    private readonly ContactReports m_reports = new();
    private readonly ContinuousSweep m_sweep;
    private readonly List<Rigidbody2D> m_rigidbodies = new();
    // Those with a body in the world, in the same order, as of this step's sync: most rigid bodies
    // of a level wait in pools (shots, bursts) and the passes after the sync need only these.
    private readonly List<Rigidbody2D> m_live = new();
    // What the last full look at the rigid bodies saw: the scene's activity and whether one was
    // added or destroyed since.
    private int m_seenActivity = -1;
    private bool m_rigidbodiesChanged = true;
    private readonly List<Collider> m_colliders = new();
    private readonly List<Fixture> m_added = new();
    private readonly Dictionary<Sprite, List<Vertices>> m_outlines = new();
    private readonly Dictionary<Sprite, (bool Round, Vector2 Centre, float Radius)> m_round = new();
    private readonly uint[] m_layerMasks = new uint[32];
    // The collider whose fixtures are being made, named when one of its shapes is left out.
    private Collider? m_building;
    // Grows whenever a rigid body enters or leaves the world: colliders' cached owners are stale.
    private int m_bodiesVersion;
    // The colliders to look at in the next step: moved, switched, reshaped, added, reparented or
    // destroyed. A change of the bodies may change any collider's owner: then all are looked at.
    private readonly List<Collider> m_queued = new(64);
    private readonly List<Collider> m_movedOwnBodies = new(64);
    private int m_syncedBodies = -1;
    // Half the width of the thinnest fixed (static or kinematic) body, solid or trigger: how far a
    // moving body's middle may get into one before it could come out the far side.
    private float m_thinnestFixed;
    private bool m_fixedShapesChanged = true;
    private bool m_writingBack;
    // Room from the start (as the lists above): each grew only at a new peak of bodies moving at once.
    private readonly List<Collider> m_carried = new(64);
    // Heights (world y) between which bodies that may wait are simulated; none until set.
    private bool m_hasBand;
    private float m_bandBottom, m_bandTop;

    internal PhysicsWorld(Scene scene)
    {
        m_scene = scene;
        m_broadPhase = new SplitBroadPhase();
        m_world = new World(m_broadPhase) { Gravity = new nkast.Aether.Physics2D.Common.Vector2(0f, -9.8f) };
        m_world.ContactManager.BeginContact = m_reports.OnBegin;
        m_world.ContactManager.EndContact = m_reports.OnEnd;
        m_world.ContactManager.PreSolve = ContactReports.OnPreSolve;
        Array.Fill(m_layerMasks, uint.MaxValue);
        m_sweep = new ContinuousSweep(m_world, m_reports);
    }

    /// <summary>The library's world (the benchmark copies it into a bare world for its floor).</summary>
    internal World Library => m_world;

    /// <summary>Sees the library's world just before and just after each of its steps (the
    /// benchmark records what the game handed the library, to drive a bare world the same way).</summary>
    internal ILibraryStepWatch? LibraryWatch { get; set; }

    /// <summary>World gravity, units per second squared.</summary>
    public Vector2 Gravity
    {
        get => m_world.Gravity.ToNumerics();
        set => m_world.Gravity = value.ToAether();
    }

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> touch
    /// (solid and trigger alike). Every pair collides until the game says otherwise.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            m_layerMasks[a] |= 1u << b;
            m_layerMasks[b] |= 1u << a;
        }
        else
        {
            m_layerMasks[a] &= ~(1u << b);
            m_layerMasks[b] &= ~(1u << a);
        }
        // Setting a fixture's mask makes the library re-filter its existing contacts.
        for (int i = 0; i < m_colliders.Count; i++) ApplyFilter(m_colliders[i]);
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (m_layerMasks[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }

    /// <summary>Bodies that may wait (<see cref="Rigidbody2D.WaitsOutsideBand"/>) whose centre lies
    /// below <paramref name="bottom"/> or above <paramref name="top"/> (world y) are out of the
    /// simulation from the next step until the band reaches them: far from the player, a long
    /// course costs nothing for them.</summary>
    public void SetSimulationBand(float bottom, float top)
    {
        if (!(bottom <= top)) throw new ArgumentOutOfRangeException(nameof(top), top, "The band's top must not lie below its bottom.");
        m_hasBand = true;
        m_bandBottom = bottom;
        m_bandTop = top;
    }

    /// <summary>Every body is simulated again, wherever it is.</summary>
    public void ClearSimulationBand() => m_hasBand = false;

    /// <summary>A collider whose shape holds the world point (as of the last step), or null.</summary>
    public Collider? OverlapPoint(Vector2 point) => m_world.TestPoint(point.ToAether())?.Tag as Collider;

    // ---------------------------------------------------------------- the step

    protected internal override void FixedStep(float deltaTime) => Step(deltaTime);

    internal void Step(float dt)
    {
        SyncBodies();
        SyncColliders();
        SyncPosesAndGravity(dt);
        LibraryWatch?.Stepping(m_world);
        m_world.Step(dt);
        LibraryWatch?.Stepped(m_world);
        m_sweep.Resolve();
        WriteBackPoses();
        m_reports.CollectAfterStep();
        m_reports.Deliver();
    }

    private void SyncBodies()
    {
        // Nothing came into play or left it since the last step (no object was switched, no rigid
        // body was added or destroyed): the bodies in the world are the same, in the same order,
        // and only their settings may have changed. Most rigid bodies of a level wait in pools.
        if (m_seenActivity == m_scene.ActivityVersion && !m_rigidbodiesChanged)
        {
            for (int i = 0; i < m_live.Count; i++)
            {
                var rb = m_live[i];
                if (rb.SettingsDirty) rb.ApplySettings();
            }
            return;
        }
        m_seenActivity = m_scene.ActivityVersion;
        m_rigidbodiesChanged = false;
        ReserveBodyRoom();
        m_live.Clear();
        for (int i = 0; i < m_rigidbodies.Count; i++)
        {
            var rb = m_rigidbodies[i];
            if (rb.IsDestroyed)
            {
                if (rb.Handle != null) RemoveBody(rb);
                rb.Parked = null;
                m_rigidbodies.RemoveAt(i--);
                continue;
            }
            if (!rb.InPlay)
            {
                if (rb.Handle != null) RemoveBody(rb, park: true);
                else if (rb.Parked == null && !rb.MadeAhead) MakeAhead(rb);
                continue;
            }
            if (rb.Handle == null)
            {
                if (rb.Parked is { } parked)
                {
                    // Back in play (a pooled object used again): the body it had, fixtures and all.
                    rb.Parked = null;
                    m_world.Add(parked.Body);
                    parked.PlaceAtTransform();
                    parked.MarkShapeChanged();
                    rb.Handle = parked;
                }
                else rb.Handle = CreateBody(rb);
                m_bodiesVersion++;
                rb.SettingsDirty = true;
                rb.ApplySettings();
                rb.ApplyInitialVelocities();
            }
            else if (rb.SettingsDirty) rb.ApplySettings();
            m_live.Add(rb);
        }
    }

    // What the lists of bodies hold room for: every rigid body the scene has (those waiting in
    // pools too) and every collider that may get a body of its own, with the throwaway pair.
    private int m_bodyRoom = 64;
    private static readonly System.Reflection.FieldInfo? s_libraryBodyList =
        typeof(nkast.Aether.Physics2D.Dynamics.BodyCollection).GetField("_list", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
    private static readonly System.Reflection.FieldInfo? s_libraryStack =
        typeof(World).GetField("_stack", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    /// <summary>Sizes this world's list of live bodies and the library's body list and solver stack
    /// for every body the scene's objects could put in the world, as soon as the objects are there
    /// (a level built): a pooled body coming back in play, or the band reaching a crowd of bodies,
    /// then grows none of them. The library keeps the last two private and grows them in its step
    /// (its stack to the world's body count); when its fields are not found they grow as before.</summary>
    private void ReserveBodyRoom()
    {
        int bodies = m_rigidbodies.Count + m_colliders.Count + 2;
        if (bodies <= m_bodyRoom) return;
        m_bodyRoom = Math.Max(bodies, m_bodyRoom * 5 / 4);
        if (m_live.Capacity < m_bodyRoom) m_live.Capacity = m_bodyRoom;
        if (s_libraryBodyList?.GetValue(m_world.BodyList) is List<Body> list && list.Capacity < m_bodyRoom) list.Capacity = m_bodyRoom;
        if (s_libraryStack?.GetValue(m_world) is Body[] stack && stack.Length < m_bodyRoom) s_libraryStack.SetValue(m_world, new Body[m_bodyRoom]);
        if (m_world.Island.BodyCapacity < m_bodyRoom) m_world.Island.Reset(m_bodyRoom, Math.Max(m_contactRoom, m_world.Island.ContactCapacity), 0, m_world.ContactManager);
    }

    /// <summary>A body first seen out of play (a clone waiting in a pool) gets its library body
    /// and its colliders' fixtures now, parked, so that coming into play (a shot taken from the pool
    /// in the middle of a level) makes nothing.</summary>
    private void MakeAhead(Rigidbody2D rb)
    {
        rb.MadeAhead = true;
        var handle = rb.Handle = CreateBody(rb);
        rb.SettingsDirty = true;
        rb.ApplySettings();
        rb.ApplyInitialVelocities();
        for (int i = 0; i < m_colliders.Count; i++)
        {
            var c = m_colliders[i];
            if (!c.IsDestroyed && c.Enabled && c.AttachedTo == null && c.Parked.Count == 0 && NearestBodyOf(c) == rb) MakeShapeAhead(c, rb, handle);
        }
        m_bodiesVersion++;
        RemoveBody(rb, park: true);
    }

    /// <summary>Builds the fixtures of a collider that is not in play yet onto the body it will ride
    /// on, and parks them there: switched on later (the astro's shape when play starts), it takes
    /// them back unless it changed meanwhile.</summary>
    private void MakeShapeAhead(Collider c, Rigidbody2D owner, PhysicsBody target)
    {
        c.MadeAhead = true;
        var pose = c.Transform.LocalToWorld * Inverse(target.Frame);
        Build(c, owner, target, pose);
        Detach(c, park: true);
    }

    private static Rigidbody2D? NearestBodyOf(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody2D { IsDestroyed: false } rb) return rb;
        }
        return null;
    }

    /// <summary>Takes the body out of the world. Parked (its object only left play), the library
    /// body and its colliders' fixtures are kept to be put back as they are when it comes back.</summary>
    private void RemoveBody(Rigidbody2D rb, bool park = false)
    {
        for (int i = 0; i < m_colliders.Count; i++)
            if (m_colliders[i].Owner == rb) Detach(m_colliders[i], park);
        rb.RememberVelocities();
        var body = rb.Handle!.Body;
        m_world.Remove(body);
        rb.Parked = park ? rb.Handle : null;
        rb.Handle = null;
        if (body.BodyType != ABodyType.Dynamic) m_fixedShapesChanged = true;
        m_bodiesVersion++;
    }

    private void SyncColliders()
    {
        // A body that came or went may own any collider below it: look at all of them. A collider
        // moved in the hierarchy needs no such walk: its pose went stale, which queued it, and its
        // owner is looked up again since the hierarchy changed (an eaten star flying to the HUD
        // would otherwise have every collider of a long level looked at again).
        bool all = m_syncedBodies != m_bodiesVersion;
        if (all)
        {
            for (int i = 0; i < m_colliders.Count; i++)
            {
                var c = m_colliders[i];
                if (SyncCollider(c)) m_colliders.RemoveAt(i--);
            }
            for (int i = 0; i < m_queued.Count; i++) m_queued[i].Queued = false;
            m_queued.Clear();
            m_syncedBodies = m_bodiesVersion;
        }
        else
        {
            // Syncing one may queue another (a rebuilt shape): the list may grow while it is walked.
            for (int i = 0; i < m_queued.Count; i++)
            {
                var c = m_queued[i];
                c.Queued = false;
                if (SyncCollider(c)) m_colliders.Remove(c);
            }
            m_queued.Clear();
        }
        // Room for a few more pieces than now (a shape switched on in play must not need more).
        int pieces = m_world.ProxyCount;
        if (pieces * ContactsPerPiece > m_contactRoom) MakeContactRoom(Math.Max(pieces * 5 / 4, pieces + 32) * ContactsPerPiece);
    }

    /// <summary>Contacts the world keeps room for, per piece in it. The library makes a contact
    /// object whenever more pairs of pieces meet at once than ever before (the most seen in
    /// steered play of the shipped levels: 3 a piece, level_02's loose obstacles in a heap).</summary>
    private const int ContactsPerPiece = 4;
    private int m_contactRoom;

    /// <summary>Has the library make <paramref name="room"/> contacts now, while shapes are being
    /// built (a level going up), so that a heap of them met in play makes none: two throwaway
    /// bodies far away, whose pieces all overlap, meet and are taken away again, leaving their
    /// contacts in the library's pool (and room in its trees of pieces); its island is sized for
    /// that many too.</summary>
    private void MakeContactRoom(int room)
    {
        m_contactRoom = room;
        int more = room - m_world.ContactCount;
        if (more <= 0) return;
        // As many moving pieces as there are pieces in all leaves the broad phase's tree of moving
        // pieces room to grow into in play too; the fixed ones make up the number of pairs.
        int movingPieces = Math.Max((int)MathF.Ceiling(MathF.Sqrt(more)), room / ContactsPerPiece);
        int fixedPieces = (more + movingPieces - 1) / movingPieces;
        var far = new nkast.Aether.Physics2D.Common.Vector2(-1e5f, -1e5f);
        var moving = m_world.CreateBody(far, 0f, ABodyType.Dynamic);
        var fixedOne = m_world.CreateBody(far, 0f, ABodyType.Static);
        for (int i = 0; i < movingPieces; i++) moving.CreateCircle(1f, 1f);
        for (int i = 0; i < fixedPieces; i++) fixedOne.CreateCircle(1f, 1f);
        moving.SetTransform(far, 0f); // the library's search for new contacts
        m_world.Remove(moving);
        m_world.Remove(fixedOne);
        m_world.Island.Reset(Math.Max(m_world.BodyList.Count, m_bodyRoom), room, 0, m_world.ContactManager);
    }

    /// <summary>Brings one collider's fixtures up to date; true when it is destroyed and gone.</summary>
    private bool SyncCollider(Collider c)
    {
        if (c.IsDestroyed)
        {
            Detach(c);
            return true;
        }
        if (!c.IsActiveAndEnabled)
        {
            if (c.AttachedTo != null) Detach(c, park: true);
            else if (!c.MadeAhead && c.Parked.Count == 0 && OwnerOf(c) is { Waiting: false } bearer) MakeShapeAhead(c, bearer, bearer.Handle!);
            return false;
        }
        var owner = OwnerOf(c);
        PhysicsBody target;
        if (owner != null)
        {
            if (c.OwnBody != null) Detach(c);
            target = owner.Handle!;
        }
        else if (c.OwnBody == null)
        {
            target = c.OwnBody = CreateOwnBody(c);
        }
        else target = c.OwnBody;

        // A collider moving on a body out of the simulation waits with it: nothing there needs its shape.
        if (owner != null && owner.Waiting && c.AttachedTo == target)
        {
            if (!c.Deferred)
            {
                c.Deferred = true;
                (owner.DeferredColliders ??= new List<Collider>()).Add(c);
            }
            return false;
        }
        c.Deferred = false; // on another body now, or its own is back

        // Nothing to do unless the collider, its body or its shape changed since the last look.
        int version = c.Transform.WorldVersion, frameVersion = target.Transform.WorldVersion;
        bool same = c.AttachedTo == target && !c.ShapeDirty;
        if (same && version == c.SeenVersion && frameVersion == c.SeenFrameVersion) return false;
        c.SeenVersion = version;
        c.SeenFrameVersion = frameVersion;
        // A body carried along with the collider on it, neither turned nor scaled (an obstacle on
        // its path, the course boundary riding with the camera), leaves the collider's place on
        // the body as it was when last worked out: only the two matrices' translations moved, by
        // the same amount, and the turns and scales are the same to the bit.
        var world = c.Transform.LocalToWorld;
        var frame = target.Transform.LocalToWorld;
        var offset = world.Translation - frame.Translation;
        if (same && SameTurnAndScale(world, c.CheckedWorld) && SameTurnAndScale(frame, c.CheckedFrame)
            && MathF.Abs(offset.X - c.CheckedOffset.X) <= CarriedTolerance && MathF.Abs(offset.Y - c.CheckedOffset.Y) <= CarriedTolerance)
            return false;
        c.CheckedWorld = world;
        c.CheckedFrame = frame;
        c.CheckedOffset = offset;
        var pose = world * Inverse(target.Frame);
        if (same && AetherMath.NearlyEqual(pose, c.BuiltPose, PoseTolerance)) return false;
        Build(c, owner, target, pose);
        return false;
    }

    private static bool SameTurnAndScale(in Matrix3x2 a, in Matrix3x2 b) =>
        a.M11 == b.M11 && a.M12 == b.M12 && a.M21 == b.M21 && a.M22 == b.M22;

    internal void Queue(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        m_queued.Add(c);
    }

    // A watched transform went stale: its colliders (and a collider's own static body) look again.
    void IPoseWatcher.PoseChanged(Core.Transform transform)
    {
        var components = transform.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider c) continue;
            // A body's simulated pose written back carries its colliders along: their place on
            // their body is unchanged (a body below it is placed by its own version check). Their
            // poses are worked out again after the write-back, so that a later move of theirs in
            // this frame is heard (a stale pose is not told again).
            if (m_writingBack && c.Owner != null && !c.Queued)
            {
                m_carried.Add(c);
                continue;
            }
            Queue(c);
            if (c.OwnBody != null && !c.OwnBodyQueued)
            {
                c.OwnBodyQueued = true;
                m_movedOwnBodies.Add(c);
            }
        }
    }

    /// <summary>The nearest rigid body at or above the collider's object, looked up again only
    /// when the hierarchy changed or a body came or went.</summary>
    private Rigidbody2D? OwnerOf(Collider c)
    {
        int hierarchy = m_scene.HierarchyVersion;
        if (c.OwnerSeenHierarchy != hierarchy || c.OwnerSeenBodies != m_bodiesVersion)
        {
            c.CachedOwner = FindOwner(c);
            c.OwnerSeenHierarchy = hierarchy;
            c.OwnerSeenBodies = m_bodiesVersion;
        }
        return c.CachedOwner;
    }

    private static Rigidbody2D? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody2D rb && rb.InPlay && rb.Handle != null) return rb;
        }
        return null;
    }

    /// <summary>A library body for <paramref name="rb"/> where its transform stands (settings not applied yet).</summary>
    private PhysicsBody CreateBody(Rigidbody2D rb)
    {
        var p = rb.Transform.Position;
        var body = m_world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), rb.Transform.Rotation * MathUtil.Deg2Rad, Rigidbody2D.ToAether(rb.BodyType));
        body.Tag = rb;
        return new PhysicsBody(this, body, rb.Transform);
    }

    private PhysicsBody CreateOwnBody(Collider c)
    {
        var p = c.Transform.Position;
        var body = m_world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), c.Transform.Rotation * MathUtil.Deg2Rad, ABodyType.Static);
        body.Tag = c;
        PhysicsBody.SetContinuous(body);
        return new PhysicsBody(this, body, c.Transform);
    }

    private void Build(Collider c, Rigidbody2D? owner, PhysicsBody target, in Matrix3x2 pose)
    {
        if (TryUnpark(c, owner, target, pose)) return;
        RemoveFixtures(c);
        c.AttachedTo = target;
        c.Owner = owner;
        target.MarkShapeChanged();
        c.BuiltPose = pose;
        c.BuiltAsTrigger = c.IsTrigger;
        c.ShapeDirty = false;
        m_added.Clear();
        m_building = c;
        c.CreateFixtures(this, target.Body, pose, m_added);
        m_building = null;
        for (int i = 0; i < m_added.Count; i++)
        {
            var f = m_added[i];
            // Triggers are solid fixtures whose contacts are never solved (see ContactReports):
            // the library's sensor test allocates for every overlapping pair each step.
            f.Tag = c;
            f.Friction = c.Friction;
            c.Fixtures.Add(f);
        }
        m_added.Clear();
        // Room to park them all: switched off for the first time in play, it allocates nothing.
        if (c.Parked.Capacity < c.Fixtures.Count) c.Parked.Capacity = c.Fixtures.Count;
        c.BuiltHalfWidth = PhysicsBody.HalfWidthOf(c);
        ApplyFilter(c);
        if (owner != null) owner.MassDirty = true;
    }

    /// <summary>A collider switched off and on again (an umbrella closing and opening) takes back
    /// the very fixtures it had, when nothing about it changed: no shapes are made anew.</summary>
    private bool TryUnpark(Collider c, Rigidbody2D? owner, PhysicsBody target, in Matrix3x2 pose)
    {
        var parked = c.Parked;
        if (parked.Count == 0) return false;
        bool fits = c.ParkedOn == target && c.AttachedTo == null && c.BuiltAsTrigger == c.IsTrigger;
        if (fits && (c.ShapeDirty || !AetherMath.NearlyEqual(pose, c.BuiltPose, PoseTolerance)))
        {
            // Resized or moved on its body (a pooled shot scaled for its flight): a shape that can be
            // laid out again in place keeps its fixtures.
            fits = c.TryReshape(parked, pose);
            if (fits)
            {
                c.BuiltPose = pose;
                c.ShapeDirty = false;
                for (int i = 0; i < parked.Count; i++) parked[i].Friction = c.Friction;
            }
        }
        if (fits)
        {
            c.AttachedTo = target;
            c.Owner = owner;
            target.MarkShapeChanged();
            for (int i = 0; i < parked.Count; i++)
            {
                target.Body.Add(parked[i]);
                c.Fixtures.Add(parked[i]);
            }
            c.BuiltHalfWidth = PhysicsBody.HalfWidthOf(c);
            ApplyFilter(c);
            if (owner != null) owner.MassDirty = true;
        }
        parked.Clear();
        c.ParkedOn = null;
        return fits;
    }

    private void RemoveFixtures(Collider c)
    {
        var attached = c.AttachedTo;
        if (attached == null) return;
        for (int i = 0; i < c.Fixtures.Count; i++) attached.Body.Remove(c.Fixtures[i]);
        c.Fixtures.Clear();
        attached.MarkShapeChanged();
        if (c.Owner != null) c.Owner.MassDirty = true;
    }

    /// <summary>Takes the collider out of the world (its own static body with it). Parked, its
    /// fixtures are kept to be put back as they are if it comes back unchanged onto the same body.</summary>
    private void Detach(Collider c, bool park = false)
    {
        c.Parked.Clear();
        c.ParkedOn = null;
        if (park && c.OwnBody == null && c.AttachedTo != null)
        {
            c.Parked.AddRange(c.Fixtures);
            c.ParkedOn = c.AttachedTo;
        }
        RemoveFixtures(c);
        if (c.OwnBody != null)
        {
            m_world.Remove(c.OwnBody.Body);
            c.OwnBody = null;
            m_fixedShapesChanged = true;
        }
        c.AttachedTo = null;
        c.Owner = null;
    }

    private void ApplyFilter(Collider c)
    {
        if (c.Fixtures.Count == 0) return;
        int layer = c.SceneObject.Layer;
        var category = (Category)(int)(1u << layer);
        var mask = (Category)(int)m_layerMasks[layer];
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            if (f.CollisionCategories != category) f.CollisionCategories = category;
            if (f.CollidesWith != mask) f.CollidesWith = mask;
        }
    }

    internal void FixedShapesChanged() => m_fixedShapesChanged = true;

    /// <summary>Finds the thinnest fixed body again (after shapes, bodies or types changed).</summary>
    private void MeasureFixedBodies()
    {
        m_fixedShapesChanged = false;
        float thinnest = float.PositiveInfinity;
        for (int i = 0; i < m_rigidbodies.Count; i++)
        {
            var handle = m_rigidbodies[i].Handle;
            if (handle != null && handle.Body.BodyType != ABodyType.Dynamic) thinnest = MathF.Min(thinnest, FixedHalfWidth(handle));
        }
        for (int i = 0; i < m_colliders.Count; i++)
        {
            var own = m_colliders[i].OwnBody;
            if (own != null) thinnest = MathF.Min(thinnest, FixedHalfWidth(own));
        }
        m_thinnestFixed = thinnest;
    }

    private static float FixedHalfWidth(PhysicsBody body)
    {
        if (body.ShapeDirty) body.MeasureShape();
        return body.HalfWidth;
    }

    private void SyncPosesAndGravity(float dt)
    {
        if (m_fixedShapesChanged) MeasureFixedBodies();
        var gravityStep = m_world.Gravity * dt;
        PhysicsBody? lastMoved = null;
        for (int i = 0; i < m_live.Count; i++)
        {
            var rb = m_live[i];
            var handle = rb.Handle;
            if (handle == null) continue;
            if (rb.MassDirty) rb.ApplyMass(); // its colliders' fixtures are all made by now
            if ((rb.WaitsOutsideBand || rb.Waiting) && HoldOrRelease(rb, handle.Body)) continue;
            if (handle.PushTransformIfMoved(dt)) lastMoved = Lighter(lastMoved, handle);
            var body = handle.Body;
            if (body.BodyType != ABodyType.Dynamic) continue;
            // The library has no per-body gravity scale: scale 1 uses its own gravity (so resting
            // bodies may sleep), any other scale adds its share of gravity by hand.
            float scale = rb.GravityScale;
            body.IgnoreGravity = scale != 1f;
            if (scale != 1f && scale != 0f) body.LinearVelocity += gravityStep * scale;
            if (body.Awake && handle.IsFast(dt, m_thinnestFixed)) m_sweep.Add(handle);
        }
        // Own static bodies follow their collider's transform only when it went stale.
        for (int i = 0; i < m_movedOwnBodies.Count; i++)
        {
            var c = m_movedOwnBodies[i];
            c.OwnBodyQueued = false;
            if (c.OwnBody?.PushTransformIfMoved(dt) == true) lastMoved = Lighter(lastMoved, c.OwnBody);
        }
        m_movedOwnBodies.Clear();
        // Bodies were placed without the library's contact search, which is a pass over every
        // moved proxy each time it runs: placing one of them again where it is, with the search,
        // finds the new contacts of all of them at once, before the step, as placing each with it
        // would. The one with the fewest fixtures has the least to sync again. A placed body
        // whose pieces all stayed inside their boxes moved none: then there is nothing to find.
        if (lastMoved != null && m_broadPhase.HasMoves)
        {
            var body = lastMoved.Body;
            body.SetTransform(body.Position, body.Rotation);
        }
    }

    /// <summary>Takes a body that may wait out of the simulation while its centre lies outside the
    /// band (no contacts, no step, its object's moves not followed) and puts it back, with the
    /// motion it had, when the band reaches it; true while it waits.</summary>
    private bool HoldOrRelease(Rigidbody2D rb, Body body)
    {
        float y = rb.Waiting ? rb.Transform.Position.Y : body.Position.Y;
        if (rb.WaitsOutsideBand && m_hasBand && (y < m_bandBottom || y > m_bandTop))
        {
            if (rb.Waiting) return true;
            rb.Waiting = true;
            rb.WaitingWasAwake = body.Awake;
            rb.WaitingVelocity = body.LinearVelocity.ToNumerics();
            rb.WaitingSpin = body.AngularVelocity;
            body.Enabled = false; // out of the broad phase: its contacts go, and none are looked for
            return true;
        }
        if (!rb.Waiting) return false;
        rb.Waiting = false;
        body.Enabled = true;
        if (rb.DeferredColliders is { Count: > 0 } deferred)
        {
            for (int i = 0; i < deferred.Count; i++)
            {
                var c = deferred[i];
                c.Deferred = false;
                if (c.IsDestroyed) Queue(c); // swept out with the next step's look
                else SyncCollider(c);
            }
            deferred.Clear();
            if (rb.MassDirty) rb.ApplyMass();
        }
        if (body.BodyType == ABodyType.Dynamic)
        {
            body.Awake = rb.WaitingWasAwake;
            if (rb.WaitingWasAwake)
            {
                body.LinearVelocity = rb.WaitingVelocity.ToAether();
                body.AngularVelocity = rb.WaitingSpin;
            }
        }
        return false;
    }

    private static PhysicsBody Lighter(PhysicsBody? a, PhysicsBody b) =>
        a != null && a.Body.FixtureList.Count <= b.Body.FixtureList.Count ? a : b;

    private void WriteBackPoses()
    {
        m_writingBack = true;
        try
        {
            for (int i = 0; i < m_live.Count; i++)
            {
                var handle = m_live[i].Handle;
                if (handle == null || handle.EndDrive() || handle.Body.BodyType == ABodyType.Static || !handle.Body.Awake || !handle.Body.Enabled) continue;
                handle.PullToTransform();
            }
        }
        finally
        {
            m_writingBack = false;
            for (int i = 0; i < m_carried.Count; i++) _ = m_carried[i].Transform.WorldVersion;
            m_carried.Clear();
        }
    }

    private static Matrix3x2 Inverse(in Matrix3x2 m)
    {
        Matrix3x2.Invert(m, out var inverse);
        return inverse;
    }

    // ---------------------------------------------------------------- shapes

    internal List<Vertices> OutlineOf(Sprite sprite)
    {
        if (!m_outlines.TryGetValue(sprite, out var pieces))
        {
            pieces = SpriteOutline.ConvexPieces(sprite);
            m_outlines.Add(sprite, pieces);
        }
        return pieces;
    }

    /// <summary>Whether the sprite's opaque pixels make a disc (see <see cref="SpriteOutline.IsRound"/>).</summary>
    internal bool RoundOf(Sprite sprite, out Vector2 centre, out float radius)
    {
        if (!m_round.TryGetValue(sprite, out var round))
        {
            bool isRound = SpriteOutline.IsRound(sprite, out var c, out float r);
            m_round.Add(sprite, round = (isRound, c, r));
        }
        centre = round.Centre;
        radius = round.Radius;
        return round.Round;
    }

    /// <summary>Adds a convex polygon fixture unless it is degenerate (which the library cannot
    /// take): such a shape is left out, with one warning per collider.</summary>
    internal void AddPolygon(Body body, Vertices vertices, List<Fixture> added)
    {
        if (!ShapeGuard.TryConvexHull(vertices, out var hull, out var reason)) { LeaveOut(reason); return; }
        PolygonShape shape;
        try
        {
            shape = new PolygonShape(hull, 1f);
        }
        catch (IndexOutOfRangeException)
        {
            // The library's hull, in single precision, can still run off its array on corners all
            // but in a line; nothing has been added to the body yet.
            LeaveOut("its corners are too nearly in a line");
            return;
        }
        added.Add(body.CreateFixture(shape));
        m_sweep.MakeRoomFor(shape.Vertices.Count);
    }

    /// <summary>Adds a circle fixture unless its size or place is absurd.</summary>
    internal void AddCircle(Body body, float radius, System.Numerics.Vector2 centre, List<Fixture> added)
    {
        if (radius <= SmallestSize) return;
        if (!ShapeGuard.CircleFits(radius, centre, out var reason)) { LeaveOut(reason); return; }
        added.Add(body.CreateCircle(radius, 1f, centre.ToAether()));
    }

    private void LeaveOut(string reason)
    {
        var c = m_building;
        if (c == null || c.ReportedLeftOut) return;
        c.ReportedLeftOut = true;
        // The last few names of the object's path: a part's own name alone rarely says which object it is.
        var path = c.SceneObject.Name;
        var t = c.Transform.Parent;
        for (int i = 0; i < 2 && t != null; i++, t = t.Parent) path = t.Name + "/" + path;
        m_scene.Log.Warning($"physics: a shape of '{path}' is left out: {reason}");
    }

    // ---------------------------------------------------------------- components coming and going

    void IComponentObserver.OnComponentAdded(Component component)
    {
        if (component is Collider c)
        {
            m_colliders.Add(c);
            c.Watcher = this;
            c.Transform.PoseWatcher = this;
            Queue(c);
        }
        else if (component is Rigidbody2D rb)
        {
            m_rigidbodies.Add(rb);
            m_rigidbodiesChanged = true;
        }
        else if (component is ContactComponent listener && ContactReports.HearsStays(listener)) m_reports.StayListenersVersion++;
    }

    // Enabling and disabling are picked up at the next step, before the simulation runs.
    void IComponentObserver.OnComponentStateChanged(Component component)
    {
        if (component is Collider c) Queue(c);
    }

    void IComponentObserver.OnComponentDestroyed(Component component)
    {
        if (component is Collider c)
        {
            if (m_world.IsLocked)
            {
                Queue(c); // swept out at the next step
                return;
            }
            Detach(c);
            m_colliders.Remove(c);
        }
        else if (component is Rigidbody2D rb)
        {
            m_rigidbodiesChanged = true;
            if (m_world.IsLocked) return;
            if (rb.Handle != null) RemoveBody(rb);
            rb.Parked = null;
            m_rigidbodies.Remove(rb);
        }
    }

    void IComponentObserver.OnLayerChanged(SceneObject sceneObject)
    {
        var components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c) ApplyFilter(c);
    }
}

/// <summary>Sees the library's world around each of its steps (see <see cref="PhysicsWorld.LibraryWatch"/>).</summary>
internal interface ILibraryStepWatch
{
    void Stepping(World world);
    void Stepped(World world);
}
