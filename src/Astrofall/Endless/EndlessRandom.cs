namespace Astrofall.Endless;

/// <summary>
/// The generator's own random source (SplitMix64): integer arithmetic only, so a seed gives the
/// same level on every machine and runtime. The scene's <see cref="Astrofall.Engine.GameRandom"/>
/// wraps the runtime's generator, whose sequence is not promised to stay the same.
/// </summary>
public sealed class EndlessRandom
{
    private ulong m_state;

    public EndlessRandom(int seed, int depth) => m_state = ((ulong)(uint)seed << 32) ^ (uint)depth ^ 0x5DEECE66DUL;

    public ulong NextULong()
    {
        ulong z = m_state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));

    /// <summary>True with a chance of <paramref name="perMille"/> in a thousand.</summary>
    public bool Chance(int perMille) => Range(0, 1000) < perMille;

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];

    /// <summary>-1 or 1.</summary>
    public int Sign() => Range(0, 2) == 0 ? -1 : 1;
}
