using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Astrofall.Engine.Physics;

/// <summary>A library body tied to the transform whose pose it shares: the rigid body's object,
/// or the object of a collider that has no rigid body above it.</summary>
internal sealed class PhysicsBody
{
    private Vector2 m_syncedPosition;
    private float m_syncedRotation;
    private int m_syncedVersion = -1;

    private readonly PhysicsWorld m_world;

    public PhysicsBody(PhysicsWorld world, Body body, Transform transform)
    {
        m_world = world;
        Body = body;
        Transform = transform;
        Remember();
        if (body.BodyType != ABodyType.Dynamic) world.FixedShapesChanged();
    }

    public Body Body { get; }
    public Transform Transform { get; }

    /// <summary>The share of the room a moving body has (its own half-width plus that of the
    /// thinnest fixed body in the world) it may travel in one step before the step is swept for
    /// it (see <see cref="IsFast"/>). Travelling less than that room, the middle of a body
    /// cannot pass the middle of a fixed one between two steps, so it is always pushed back out
    /// the side it came from, and it cannot skip a trigger unseen; half the room leaves margin for
    /// a knock within the step and keeps the overlap of a fast landing small.</summary>
    public const float SweptShare = 0.5f;

    // A few fixed directions besides the shapes' own edge normals, for the widths of circles and
    // of the gaps between shapes.
    private static readonly Vector2[] s_widthDirections = MakeDirections(8);

    /// <summary>Half the narrowest width of the body's colliders (see <see cref="HalfWidthOf(Collider)"/>);
    /// infinite with none. Measured when the shapes change.</summary>
    public float HalfWidth { get; private set; } = float.PositiveInfinity;
    /// <summary>Farthest any shape reaches from the body's centre of mass (turning speed times
    /// this is the fastest a point of it moves).</summary>
    public float Reach { get; private set; }
    /// <summary>The fixtures changed since <see cref="MeasureShape"/> last ran.</summary>
    public bool ShapeDirty { get; private set; } = true;

    /// <summary>The fixtures changed: measure again, and if the body is fixed let the world look
    /// for its thinnest fixed body again (a moving body's pieces, the umbrella's canopy switching,
    /// do not count there).</summary>
    public void MarkShapeChanged()
    {
        ShapeDirty = true;
        if (Body.BodyType != ABodyType.Dynamic) m_world.FixedShapesChanged();
    }

    /// <summary>The body type changed: measure again; the body was fixed or is now.</summary>
    public void MarkTypeChanged()
    {
        ShapeDirty = true;
        m_world.FixedShapesChanged();
    }

    /// <summary>The library's continuous pass copies both shapes of every pair it looks at, every
    /// step: no body takes part in it (fixed ones are left out, none is a bullet). Fast bodies are
    /// swept by the world's own <see cref="ContinuousSweep"/> instead.</summary>
    public static void SetContinuous(Body body)
    {
        bool fixedBody = body.BodyType != ABodyType.Dynamic;
        if (body.IgnoreCCD != fixedBody) body.IgnoreCCD = fixedBody;
        if (body.IsBullet) body.IsBullet = false;
    }

    /// <summary>Whether a moving body may travel more than <see cref="SweptShare"/> of the room
    /// between its middle and the middle of the thinnest fixed body in the coming step (its
    /// turning counted at its reach): then the step is swept for it.</summary>
    public bool IsFast(float dt, float thinnestFixedHalfWidth)
    {
        if (ShapeDirty) MeasureShape();
        var body = Body;
        float speed = body.LinearVelocity.Length() + MathF.Abs(body.AngularVelocity) * Reach;
        return speed * dt > (HalfWidth + thinnestFixedHalfWidth) * SweptShare;
    }

