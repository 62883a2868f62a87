using nkast.Aether.Physics2D.Collision;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using FixtureProxy = nkast.Aether.Physics2D.Dynamics.FixtureProxy;

namespace Astrofall.Engine.Physics;

/// <summary>
/// The physics world's broad phase: the library's box tree, split in two. The pieces of fixed
/// bodies (static and kinematic) are filed in a tree of their own, apart from the pieces of moving
/// (dynamic) bodies. Two fixed bodies never make a contact, so a fixed piece that moved looks for
/// new pairs among moving pieces only. The course boundary, as large as the view and placed with
/// the camera every step, no longer turns up every star, wall and obstacle on screen each time
/// its box is filed again, only to have the library throw each pair away. A moving piece looks in
/// both trees: the pairs reported are the library's, less those between two fixed bodies.
/// </summary>
internal sealed class SplitBroadPhase : IBroadPhase
{
    // The library's margin around a piece's box when it is filed.
    private const float Margin = nkast.Aether.Physics2D.Settings.AABBExtension;
    private const byte Unfiled = 0, InMoving = 1, InFixed = 2;

    private struct Entry
    {
        public FixtureProxy Proxy;
        public AABB Fat;
        public int Node;
        public byte Tree;
        public int NextFree;
    }

    private readonly DynamicTree<int> m_moving = new();
    private readonly DynamicTree<int> m_fixed = new();
    private Entry[] m_entries = new Entry[64];
    private int m_used;
    private int m_freeList = -1;
    private int m_proxyCount;

    private int[] m_moves = new int[32];
    private int m_moveCount;
    // Pairs as (higher id << 32 | lower id), the library's order once sorted.
    private long[] m_pairs = new long[64];
    private int m_pairCount;

    // The search in progress: the piece that moved and the tree being looked through.
    private int m_queryId;
    private DynamicTree<int> m_queryTree = null!;
    private readonly BroadPhaseQueryCallback m_pairCallback;

    // A query or ray cast of the world in progress.
    private BroadPhaseQueryCallback? m_userQuery;
    private BroadPhaseRayCastCallback? m_userRayCast;
    private bool m_stopped;
    private float m_clip;
    private readonly BroadPhaseQueryCallback m_forwardQuery;
    private readonly BroadPhaseRayCastCallback m_forwardRayCast;

    public SplitBroadPhase()
    {
        m_pairCallback = AddPairWith;
        m_forwardQuery = ForwardQuery;
        m_forwardRayCast = ForwardRayCast;
    }

    public int ProxyCount => m_proxyCount;

    /// <summary>Some piece was filed or filed again since the last search for pairs.</summary>
    public bool HasMoves => m_moveCount > 0;

    public int AddProxy(ref AABB aabb)
    {
        int id;
        if (m_freeList != -1)
        {
            id = m_freeList;
            m_freeList = m_entries[id].NextFree;
        }
        else
        {
            if (m_used == m_entries.Length) Array.Resize(ref m_entries, m_used * 2);
            id = m_used++;
        }
        ref var e = ref m_entries[id];
        e = default;
        // Filed once its proxy says which body it belongs to (the library sets it right after).
        e.Fat.LowerBound = aabb.LowerBound - new AVector2(Margin, Margin);
        e.Fat.UpperBound = aabb.UpperBound + new AVector2(Margin, Margin);
        e.Tree = Unfiled;
        m_proxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        ref var e = ref m_entries[proxyId];
        for (int i = 0; i < m_moveCount; i++)
            if (m_moves[i] == proxyId) m_moves[i] = -1;
        if (e.Tree != Unfiled) TreeOf(e.Tree).RemoveProxy(e.Node);
        e = default;
        e.NextFree = m_freeList;
        m_freeList = proxyId;
        m_proxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        ref var e = ref m_entries[proxyId];
        if (e.Tree == Unfiled) File(proxyId, InMoving);
        var tree = TreeOf(e.Tree);
        if (!tree.MoveProxy(e.Node, ref aabb, displacement)) return;
        tree.GetFatAABB(e.Node, out e.Fat);
        BufferMove(proxyId);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        ref var e = ref m_entries[proxyId];
        e.Proxy = proxy;
        FileByBody(proxyId);
    }

    public FixtureProxy GetProxy(int proxyId) => m_entries[proxyId].Proxy;

