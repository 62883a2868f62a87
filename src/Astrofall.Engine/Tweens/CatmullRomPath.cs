using System.Numerics;

namespace Astrofall.Engine.Tweens;

/// <summary>
/// A smooth curve through given points (uniform Catmull-Rom), measured by arc length so that
/// equal steps of distance are equal steps along the curve. The ends are continued by mirroring
/// the neighbouring point, so the curve leaves its first point heading for the second.
/// </summary>
public sealed class CatmullRomPath
{
    // Samples per segment for the length table: between samples the speed is taken as constant, and
    // on a tight bend (a dive in depth) fewer than this leave the speed visibly uneven.
    private const int SamplesPerSegment = 128;

    private readonly Vector3[] m_controls; // the points with one mirrored point added at each end
    private readonly float[] m_lengthAtSample;

    public CatmullRomPath(IReadOnlyList<Vector3> points)
    {
        int n = points.Count;
        if (n == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        m_controls = new Vector3[n + 2];
        for (int i = 0; i < n; i++) m_controls[i + 1] = points[i];
        m_controls[0] = n > 1 ? 2f * points[0] - points[1] : points[0];
        m_controls[n + 1] = n > 1 ? 2f * points[n - 1] - points[n - 2] : points[n - 1];

        int samples = SegmentCount * SamplesPerSegment;
        m_lengthAtSample = new float[samples + 1];
        var previous = m_controls[1];
        for (int k = 1; k <= samples; k++)
        {
            var p = Evaluate(k / SamplesPerSegment, (k % SamplesPerSegment) / (float)SamplesPerSegment);
            m_lengthAtSample[k] = m_lengthAtSample[k - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
        Length = m_lengthAtSample[samples];
    }

    public int PointCount => m_controls.Length - 2;
    public float Length { get; }
    private int SegmentCount => Math.Max(0, PointCount - 1);

    /// <summary>The point <paramref name="fraction"/> of the length along (clamped to the ends).</summary>
    public Vector3 PointAtFraction(float fraction) => PointAtDistance(fraction * Length);

    /// <summary>The point <paramref name="distance"/> along the curve from its first point (clamped to the ends).</summary>
    public Vector3 PointAtDistance(float distance)
    {
        int samples = m_lengthAtSample.Length - 1;
        if (samples == 0 || distance <= 0f) return m_controls[1];
        if (distance >= Length) return m_controls[^2];

        int k = Array.BinarySearch(m_lengthAtSample, distance);
        if (k < 0) k = ~k - 1; // the sample at or before the distance
        if (k >= samples) return m_controls[^2];
        float span = m_lengthAtSample[k + 1] - m_lengthAtSample[k];
        float within = span > 0f ? (distance - m_lengthAtSample[k]) / span : 0f;
        return Evaluate(k / SamplesPerSegment, ((k % SamplesPerSegment) + within) / SamplesPerSegment);
    }

    /// <summary>The curve at parameter <paramref name="u"/> (0..1) of segment <paramref name="segment"/>.</summary>
    private Vector3 Evaluate(int segment, float u)
    {
        if (segment >= SegmentCount) return m_controls[^2];
        var p0 = m_controls[segment];
        var p1 = m_controls[segment + 1];
        var p2 = m_controls[segment + 2];
        var p3 = m_controls[segment + 3];
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
