using Astrofall.Engine.Rendering;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Common.PolygonManipulation;

namespace Astrofall.Engine.Physics;

/// <summary>Turns a sprite's opaque pixels into convex polygons in the sprite's own units
/// (pivot at the origin, y up): trace the pixel-edge outline of each island, simplify it, split
/// it into convex pieces and cut any piece over the library's vertex limit.</summary>
internal static class SpriteOutline
{
    /// <summary>Pixels at least this opaque are solid.</summary>
    public const byte AlphaThreshold = 128;
    /// <summary>How far, in pixels, the simplified outline may stray from the traced one at first.</summary>
    public const float SimplifyTolerancePixels = 1.0f;
    public const int MaxVerticesPerPiece = 8; // the library's polygon limit (more aborts the process)
    /// <summary>Pieces wanted at most per sprite: every piece is a fixture, and the contacts of
    /// packed obstacles grow with the square of their pieces.</summary>
    public const int MaxPieces = 8;
    /// <summary>The coarsest the simplification may go to meet <see cref="MaxPieces"/>, as a share of
    /// the sprite's larger side (about the width of the outline stroke: bumping feels the same).</summary>
    public const float MaxToleranceShare = 0.035f;

    public static List<Vertices> ConvexPieces(Sprite sprite)
    {
        var region = sprite.Region;
        int w = region.Width, h = region.Height;
        var solid = SolidMask(sprite.Texture, region);
        var outlines = new List<Vertices>();
        foreach (var loop in TraceOuterLoops(solid, w, h)) outlines.Add(ToUnits(loop, sprite, w, h));

        // Coarser and coarser until the pieces are few enough, never past the stroke's width.
        float coarsest = MathF.Max(SimplifyTolerancePixels, MaxToleranceShare * Math.Max(w, h));
        List<Vertices> pieces;
        for (float tolerance = SimplifyTolerancePixels; ; tolerance = MathF.Min(coarsest, tolerance * 1.5f))
        {
            pieces = Partition(outlines, tolerance / sprite.PixelsPerUnit);
            if (pieces.Count <= MaxPieces || tolerance >= coarsest) break;
        }
        return pieces;
    }

    private static List<Vertices> Partition(List<Vertices> outlines, float tolerance)
    {
        var pieces = new List<Vertices>();
        foreach (var outline in outlines)
        {
            var simplified = Simplify(outline, tolerance);
            var convex = Triangulate.ConvexPartition(simplified, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
            for (int i = 0; i < convex.Count; i++) AddCapped(convex[i], pieces);
        }
        return pieces;
    }

    /// <summary>Whether the opaque pixels make one round disc (a planet, a wheel): then one circle
    /// feels the same to bump into as its outline and costs one fixture. Round means the outline's
    /// hull keeps within a few percent of one radius and the disc is nearly all solid.</summary>
    public static bool IsRound(Sprite sprite, out System.Numerics.Vector2 centre, out float radius)
    {
        centre = default;
        radius = 0f;
        var region = sprite.Region;
        int w = region.Width, h = region.Height;
        var solid = SolidMask(sprite.Texture, region);
        var loops = TraceOuterLoops(solid, w, h);
        if (loops.Count != 1) return false;
        var hull = nkast.Aether.Physics2D.Common.ConvexHull.GiftWrap.GetConvexHull(ToUnits(loops[0], sprite, w, h));
        if (hull.Count < 8) return false;
        var c = hull.GetCentroid();
        float sum = 0f;
        for (int i = 0; i < hull.Count; i++) sum += (hull[i] - c).Length();
        float mean = sum / hull.Count;
        for (int i = 0; i < hull.Count; i++)
            if (MathF.Abs((hull[i] - c).Length() - mean) > 0.06f * mean) return false;
        int count = 0;
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) if (solid[x, y]) count++;
        float area = count / (sprite.PixelsPerUnit * sprite.PixelsPerUnit);
        if (area < 0.9f * MathF.PI * mean * mean) return false;
        centre = new System.Numerics.Vector2(c.X, c.Y);
        radius = mean;
        return true;
    }

    /// <summary>Solid flags, row 0 at the bottom (the texture's rows run top first).</summary>
    private static bool[,] SolidMask(Texture texture, RectInt region)
    {
        var rgba = texture.Rgba;
        var solid = new bool[region.Width, region.Height];
        for (int y = 0; y < region.Height; y++)
        {
            int row = region.Y + region.Height - 1 - y;
            for (int x = 0; x < region.Width; x++)
                solid[x, y] = rgba[((row * texture.Width) + region.X + x) * 4 + 3] >= AlphaThreshold;
        }
        return solid;
    }