    /// <summary>The library touches a body's pieces when its type changes (and when a filter
    /// changes): a piece goes to the tree its body's type belongs in.</summary>
    public void TouchProxy(int proxyId)
    {
        FileByBody(proxyId);
        BufferMove(proxyId);
    }

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = m_entries[proxyId].Fat;

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref m_entries[proxyIdA].Fat, ref m_entries[proxyIdB].Fat);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        m_pairCount = 0;
        for (int i = 0; i < m_moveCount; i++)
        {
            int id = m_moves[i];
            if (id == -1) continue;
            ref var e = ref m_entries[id];
            if (e.Tree == Unfiled) File(id, InMoving);
            var fat = e.Fat;
            m_queryId = id;
            m_queryTree = m_moving;
            m_moving.Query(m_pairCallback, ref fat);
            if (e.Tree == InMoving)
            {
                m_queryTree = m_fixed;
                m_fixed.Query(m_pairCallback, ref fat);
            }
        }
        m_moveCount = 0;
        Array.Sort(m_pairs, 0, m_pairCount);
        long last = -1;
        for (int i = 0; i < m_pairCount; i++)
        {
            long pair = m_pairs[i];
            if (pair == last) continue;
            last = pair;
            callback((int)(pair & 0xFFFFFFFF), (int)(pair >> 32));
        }
        m_pairCount = 0;
    }

    private bool AddPairWith(int node)
    {
        int other = m_queryTree.GetUserData(node);
        if (other == m_queryId) return true;
        if (m_pairCount == m_pairs.Length) Array.Resize(ref m_pairs, m_pairCount * 2);
        long low = Math.Min(other, m_queryId), high = Math.Max(other, m_queryId);
        m_pairs[m_pairCount++] = high << 32 | low;
        return true;
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        m_userQuery = callback;
        m_stopped = false;
        try
        {
            m_queryTree = m_moving;
            m_moving.Query(m_forwardQuery, ref aabb);
            if (m_stopped) return;
            m_queryTree = m_fixed;
            m_fixed.Query(m_forwardQuery, ref aabb);
        }
        finally
        {
            m_userQuery = null;
        }
    }

    private bool ForwardQuery(int node)
    {
        if (m_userQuery!(m_queryTree.GetUserData(node))) return true;
        m_stopped = true;
        return false;
    }

    /// <summary>Casts through one tree, then the other with the ray clipped to the nearest hit so
    /// far, as one tree clips it as it goes.</summary>
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        m_userRayCast = callback;
        m_stopped = false;
        m_clip = input.MaxFraction;
        try
        {
            var ray = input;
            m_queryTree = m_moving;
            m_moving.RayCast(m_forwardRayCast, ref ray);
            if (m_stopped) return;
            ray.MaxFraction = m_clip;
            m_queryTree = m_fixed;
            m_fixed.RayCast(m_forwardRayCast, ref ray);
        }
        finally
        {
            m_userRayCast = null;
        }
    }

    private float ForwardRayCast(ref RayCastInput input, int node)
    {
        float fraction = m_userRayCast!(ref input, m_queryTree.GetUserData(node));
        if (fraction == 0f) m_stopped = true;
        else if (fraction > 0f && fraction < m_clip) m_clip = fraction;
        return fraction;
    }

    public void ShiftOrigin(AVector2 newOrigin)
    {
        m_moving.ShiftOrigin(newOrigin);
        m_fixed.ShiftOrigin(newOrigin);
        for (int i = 0; i < m_used; i++)
        {
            m_entries[i].Fat.LowerBound -= newOrigin;
            m_entries[i].Fat.UpperBound -= newOrigin;
        }
    }

    private DynamicTree<int> TreeOf(byte tree) => tree == InFixed ? m_fixed : m_moving;

    private void FileByBody(int proxyId)
    {
        ref var e = ref m_entries[proxyId];
        var body = e.Proxy.Fixture?.Body;
        byte wanted = body != null && body.BodyType != ABodyType.Dynamic ? InFixed : InMoving;
        if (e.Tree != wanted) File(proxyId, wanted);
    }

    /// <summary>Puts the piece in the given tree under the box it has (taken out of the other).</summary>
    private void File(int proxyId, byte tree)
    {
        ref var e = ref m_entries[proxyId];
        if (e.Tree != Unfiled) TreeOf(e.Tree).RemoveProxy(e.Node);
        // The tree adds its margin to the box it is given: hand it the fat box less the margin.
        var inner = e.Fat;
        inner.LowerBound += new AVector2(Margin, Margin);
        inner.UpperBound -= new AVector2(Margin, Margin);
        var target = TreeOf(tree);
        e.Node = target.AddProxy(ref inner);
        target.SetUserData(e.Node, proxyId);
        target.GetFatAABB(e.Node, out e.Fat);
        e.Tree = tree;
    }

    private void BufferMove(int proxyId)
    {
        if (m_moveCount == m_moves.Length) Array.Resize(ref m_moves, m_moveCount * 2);
        m_moves[m_moveCount++] = proxyId;
    }
}
