using System.Numerics;

namespace Astrofall.Autoplay;

/// <summary>
/// Watches that the astro keeps moving: over every window of <see cref="Window"/> seconds of play
/// it must end at least <see cref="MinDistance"/> units from where the window began. Keeps the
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
    /// <summary>The smallest distance covered over any full window so far.</summary>
    public float LeastDistance { get; private set; }

    /// <summary>Forgets what was observed; frames will come <paramref name="frameDelta"/> seconds apart.</summary>
    public void Reset(float frameDelta)
    {
        // The oldest slot is compared with the newest position, exactly one window apart.
        int frames = Math.Max(1, (int)MathF.Ceiling(Window / frameDelta - 1e-4f));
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
        // The slot about to be overwritten holds the position one full window ago.
        if (m_count == m_ring.Length)
        {
            float moved = Vector2.Distance(m_ring[m_head], position);
            if (moved < LeastDistance) LeastDistance = moved;
            if (moved < MinDistance && !Stalled)
            {
                Stalled = true;
                StallPosition = position;
            }
        }
        else m_count++;
        m_ring[m_head] = position;
        m_head = (m_head + 1) % m_ring.Length;
        return Stalled;
    }
}