    /// <summary>The pixel-edge outlines with solid on the left (counter-clockwise); holes, which
    /// run clockwise, are dropped since a collider is filled anyway. Where two pixels touch only
    /// at a corner the walk turns left, so they become separate islands and every loop is simple.</summary>
    private static List<List<(int X, int Y)>> TraceOuterLoops(bool[,] solid, int w, int h)
    {
        bool Solid(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && solid[x, y];
        int stride = w + 1;
        var edgeStart = new List<int>();
        var edgeEnd = new List<int>();
        var outgoing = new Dictionary<int, (int A, int B)>();
        void AddEdge(int x0, int y0, int x1, int y1)
        {
            int e = edgeStart.Count, from = y0 * stride + x0;
            edgeStart.Add(from);
            edgeEnd.Add(y1 * stride + x1);
            outgoing[from] = outgoing.TryGetValue(from, out var o) ? (o.A, e) : (e, -1);
        }
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            if (!solid[x, y]) continue;
            if (!Solid(x, y - 1)) AddEdge(x, y, x + 1, y);
            if (!Solid(x + 1, y)) AddEdge(x + 1, y, x + 1, y + 1);
            if (!Solid(x, y + 1)) AddEdge(x + 1, y + 1, x, y + 1);
            if (!Solid(x - 1, y)) AddEdge(x, y + 1, x, y);
        }

        var used = new bool[edgeStart.Count];
        var loops = new List<List<(int X, int Y)>>();
        for (int first = 0; first < used.Length; first++)
        {
            if (used[first]) continue;
            var loop = new List<(int X, int Y)>();
            long twiceArea = 0;
            int e = first;
            while (!used[e])
            {
                used[e] = true;
                int a = edgeStart[e], b = edgeEnd[e];
                int ax = a % stride, ay = a / stride, bx = b % stride, by = b / stride;
                twiceArea += (long)ax * by - (long)bx * ay;
                loop.Add((ax, ay));
                var (o1, o2) = outgoing[b];
                if (o2 < 0) e = o1;
                else if (used[o1] || used[o2]) e = used[o1] ? o2 : o1;
                else
                {
                    // Two ways on: take the left turn (cross product of the directions positive).
                    int n1 = edgeEnd[o1];
                    int cross = (bx - ax) * (n1 / stride - by) - (by - ay) * (n1 % stride - bx);
                    e = cross > 0 ? o1 : o2;
                }
            }
            if (twiceArea > 0) loops.Add(DropStraightCorners(loop));
        }
        return loops;
    }

    private static List<(int X, int Y)> DropStraightCorners(List<(int X, int Y)> loop)
    {
        var corners = new List<(int X, int Y)>(loop.Count / 2);
        int n = loop.Count;
        for (int i = 0; i < n; i++)
        {
            var prev = loop[(i + n - 1) % n];
            var here = loop[i];
            var next = loop[(i + 1) % n];
            int cross = (here.X - prev.X) * (next.Y - here.Y) - (here.Y - prev.Y) * (next.X - here.X);
            if (cross != 0) corners.Add(here);
        }
        return corners;
    }

    private static Vertices ToUnits(List<(int X, int Y)> loop, Sprite sprite, int w, int h)
    {
        float ppu = sprite.PixelsPerUnit;
        float px = sprite.Pivot.X * w, py = sprite.Pivot.Y * h;
        var v = new Vertices(loop.Count);
        for (int i = 0; i < loop.Count; i++) v.Add(new Vector2((loop[i].X - px) / ppu, (loop[i].Y - py) / ppu));
        return v;
    }

    /// <summary>Fewer vertices within the tolerance, but never a broken polygon: if the shortcut
    /// crosses itself the traced outline is kept.</summary>
    private static Vertices Simplify(Vertices outline, float tolerance)
    {
        var simplified = SimplifyTools.DouglasPeuckerSimplify(outline, tolerance);
        if (simplified.Count > 1 && simplified[0] == simplified[simplified.Count - 1]) simplified.RemoveAt(simplified.Count - 1);
        simplified = SimplifyTools.MergeIdenticalPoints(simplified);
        bool usable = simplified.Count >= 3 && simplified.IsSimple() && simplified.GetSignedArea() > 0f;
        return usable ? simplified : outline;
    }

    /// <summary>Cuts a convex piece into fans of at most <see cref="MaxVerticesPerPiece"/> vertices.</summary>
    private static void AddCapped(Vertices piece, List<Vertices> pieces)
    {
        if (piece.Count < 3 || piece.GetArea() <= PhysicsWorld.SmallestSize * PhysicsWorld.SmallestSize) return;
        int start = 1;
        while (piece.Count - start >= MaxVerticesPerPiece)
        {
            var fan = new Vertices(MaxVerticesPerPiece) { piece[0] };
            for (int i = start; i < start + MaxVerticesPerPiece - 1; i++) fan.Add(piece[i]);
            pieces.Add(fan);
            start += MaxVerticesPerPiece - 2;
        }
        var rest = new Vertices(piece.Count - start + 1) { piece[0] };
        for (int i = start; i < piece.Count; i++) rest.Add(piece[i]);
        if (rest.Count >= 3) pieces.Add(rest);
    }
}
