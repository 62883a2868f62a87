namespace Astrofall.Bake;

/// <summary>White noise from a seeded xorshift generator, so every bake gives the same samples on any runtime.</summary>
sealed class NoiseSource(uint seed)
{
    uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / 4294967296.0;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double Next() => 2 * NextUnit() - 1;

    public double Between(double low, double high) => low + (high - low) * NextUnit();
}
