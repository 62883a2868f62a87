using System.Numerics;

namespace Astrofall.Autoplay;

/// <summary>
/// Watches that the astro keeps moving: within every window of <see cref="Window"/> seconds of
/// play it must get at least <see cref="MinDistance"/> units away from where the window began
/// (a bounce that comes back to where it was is movement, a jitter on one spot is not). Keeps the
/// positions of the last window in a ring, so observing a frame allocates nothing.
/// </summary>
public sealed class StallWatch
{
    public const float DEFAULT_WINDOW = 3f;
    public const float DEFAULT_MIN_DISTANCE = 0.05f;

    private Vector2[] m_ring = [];
    private int m_head, m_count;

    public StallWatch(float window = DEFAULT_WINDOW, float minDistance = DEFAULT_MIN_DISTANCE)
    {
        Window = window;
        MinDistance = minDistance;
    }

    public float Window { get; }
    public float MinDistance { get; }
    public bool Stalled { get; private set; }
    /// <summary>Where the astro was at the end of the first window it stalled over.</summary>
    public Vector2 StallPosition { get; private set; }
    /// <summary>The least any full window so far got away from its start.</summary>
    public float LeastDistance { get; private set; }

    /// <summary>Forgets what was observed; frames will come <paramref name="frameDelta"/> seconds apart.</summary>
    public void Reset(float frameDelta)
    {
        // The window's first position and every one up to a full window later.
        int frames = Math.Max(1, (int)MathF.Ceiling(Window / frameDelta - 1e-4f)) + 1;
        if (m_ring.Length != frames) m_ring = new Vector2[frames];
        m_head = m_count = 0;
        Stalled = false;
        StallPosition = default;
        LeastDistance = float.MaxValue;
    }

    /// <summary>Records the astro's position after a frame of play; true once it has stalled.</summary>
    public bool Observe(Vector2 position)
    {
        if (m_ring.Length == 0) throw new InvalidOperationException("Reset the watch with the frame time first.");
        m_ring[m_head] = position;
        m_head = (m_head + 1) % m_ring.Length;
        if (m_count < m_ring.Length) m_count++;
        if (m_count < m_ring.Length) return Stalled;

        // Full: the oldest slot (at the head now) began a window that ends with this frame.
        var start = m_ring[m_head];
        float farthest = 0f;
        for (int i = 0; i < m_ring.Length; i++)
            farthest = MathF.Max(farthest, Vector2.DistanceSquared(start, m_ring[i]));
        farthest = MathF.Sqrt(farthest);
        if (farthest < LeastDistance) LeastDistance = farthest;
        if (farthest < MinDistance && !Stalled)
        {
            Stalled = true;
            StallPosition = position;
        }
        return Stalled;
    }
}
