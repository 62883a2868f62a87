namespace Astrofall.Endless;

/// <summary>The classes of thing a generated level is made of, as the generator's table counts
/// them: what each level should hold, per 10 units of course, at a depth.</summary>
public enum EndlessClass
{
    Chains,
    PlacedStars,
    Bombs,
    /// <summary>Planets that keep still: plain, ringed, or drifting where they are knocked.</summary>
    Planets,
    /// <summary>Planets moving along a path, or ringed planets turning.</summary>
    MovingPlanets,
    PullingPlanets,
    /// <summary>Gears, satellites and panels turning (or resting tilted).</summary>
    Spinners,
    /// <summary>Long panels that swing to and fro, turn, or rest tilted.</summary>
    Gates,
    Vans,
    Cats,
    /// <summary>Fields of loose asteroids or scrap: bands across the course and round clouds.</summary>
    Areas,
    /// <summary>Single loose pieces of junk the astro knocks away.</summary>
    Junk,
    Enemies,
}

/// <summary>
/// A theme of the endless course: the background of one authored level and the mix of obstacles
/// that level is built from (relative weights of the obstacle classes). The course plays
/// <see cref="RUN_LENGTH"/> levels of a theme, then moves on to the next in the authored order,
/// starting over after the last.
/// </summary>
public sealed record EndlessTheme(string Name, string Ramp, (EndlessClass Class, int Weight)[] Mix, int ExtraBombs = 0, int StarFactor = 1)
{
    public const int RUN_LENGTH = 3;

    public static readonly IReadOnlyList<EndlessTheme> All =
    [
        new("planets", "ramp_00", [(EndlessClass.Planets, 5), (EndlessClass.Areas, 1), (EndlessClass.PullingPlanets, 1)]),
        new("vans", "ramp_01", [(EndlessClass.Vans, 4), (EndlessClass.Planets, 2)]),
        new("junk", "ramp_02", [(EndlessClass.Spinners, 3), (EndlessClass.Junk, 2), (EndlessClass.Areas, 1)]),
        new("cats", "ramp_03", [(EndlessClass.Planets, 3), (EndlessClass.Cats, 3)]),
        new("bands", "ramp_04", [(EndlessClass.Areas, 2), (EndlessClass.Junk, 2), (EndlessClass.Planets, 2)]),
        new("bombs", "ramp_05", [(EndlessClass.Planets, 3), (EndlessClass.Cats, 1), (EndlessClass.Spinners, 1)], ExtraBombs: 3),
        new("pulls", "ramp_06", [(EndlessClass.PullingPlanets, 4), (EndlessClass.Planets, 2)]),
        new("scrap", "ramp_07", [(EndlessClass.Areas, 2), (EndlessClass.Spinners, 2), (EndlessClass.Junk, 2), (EndlessClass.Vans, 1)]),
        new("spinners", "ramp_08", [(EndlessClass.Gates, 3), (EndlessClass.Spinners, 2), (EndlessClass.Planets, 1)]),
        new("star fields", "ramp_09", [(EndlessClass.Planets, 2), (EndlessClass.Gates, 1), (EndlessClass.Cats, 1)], StarFactor: 1),
        new("mixed", "ramp_10", [(EndlessClass.Vans, 1), (EndlessClass.Planets, 1), (EndlessClass.PullingPlanets, 1), (EndlessClass.Areas, 1),
            (EndlessClass.Spinners, 1), (EndlessClass.Cats, 1), (EndlessClass.Gates, 1)]),
    ];

    /// <summary>The theme of the level at <paramref name="depth"/> of the course.</summary>
    public static EndlessTheme ForDepth(int depth) => All[(Math.Max(0, depth) / RUN_LENGTH) % All.Count];

    /// <summary>This theme's weight for <paramref name="c"/>, of <see cref="TotalWeight"/>.</summary>
    public int WeightOf(EndlessClass c)
    {
        // Moving and still planets share the planets' weight; the table splits it by depth.
        if (c == EndlessClass.MovingPlanets) c = EndlessClass.Planets;
        foreach (var (cls, weight) in Mix) if (cls == c) return weight;
        return 0;
    }

    public int TotalWeight
    {
        get
        {
            int total = 0;
            foreach (var (_, weight) in Mix) total += weight;
            return total;
        }
    }
}
