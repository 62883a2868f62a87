using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using QueryReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;
using Transform = nkast.Aether.Physics2D.Common.Transform;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Astrofall.Engine.Physics;

/// <summary>
/// Keeps a body that is fast for its size (see <see cref="PhysicsBody.IsFast"/>) from passing
/// through what it would strike within one step, in place of the library's continuous pass, which
/// copies both shapes of every pair it looks at, every step (an enemy's shot near the walls made
/// kilobytes a frame). After the step each fast body is swept from where it stood to where it went,
/// against every shape near its path: the first solid it reaches stops it there, just touching, and
/// the next step meets that contact as any other (stops or turns it, reports the hit). A trigger it
/// reached on the way is entered in this step, as the library's pass reported it; one it went
/// through is left at the next step.
/// </summary>
internal sealed class ContinuousSweep
{
    private readonly World m_world;
    private readonly ContactReports m_reports;
    private readonly List<PhysicsBody> m_fast = new(64);
    private readonly QueryReportFixtureDelegate m_onNearby;
    private TOIInput m_toi = new() { TMax = 1f }; // passed by reference, as the library asks
    // Shape copies for the search, by vertex count, one set per side: the library's own proxy
    // constructor makes a new array for every pair.
    private Vector2[][] m_verticesA = MakeBuffers(), m_verticesB = MakeBuffers();
    private readonly List<Crossing> m_crossings = new(32);

    // The body being swept, its piece being looked at (laid into the search's first proxy), and
    // the earliest solid it reaches.
    private Body? m_body;
    private Fixture? m_piece;
    private float m_first;

    private readonly record struct Crossing(Fixture Piece, Fixture Trigger, float At);

    public ContinuousSweep(World world, ContactReports reports)
    {
        m_world = world;
        m_reports = reports;
        m_onNearby = OnNearby;
        WarmUp();
    }

    /// <summary>The library's searches keep per-thread counters, made on a thread's first search:
    /// one search now, so the first fast body in play makes nothing.</summary>
    private void WarmUp()
    {
        var shape = new CircleShape(0.5f, 1f);
        Fill(ref m_toi.ProxyA, shape, 0, ref m_verticesA);
        Fill(ref m_toi.ProxyB, shape, 0, ref m_verticesB);
        m_toi.SweepA = new Sweep { C0 = new Vector2(-2f, 0f), C = new Vector2(2f, 0f) };
        m_toi.SweepB = new Sweep();
        TimeOfImpact.CalculateTimeOfImpact(out _, ref m_toi);
        var input = new DistanceInput { ProxyA = m_toi.ProxyA, ProxyB = m_toi.ProxyB, UseRadii = true };
        Distance.ComputeDistance(out _, out _, input);
    }

    /// <summary>A shape of <paramref name="vertexCount"/> corners joined the world: the search gets
    /// arrays for it now, while shapes are built, not when it is first swept against.</summary>
    public void MakeRoomFor(int vertexCount)
    {
        Buffer(ref m_verticesA, vertexCount);
        Buffer(ref m_verticesB, vertexCount);
    }

    /// <summary>Sweeps <paramref name="body"/> after the coming step.</summary>
    public void Add(PhysicsBody body) => m_fast.Add(body);

    /// <summary>After the library's step: stops each fast body at the first solid on its way and
    /// enters the triggers it reached before.</summary>
    public void Resolve()
    {
        for (int i = 0; i < m_fast.Count; i++) Sweep(m_fast[i].Body);
        m_fast.Clear();
        m_body = null;
        m_piece = null;
    }

