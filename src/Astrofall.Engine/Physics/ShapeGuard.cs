using nkast.Aether.Physics2D.Common;

namespace Astrofall.Engine.Physics;

/// <summary>
/// Checks a shape before it reaches the physics library, which takes a polygon's convex hull on
/// its own and fails inside it (or hangs in its broad phase) on points that coincide, lie in a
/// line, are not numbers or lie absurdly far away. A shape that fails is left out by the caller.
/// </summary>
internal static class ShapeGuard
{
    /// <summary>No shape of the game reaches this far from its body; beyond it the library's
    /// tree and time of impact stop converging.</summary>
    public const float MaxExtent = 10_000f;
    // Shorter edges and thinner slivers than this are rounding, not shape.
    private const double MinEdge = 1e-4;

    /// <summary>The counter-clockwise hull of <paramref name="points"/>, or why there is none fit to build.</summary>
    public static bool TryConvexHull(Vertices points, out Vertices hull, out string reason)
    {
        hull = null!;
        if (points.Count < 3) { reason = $"{points.Count} points, a polygon needs 3"; return false; }
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) { reason = "a point is not a number"; return false; }
            if (MathF.Abs(p.X) > MaxExtent || MathF.Abs(p.Y) > MaxExtent) { reason = $"a point lies {MaxExtent:0} units or more from its body"; return false; }
        }

        // Monotone chain in doubles: collinear and repeated points drop out.
        var sorted = new (double X, double Y)[points.Count];
        for (int i = 0; i < sorted.Length; i++) sorted[i] = (points[i].X, points[i].Y);
        Array.Sort(sorted, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var chain = new (double X, double Y)[2 * sorted.Length];
        int k = 0;
        for (int i = 0; i < sorted.Length; i++)
        {
            while (k >= 2 && Cross(chain[k - 2], chain[k - 1], sorted[i]) <= 0) k--;
            chain[k++] = sorted[i];
        }
        for (int i = sorted.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(chain[k - 2], chain[k - 1], sorted[i]) <= 0) k--;
            chain[k++] = sorted[i];
        }
        int count = k - 1; // the last point repeats the first
        if (count < 3) { reason = "its points lie on one line"; return false; }
        if (count > SpriteOutline.MaxVerticesPerPiece) { reason = $"its hull has {count} corners, more than {SpriteOutline.MaxVerticesPerPiece}"; return false; }

        double area = 0, longest = 0;
        for (int i = 0; i < count; i++)
        {
            var a = chain[i];
            var b = chain[(i + 1) % count];
            double edge = Math.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Y - a.Y) * (b.Y - a.Y));
            if (edge < MinEdge) { reason = "two of its corners coincide"; return false; }
            longest = Math.Max(longest, edge);
            area += a.X * b.Y - b.X * a.Y;
        }
        area /= 2;
        if (area <= PhysicsWorld.SmallestSize * PhysicsWorld.SmallestSize || area / longest < MinEdge)
        {
            reason = "it has no area to speak of";
            return false;
        }

        hull = new Vertices(count);
        for (int i = 0; i < count; i++) hull.Add(new nkast.Aether.Physics2D.Common.Vector2((float)chain[i].X, (float)chain[i].Y));
        // The library wraps the hull again in single precision, where corners this close to a line
        // can send it past the end of its own array: its own hull of these points must come out whole,
        // and that is the hull built.
        Vertices wrapped;
        try
        {
            wrapped = nkast.Aether.Physics2D.Common.ConvexHull.GiftWrap.GetConvexHull(hull);
        }
        catch (IndexOutOfRangeException)
        {
            reason = "its corners are too nearly in a line";
            return false;
        }
        if (wrapped.Count < 3 || wrapped.Count > SpriteOutline.MaxVerticesPerPiece || MathF.Abs(wrapped.GetSignedArea()) <= PhysicsWorld.SmallestSize * PhysicsWorld.SmallestSize)
        {
            reason = "its corners are too nearly in a line";
            return false;
        }
        for (int i = 0; i < wrapped.Count; i++)
            if ((wrapped[(i + 1) % wrapped.Count] - wrapped[i]).Length() < MinEdge)
            {
                reason = "two of its corners coincide";
                return false;
            }
        if (!wrapped.IsCounterClockWise()) wrapped.Reverse();
        hull = wrapped;
        reason = "";
        return true;
    }

    /// <summary>Whether a circle of <paramref name="radius"/> at <paramref name="centre"/> can be built.</summary>
    public static bool CircleFits(float radius, System.Numerics.Vector2 centre, out string reason)
    {
        if (!float.IsFinite(radius) || !float.IsFinite(centre.X) || !float.IsFinite(centre.Y)) { reason = "its size or place is not a number"; return false; }
        if (radius > MaxExtent || MathF.Abs(centre.X) > MaxExtent || MathF.Abs(centre.Y) > MaxExtent)
        {
            reason = $"it reaches {MaxExtent:0} units or more from its body";
            return false;
        }
        reason = "";
        return true;
    }

    private static double Cross((double X, double Y) o, (double X, double Y) a, (double X, double Y) b) =>
        (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
