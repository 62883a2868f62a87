namespace Astrofall.Endless;

/// <summary>
/// How hard the generated level at a depth of the endless course is (depth 0 is its first level).
/// Every value follows one tension t = 1000·d / (d + 10), in thousandths: half way at depth 10,
/// three quarters at 30, never quite full, so the course keeps getting harder ever more slowly.
/// Integer arithmetic throughout, so a depth gives the same values everywhere.
/// content/levels/README.md ("Endless levels") has the table.
/// </summary>
public readonly record struct EndlessDifficulty(int Depth)
{
    /// <summary>The deepest level a run may start at, and the deepest the course goes (its last
    /// depth then repeats): the HUD counts levels in four digits, and nothing derived from a depth wraps.</summary>
    public const int MAX_DEPTH = 9999;

    /// <summary>The tension t in thousandths, 0 at depth 0, approaching 1000.</summary>
    public int Tension => Depth <= 0 ? 0 : (int)(1000L * Depth / (Depth + 10L));

    /// <summary>Course length in units: 34 (the first authored level) up towards 96 (the last).</summary>
    public int LengthUnits => 34 + 62 * Tension / 1000;

    /// <summary>Star chains: 4, one more for every 20 units of length beyond 34 (at most 6).</summary>
    public int ChainCount => Math.Min(6, 4 + (LengthUnits - 34) / 20);

    /// <summary>The most a chain's curve turns aside between two of its points, in Tiled pixels
    /// (points lie 1.1 to 1.6 units apart): 50 at first, up to 170.</summary>
    public int ChainSwayPixels => 50 + 120 * Tension / 1000;

    /// <summary>Obstacles per 10 units of course: 1.7 at first (near the fullest early authored
    /// level), up to 1.9, in thousandths; the theme shares them out among its classes. Deeper
    /// levels are harder by what their pieces do (they move, and faster), not by more of them.</summary>
    public int ObsticlesPerTenUnitsMilli => 1700 + 200 * Tension / 1000;

    /// <summary>Stars placed one by one (in short rows) per 10 units, in thousandths: 1.5, twice
    /// that in a theme of star fields.</summary>
    public int PlacedStarsPerTenUnitsMilli => 1500 * EndlessTheme.ForDepth(Depth).StarFactor;

    /// <summary>Thousandths of the obstacles that move along a path, swing or spin: 150 up to 800.</summary>
    public int MovingShareMilli => 150 + 650 * Tension / 1000;

    /// <summary>Enemies: none up to depth 5, one from depth 6, two from depth 21.</summary>
    public int EnemyCount => Math.Min(2, 3 * Tension / 1000);

    /// <summary>Seconds between an enemy's shots, in thousandths: 1.8 s down towards 1.0 s.</summary>
    public int EnemyCoolDownMilli => 1800 - 800 * Tension / 1000;

    /// <summary>Bombs beside the chains: 1 up to 4.</summary>
    public int BombCount => 1 + 3 * Tension / 1000;

    /// <summary>The generator's table: how many of <paramref name="c"/> a level at this depth holds
    /// per 10 units of course, in thousandths (what the generator aims at; the bench compares).</summary>
    public int PerTenUnitsMilli(EndlessClass c)
    {
        var theme = EndlessTheme.ForDepth(Depth);
        switch (c)
        {
            case EndlessClass.Chains: return ChainCount * 10000 / LengthUnits;
            case EndlessClass.PlacedStars: return PlacedStarsPerTenUnitsMilli;
            case EndlessClass.Bombs: return (BombCount + theme.ExtraBombs) * 10000 / LengthUnits;
            case EndlessClass.Enemies: return EnemyCount * 10000 / LengthUnits;
        }
        int share = ObsticlesPerTenUnitsMilli * theme.WeightOf(c) / theme.TotalWeight;
        return c switch
        {
            EndlessClass.Planets => share * (1000 - MovingShareMilli) / 1000,
            EndlessClass.MovingPlanets => share * MovingShareMilli / 1000,
            _ => share,
        };
    }

    /// <summary>How many of <paramref name="c"/> one level holds, in thousandths (from the table).</summary>
    public int PerLevelMilli(EndlessClass c) => PerTenUnitsMilli(c) * LengthUnits / 10;

    /// <summary>How fast moving obstacles travel, in hundredths of a unit per second: 0.5 up to 1.1.</summary>
    public int MoveSpeedCenti => 50 + 60 * Tension / 1000;
}