    private void Sweep(Body body)
    {
        var sweep = SweepOf(body);
        if (sweep.C0 == sweep.C && sweep.A0 == sweep.A) return;
        m_body = body;
        m_first = 1f;
        m_crossings.Clear();
        // The body's side of every search on its path: its motion here, each piece's shape below.
        m_toi.SweepA = sweep;
        m_toi.SweepA.Alpha0 = 0f;
        sweep.GetTransform(out var from, 0f);
        sweep.GetTransform(out var to, 1f);
        var pieces = body.FixtureList;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece.IsSensor) continue;
            m_piece = piece;
            for (int child = 0; child < piece.Shape.ChildCount; child++)
            {
                Fill(ref m_toi.ProxyA, piece.Shape, child, ref m_verticesA);
                piece.Shape.ComputeAABB(out var start, ref from, child);
                piece.Shape.ComputeAABB(out var end, ref to, child);
                Vector2.Min(ref start.LowerBound, ref end.LowerBound, out var lower);
                Vector2.Max(ref start.UpperBound, ref end.UpperBound, out var upper);
                var path = new AABB(ref lower, ref upper);
                m_world.QueryAABB(m_onNearby, ref path);
            }
        }

        if (m_first < 1f)
        {
            sweep.GetTransform(out var stop, m_first);
            body.SetTransformIgnoreContacts(ref stop.p, sweep.A0 + m_first * (sweep.A - sweep.A0));
        }
        ReportTriggers();
    }

    // One shape near the path of the swept piece.
    private bool OnNearby(Fixture other)
    {
        var piece = m_piece!;
        var otherBody = other.Body;
        if (otherBody == m_body || other.IsSensor) return true;
        if ((piece.CollisionCategories & other.CollidesWith) == 0 || (other.CollisionCategories & piece.CollidesWith) == 0) return true;
        bool trigger = IsTrigger(piece) || IsTrigger(other);

        m_toi.SweepB = SweepOf(otherBody);
        m_toi.SweepB.Alpha0 = 0f;
        for (int child = 0; child < other.Shape.ChildCount; child++)
        {
            Fill(ref m_toi.ProxyB, other.Shape, child, ref m_verticesB);
            TimeOfImpact.CalculateTimeOfImpact(out var output, ref m_toi);
            if (output.State != TOIOutputState.Touching) continue;
            if (output.T <= 0f)
            {
                // Touching from the start: the step's own contact, which the solver has dealt with,
                // unless the body still got through (a thin plank turning as it strikes).
                if (!trigger && GotThrough()) m_first = 0f;
                continue;
            }
            if (trigger) m_crossings.Add(new Crossing(piece, other, output.T));
            else if (output.T < m_first) m_first = output.T;
        }
        return true;
    }

    /// <summary>Whether the pair in the search, touching at the start, ends the step with their
    /// solid cores overlapping, or with the body moved into the other and out on its far side (a
    /// body only sliding round the other's corner moves across it, not into it).</summary>
    private bool GotThrough()
    {
        var input = new DistanceInput { ProxyA = m_toi.ProxyA, ProxyB = m_toi.ProxyB };
        m_toi.SweepA.GetTransform(out input.TransformA, 0f);
        m_toi.SweepB.GetTransform(out input.TransformB, 0f);
        Distance.ComputeDistance(out var start, out _, input);
        m_toi.SweepA.GetTransform(out input.TransformA, 1f);
        m_toi.SweepB.GetTransform(out input.TransformB, 1f);
        Distance.ComputeDistance(out var end, out _, input);
        if (end.Distance <= 0f) return true;
        var before = start.PointA - start.PointB; // from the other towards the body
        var after = end.PointA - end.PointB;
        var moved = (m_toi.SweepA.C - m_toi.SweepA.C0) - (m_toi.SweepB.C - m_toi.SweepB.C0);
        float into = -(moved.X * before.X + moved.Y * before.Y);
        float across = MathF.Abs(moved.X * before.Y - moved.Y * before.X);
        return before.X * after.X + before.Y * after.Y < 0f && into > across;
    }

    private static bool IsTrigger(Fixture f) => f.Tag is Collider { BuiltAsTrigger: true };

    /// <summary>Triggers the body reached before it stopped are entered in this step, at the moment
    /// it reached them, as the library's own pass reported them (see
    /// <see cref="ContactReports.ReportSweptTouch"/>); one it went through is left at the next step.</summary>
    private void ReportTriggers()
    {
        // In the order the body reached them (a few at most: sorted in place).
        for (int i = 1; i < m_crossings.Count; i++)
        {
            var c = m_crossings[i];
            int k = i - 1;
            for (; k >= 0 && m_crossings[k].At > c.At; k--) m_crossings[k + 1] = m_crossings[k];
            m_crossings[k + 1] = c;
        }
        for (int i = 0; i < m_crossings.Count; i++)
        {
            var crossing = m_crossings[i];
            if (crossing.At >= m_first) continue;
            if (crossing.Piece.Tag is not Collider a || crossing.Trigger.Tag is not Collider b || a == b) continue;
            m_reports.ReportSweptTouch(a, b); // a pair met by several pieces is entered once
        }
        m_crossings.Clear();
    }

    /// <summary>Lays one child of a shape into a search proxy, in a kept array of its size.</summary>
    private static void Fill(ref DistanceProxy proxy, Shape shape, int child, ref Vector2[][] buffers)
    {
        Vector2[] vertices;
        switch (shape)
        {
            case CircleShape circle:
                vertices = Buffer(ref buffers, 1);
                vertices[0] = circle.Position;
                break;
            case PolygonShape polygon:
                vertices = Buffer(ref buffers, polygon.Vertices.Count);
                for (int i = 0; i < vertices.Length; i++) vertices[i] = polygon.Vertices[i];
                break;
            case EdgeShape edge:
                vertices = Buffer(ref buffers, 2);
                vertices[0] = edge.Vertex1;
                vertices[1] = edge.Vertex2;
                break;
            case ChainShape chain:
                vertices = Buffer(ref buffers, 2);
                vertices[0] = chain.Vertices[child];
                vertices[1] = child + 1 < chain.Vertices.Count ? chain.Vertices[child + 1] : chain.Vertices[0];
                break;
            default:
                throw new NotSupportedException($"No sweep for a {shape.GetType().Name}.");
        }
        VerticesOf(ref proxy) = vertices;
        RadiusOf(ref proxy) = shape.Radius;
    }

    private static Vector2[][] MakeBuffers()
    {
        var buffers = new Vector2[nkast.Aether.Physics2D.Settings.MaxPolygonVertices + 1][];
        for (int i = 1; i < buffers.Length; i++) buffers[i] = new Vector2[i];
        return buffers;
    }

    private static Vector2[] Buffer(ref Vector2[][] buffers, int count)
    {
        if (count >= buffers.Length) Array.Resize(ref buffers, count + 1);
        return buffers[count] ??= new Vector2[count];
    }

    // The library keeps these to itself; read and written in place, so nothing is copied or made.
    // They tie the engine to the exact library version the project pins; a test guards each one.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    internal static extern ref Sweep SweepOf(Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    internal static extern ref Vector2[] VerticesOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    internal static extern ref float RadiusOf(ref DistanceProxy proxy);
}
