using System.Numerics;

namespace Astrofall.Engine.Mathematics;

/// <summary>
/// A smooth curve through control points: a uniform Catmull-Rom spline, continued past each end by
/// mirroring the neighbouring point, so the curve leaves its first point heading for the second
/// and two points make an exactly straight, evenly paced segment. (Uniform rather than centripetal:
/// the authored curves have roughly even spacing, and uniform keeps that straight-line property.)
/// An arc-length table turns distances along the curve into curve parameters, so equal steps of
/// distance are equal steps along the curve.
/// </summary>
public sealed class Spline
{
    // Samples per segment for the length table. Between samples the curve is taken as its chord;
    // 128 keeps that under 0.01 % of the length even on a half-turn within one segment.
    private const int SamplesPerSegment = 128;

    private readonly Vector3[] m_controls; // the points with one mirrored point added at each end
    private readonly float[] m_lengthAtSample;

    public Spline(IReadOnlyList<Vector3> points)
    {
        int n = points.Count;
        if (n == 0) throw new ArgumentException("A spline needs at least one point.", nameof(points));
        m_controls = new Vector3[n + 2];
        for (int i = 0; i < n; i++) m_controls[i + 1] = points[i];
        m_controls[0] = n > 1 ? 2f * points[0] - points[1] : points[0];
        m_controls[n + 1] = n > 1 ? 2f * points[n - 1] - points[n - 2] : points[n - 1];

        int samples = SegmentCount * SamplesPerSegment;
        m_lengthAtSample = new float[samples + 1];
        // summed in double: thousands of small float additions would drift by more than the accuracy wanted
        double length = 0;
        var previous = m_controls[1];
        for (int k = 1; k <= samples; k++)
        {
            var p = Evaluate(k / SamplesPerSegment, (k % SamplesPerSegment) / (float)SamplesPerSegment);
            length += Vector3.Distance(previous, p);
            m_lengthAtSample[k] = (float)length;
            previous = p;
        }
        Length = (float)length;
    }

    public int PointCount => m_controls.Length - 2;
    public Vector3 GetPoint(int index) => m_controls[index + 1];

    /// <summary>The length of the whole curve.</summary>
    public float Length { get; }

    private int SegmentCount => Math.Max(0, PointCount - 1);

    /// <summary>The point <paramref name="distance"/> along the curve from its first point (clamped to [0, Length]).</summary>
    public Vector3 GetLocationAtDistance(float distance)
    {
        var (segment, u) = ParameterAt(distance);
        return Evaluate(segment, u);
    }

    /// <summary>The unit tangent, pointing onwards, <paramref name="distance"/> along the curve
    /// (zero for a curve of one point).</summary>
    public Vector3 GetDirectionAtDistance(float distance)
    {
        if (SegmentCount == 0) return Vector3.Zero;
        var (segment, u) = ParameterAt(distance);
        if (segment >= SegmentCount) (segment, u) = (SegmentCount - 1, 1f);
        var tangent = Derivative(segment, u);
        float size = tangent.Length();
        if (size > 1e-6f) return tangent / size;
        // a cusp, or repeated points: the chord across the neighbourhood still says which way it goes
        var chord = GetLocationAtDistance(distance + Length * 1e-3f) - GetLocationAtDistance(distance - Length * 1e-3f);
        float chordSize = chord.Length();
        return chordSize > 0f ? chord / chordSize : Vector3.Zero;
    }

    private (int Segment, float U) ParameterAt(float distance)
    {
        int samples = m_lengthAtSample.Length - 1;
        if (samples == 0 || !(distance > 0f)) return (0, 0f);
        if (distance >= Length) return (SegmentCount, 0f);

        int k = Array.BinarySearch(m_lengthAtSample, distance);
        if (k < 0) k = ~k - 1; // the sample at or before the distance
        if (k >= samples) return (SegmentCount, 0f);
        float span = m_lengthAtSample[k + 1] - m_lengthAtSample[k];
        float within = span > 0f ? (distance - m_lengthAtSample[k]) / span : 0f;
        return (k / SamplesPerSegment, ((k % SamplesPerSegment) + within) / SamplesPerSegment);
    }

    /// <summary>The curve at parameter <paramref name="u"/> (0..1) of segment <paramref name="segment"/>;
    /// past the last segment, the last point.</summary>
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

    private Vector3 Derivative(int segment, float u)
    {
        var p0 = m_controls[segment];
        var p1 = m_controls[segment + 1];
        var p2 = m_controls[segment + 2];
        var p3 = m_controls[segment + 3];
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * u + 3f * (3f * p1 - p0 - 3f * p2 + p3) * (u * u));
    }
}
