using System.Buffers.Binary;
using System.Numerics;

namespace Astrofall.Player;

/// <summary>
/// Where the astro was through one attempt at a level: for every frame of play since the first
/// touch, the time, the position relative to the level's zero point, the tilt and whether the
/// umbrella was open. Kept in preallocated arrays, so recording a frame allocates nothing.
/// </summary>
public sealed class GhostTrack
{
    // Three minutes at 60 frames a second before the arrays grow.
    private const int INITIAL_CAPACITY = 180 * 60;
    private const int BYTES_PER_SAMPLE = 4 * 4 + 1;

    private float[] m_time = new float[INITIAL_CAPACITY];
    private Vector2[] m_position = new Vector2[INITIAL_CAPACITY];
    private float[] m_tilt = new float[INITIAL_CAPACITY];
    private bool[] m_open = new bool[INITIAL_CAPACITY];

    public int Count { get; private set; }
    /// <summary>Chain stars eaten in the attempt (what makes one run better than another).</summary>
    public int StarsEaten { get; set; }
    public float Duration => Count == 0 ? 0f : m_time[Count - 1];

    public float TimeAt(int i) => m_time[i];
    public Vector2 PositionAt(int i) => m_position[i];
    public float TiltAt(int i) => m_tilt[i];
    public bool OpenAt(int i) => m_open[i];

    public void Clear()
    {
        Count = 0;
        StarsEaten = 0;
    }

    public void Add(float time, Vector2 position, float tilt, bool umbrellaOpen)
    {
        if (Count == m_time.Length) Grow();
        m_time[Count] = time;
        m_position[Count] = position;
        m_tilt[Count] = tilt;
        m_open[Count] = umbrellaOpen;
        Count++;
    }

    private void Grow()
    {
        int size = m_time.Length * 2;
        Array.Resize(ref m_time, size);
        Array.Resize(ref m_position, size);
        Array.Resize(ref m_tilt, size);
        Array.Resize(ref m_open, size);
    }

    /// <summary>Whether this attempt beats <paramref name="best"/>: more stars, or as many sooner.</summary>
    public bool Beats(GhostTrack? best) =>
        best == null || StarsEaten > best.StarsEaten || (StarsEaten == best.StarsEaten && Duration < best.Duration);

    public void CopyTo(GhostTrack other)
    {
        other.Clear();
        for (int i = 0; i < Count; i++) other.Add(m_time[i], m_position[i], m_tilt[i], m_open[i]);
        other.StarsEaten = StarsEaten;
    }

    /// <summary>Little-endian: stars eaten, sample count, then each sample's time, x, y, tilt and open flag.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[8 + Count * BYTES_PER_SAMPLE];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, StarsEaten);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], Count);
        int at = 8;
        for (int i = 0; i < Count; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], m_time[i]);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 4)..], m_position[i].X);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 8)..], m_position[i].Y);
            BinaryPrimitives.WriteSingleLittleEndian(span[(at + 12)..], m_tilt[i]);
            span[at + 16] = m_open[i] ? (byte)1 : (byte)0;
            at += BYTES_PER_SAMPLE;
        }
        return bytes;
    }

    /// <summary>The track in <paramref name="bytes"/>, or null when they are not a whole, sane track.</summary>
    public static GhostTrack? FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 8) return null;
        int stars = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        if (stars < 0 || count < 0 || (long)count * BYTES_PER_SAMPLE != bytes.Length - 8) return null;
        var track = new GhostTrack { StarsEaten = stars };
        int at = 8;
        float last = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            float t = BinaryPrimitives.ReadSingleLittleEndian(bytes[at..]);
            var p = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 4)..]), BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 8)..]));
            float tilt = BinaryPrimitives.ReadSingleLittleEndian(bytes[(at + 12)..]);
            if (!float.IsFinite(t) || t < last || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(tilt)) return null;
            track.Add(t, p, tilt, bytes[at + 16] != 0);
            last = t;
            at += BYTES_PER_SAMPLE;
        }
        return track;
    }
}
