namespace Astrofall.Engine.Mathematics;

/// <summary>The game's seeded random source: the same seed gives the same run. It is the
/// subtractive generator that a seeded <see cref="Random"/> runs, kept in a state of its own so that
/// reseeding (a level start, an emitter waking) reuses it and allocates nothing; the numbers are
/// those a <see cref="Random"/> of the same seed gives.</summary>
public sealed class GameRandom
{
    private const int MBIG = int.MaxValue;
    private const int MSEED = 161803398;

    private readonly int[] m_seedArray = new int[56];
    private int m_next, m_nextP;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        var seeds = m_seedArray;
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSEED - subtraction;
        seeds[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            seeds[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += MBIG;
            mj = seeds[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                seeds[i] -= seeds[1 + n];
                if (seeds[i] < 0) seeds[i] += MBIG;
            }
        }
        m_next = 0;
        m_nextP = 21;
    }

    private int InternalSample()
    {
        int next = m_next, nextP = m_nextP;
        if (++next >= 56) next = 1;
        if (++nextP >= 56) nextP = 1;
        int value = m_seedArray[next] - m_seedArray[nextP];
        if (value == MBIG) value--;
        if (value < 0) value += MBIG;
        m_seedArray[next] = value;
        m_next = next;
        m_nextP = nextP;
        return value;
    }

    private double Sample() => InternalSample() * (1.0 / MBIG);

    // A range wider than int.MaxValue needs more bits than one sample has.
    private double SampleForLargeRange()
    {
        int result = InternalSample();
        if (InternalSample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }

    private int Next(int min, int max)
    {
        long range = (long)max - min;
        return range <= int.MaxValue ? (int)(Sample() * range) + min : (int)((long)(SampleForLargeRange() * range) + min);
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced values so both ends can come up.
        float t = Next(0, (1 << 24) + 1) / (float)(1 << 24);
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