    /// <summary>Measures <see cref="HalfWidth"/> and <see cref="Reach"/> from the body's fixtures.</summary>
    public void MeasureShape()
    {
        ShapeDirty = false;
        float narrowest = float.PositiveInfinity, reach = 0f;
        var centre = Body.LocalCenter;
        var fixtures = Body.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            narrowest = MathF.Min(narrowest, f.Tag is Collider c ? c.BuiltHalfWidth : HalfWidthOf(f));
            if (f.Shape is PolygonShape polygon)
            {
                var vertices = polygon.Vertices;
                for (int k = 0; k < vertices.Count; k++) reach = MathF.Max(reach, (vertices[k] - centre).Length() + polygon.Radius);
            }
            else if (f.Shape is CircleShape circle) reach = MathF.Max(reach, (circle.Position - centre).Length() + circle.Radius);
        }
        HalfWidth = narrowest;
        Reach = reach;
    }

    /// <summary>Half the narrowest width of one collider's pieces taken together (across the hull
    /// of them all, since an outline cut into slivers is still one solid). Triggers count too: a
    /// body must not skip over a thin one between two steps unheard.</summary>
    public static float HalfWidthOf(Collider collider)
    {
        if (collider.Fixtures.Count == 0) return float.PositiveInfinity;
        var pieces = collider.Fixtures;
        float narrowest = float.PositiveInfinity;
        for (int i = 0; i < pieces.Count; i++)
        {
            var shape = pieces[i].Shape;
            if (shape is PolygonShape polygon)
                for (int k = 0; k < polygon.Normals.Count; k++) narrowest = MathF.Min(narrowest, Width(pieces, polygon.Normals[k].ToNumerics()));
            else if (shape is not CircleShape) return 0f; // edges and chains have no inside: any travel may cross one
        }
        foreach (var direction in s_widthDirections) narrowest = MathF.Min(narrowest, Width(pieces, direction));
        return narrowest * 0.5f;
    }

    private static float HalfWidthOf(nkast.Aether.Physics2D.Dynamics.Fixture fixture) => fixture.Shape switch
    {
        CircleShape circle => circle.Radius,
        PolygonShape polygon => InnerRadius(polygon),
        _ => 0f,
    };

    private static float InnerRadius(PolygonShape polygon)
    {
        float inner = float.PositiveInfinity;
        var middle = polygon.MassData.Centroid;
        for (int k = 0; k < polygon.Vertices.Count; k++)
        {
            var n = polygon.Normals[k];
            var toEdge = polygon.Vertices[k] - middle;
            inner = MathF.Min(inner, n.X * toEdge.X + n.Y * toEdge.Y + polygon.Radius);
        }
        return inner;
    }

    /// <summary>How wide the pieces are together across <paramref name="direction"/> (a unit vector).</summary>
    private static float Width(List<nkast.Aether.Physics2D.Dynamics.Fixture> pieces, Vector2 direction)
    {
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        for (int i = 0; i < pieces.Count; i++)
        {
            var shape = pieces[i].Shape;
            if (shape is PolygonShape polygon)
            {
                var vertices = polygon.Vertices;
                for (int k = 0; k < vertices.Count; k++)
                {
                    float along = vertices[k].X * direction.X + vertices[k].Y * direction.Y;
                    low = MathF.Min(low, along - polygon.Radius);
                    high = MathF.Max(high, along + polygon.Radius);
                }
            }
            else if (shape is CircleShape circle)
            {
                float along = circle.Position.X * direction.X + circle.Position.Y * direction.Y;
                low = MathF.Min(low, along - circle.Radius);
                high = MathF.Max(high, along + circle.Radius);
            }
        }
        return high > low ? high - low : 0f;
    }

    private static Vector2[] MakeDirections(int count)
    {
        var directions = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float angle = MathF.PI * i / count;
            directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return directions;
    }

    /// <summary>The transform's rigid frame as it is now (the body takes it at the coming step),
    /// which colliders' shapes are laid out in.</summary>
    public Matrix3x2 Frame
    {
        get
        {
            var p = Transform.Position;
            return AetherMath.RigidFrame(new Vector2(p.X, p.Y), Transform.Rotation);
        }
    }

    /// <summary>Farthest a kinematic body is driven in one step rather than placed (a longer move
    /// is a jump, such as the course shifting down a level), and the most it is turned.</summary>
    public const float DriveReach = PhysicsWorld.MaxTranslationPerStep * 0.5f;
    public const float DriveTurn = MathF.PI * 0.25f;

    // A kinematic body driven to where its transform went, for the coming step: the velocities the
    // game gave it, put back after the step.
    private bool m_driven;
    private nkast.Aether.Physics2D.Common.Vector2 m_ownVelocity;
    private float m_ownSpin;

    /// <summary>Brings the body to where the game moved its transform since the last sync. A
    /// kinematic body moved a little is driven there by velocity over the coming step, so it
    /// pushes what it meets as a moving body does instead of appearing inside it; anything else
    /// is placed without the library's search for new contacts (the world runs one search for
    /// all the bodies placed in a step, see <see cref="PhysicsWorld"/>). Returns whether it was placed.</summary>
    public bool PushTransformIfMoved(float dt)
    {
        int version = Transform.WorldVersion;
        if (version == m_syncedVersion) return false;
        m_syncedVersion = version;
        var p = Transform.Position;
        var position = new Vector2(p.X, p.Y);
        float rotation = Transform.Rotation;
        if (position == m_syncedPosition && rotation == m_syncedRotation) return false;
        m_syncedPosition = position;
        m_syncedRotation = rotation;
        var at = position.ToAether();
        float angle = rotation * MathUtil.Deg2Rad;
        if (Body.BodyType == ABodyType.Kinematic && dt > 0f)
        {
            var move = at - Body.Position;
            float turn = MathF.IEEERemainder(angle - Body.Rotation, 2f * MathF.PI);
            if (move.LengthSquared() <= DriveReach * DriveReach && MathF.Abs(turn) <= DriveTurn)
            {
                m_driven = true;
                m_ownVelocity = Body.LinearVelocity;
                m_ownSpin = Body.AngularVelocity;
                Body.LinearVelocity = m_ownVelocity + move * (1f / dt);
                Body.AngularVelocity = m_ownSpin + turn / dt;
                return false;
            }
        }
        Body.SetTransformIgnoreContacts(ref at, angle);
        return true;
    }

    /// <summary>After the step: a driven body gets back the velocities the game gave it. Returns
    /// true when it had none, so it stands where its transform says (nothing to write back).</summary>
    public bool EndDrive()
    {
        if (!m_driven) return false;
        m_driven = false;
        Body.LinearVelocity = m_ownVelocity;
        Body.AngularVelocity = m_ownSpin;
        return m_ownVelocity == default && m_ownSpin == 0f;
    }

    /// <summary>Puts the body where its transform is now (a parked body back in the world).</summary>
    public void PlaceAtTransform()
    {
        Remember();
        var at = m_syncedPosition.ToAether();
        Body.SetTransformIgnoreContacts(ref at, m_syncedRotation * MathUtil.Deg2Rad);
    }

    /// <summary>Writes the simulated pose back to the transform (z kept).</summary>
    public void PullToTransform()
    {
        var position = Body.Position.ToNumerics();
        float rotation = Body.Rotation * MathUtil.Rad2Deg;
        NoteStepMotion(Vector2.Distance(position, m_syncedPosition) + MathF.Abs(rotation - m_syncedRotation) * MathUtil.Deg2Rad * Reach);
        if (position == m_syncedPosition && MathF.Abs(rotation - m_syncedRotation) < 1e-4f) return;
        Transform.Position = new Vector3(position, Transform.Position.Z);
        Transform.Rotation = rotation;
        // Read back what the transform holds, so rounding under a parent is not taken for a teleport.
        Remember();
    }

    // The library files each piece in its broad phase under a box grown ahead of the body's motion
    // whenever the piece leaves its box, and never shrinks it while the piece stays inside: after
    // a knock, or the push that parts pieces made overlapping, a body at rest keeps boxes far
    // larger than its pieces, and every pair of overlapping boxes is a contact worked out each
    // step though the shapes are apart (level_10's packed scrap: ~200 such contacts on top of
    // ~300). A body that has slowed down gets boxes fitted to its pieces again, as new ones are.
    private float m_lead;

    /// <summary>A step's motion (units) above which the boxes may have grown by a margin worth
    /// taking back once the body slows to a quarter of it.</summary>
    public const float RefitMotion = 0.05f;
    // What a box may carry beyond its piece before it is fitted again (the library's own margin
    // is 0.1 on every side).
    private const float RefitSlack = 0.15f;

    private void NoteStepMotion(float moved)
    {
        if (moved >= m_lead)
        {
            m_lead = moved;
            return;
        }
        if (m_lead <= RefitMotion || moved > m_lead * 0.25f) return;
        m_lead = moved;
        RefitBoxes();
    }

    /// <summary>Files again, fitted to where they are, the pieces whose broad-phase box reaches
    /// well beyond them. A box only shrinks, so no pair is missed: contacts whose boxes no longer
    /// overlap are not touching and go at the next step, silently.</summary>
    private void RefitBoxes()
    {
        var broadPhase = Body.World.ContactManager.BroadPhase;
        Body.GetTransform(out var xf);
        var fixtures = Body.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var fixture = fixtures[i];
            var proxies = fixture.Proxies;
            for (int k = 0; k < fixture.ProxyCount; k++)
            {
                ref var proxy = ref proxies[k];
                fixture.Shape.ComputeAABB(out var box, ref xf, proxy.ChildIndex);
                broadPhase.GetFatAABB(proxy.ProxyId, out var fat);
                if (box.LowerBound.X - fat.LowerBound.X <= RefitSlack && box.LowerBound.Y - fat.LowerBound.Y <= RefitSlack
                    && fat.UpperBound.X - box.UpperBound.X <= RefitSlack && fat.UpperBound.Y - box.UpperBound.Y <= RefitSlack) continue;
                // Taken out and filed anew (the tree hands back the node just freed, but the id is
                // kept wherever it lives in case it does not).
                var filed = broadPhase.GetProxy(proxy.ProxyId);
                broadPhase.RemoveProxy(proxy.ProxyId);
                int id = broadPhase.AddProxy(ref box);
                filed.ProxyId = id;
                filed.AABB = box;
                broadPhase.SetProxy(id, ref filed);
                proxy.ProxyId = id;
                proxy.AABB = box;
            }
        }
    }

    private void Remember()
    {
        var p = Transform.Position;
        m_syncedPosition = new Vector2(p.X, p.Y);
        m_syncedRotation = Transform.Rotation;
        m_syncedVersion = Transform.WorldVersion;
    }
}
