namespace Astrofall.Endless;

/// <summary>The kinds of piece a generated level is made of, each as the authored levels use it.</summary>
public enum EndlessPiece
{
    Planet,
    Ringed,
    PullPlanet,
    WallPlanet,
    Drifter,
    Spinner,
    Bar,
    Swinger,
    Van,
    LooseJunk,
    Cat,
    Band,
    Cluster,
    StarRow,
}

/// <summary>
/// A theme of the endless course: the background of one authored level and the mix of pieces that
/// level is built from. The course plays <see cref="RUN_LENGTH"/> levels of a theme, then moves
/// on to the next in the authored order, starting over after the last.
/// </summary>
public sealed record EndlessTheme(string Name, string Ramp, (EndlessPiece Piece, int Weight)[] Pieces, int ExtraBombs = 0)
{
    public const int RUN_LENGTH = 3;

    public static readonly IReadOnlyList<EndlessTheme> All =
    [
        new("planets", "ramp_00", [(EndlessPiece.Planet, 4), (EndlessPiece.Ringed, 2), (EndlessPiece.Cluster, 1)]),
        new("vans", "ramp_01", [(EndlessPiece.Van, 4), (EndlessPiece.Planet, 1)]),
        new("junk", "ramp_02", [(EndlessPiece.Spinner, 3), (EndlessPiece.LooseJunk, 2), (EndlessPiece.Cluster, 1)]),
        new("cats", "ramp_03", [(EndlessPiece.Planet, 3), (EndlessPiece.Cat, 3)]),
        new("bands", "ramp_04", [(EndlessPiece.Band, 2), (EndlessPiece.LooseJunk, 2), (EndlessPiece.Drifter, 2)]),
        new("bombs", "ramp_05", [(EndlessPiece.Planet, 3), (EndlessPiece.Ringed, 1), (EndlessPiece.Cat, 1)], ExtraBombs: 3),
        new("pulls", "ramp_06", [(EndlessPiece.PullPlanet, 4), (EndlessPiece.WallPlanet, 2)]),
        new("scrap", "ramp_07", [(EndlessPiece.Band, 2), (EndlessPiece.Spinner, 2), (EndlessPiece.LooseJunk, 2), (EndlessPiece.Van, 1)]),
        new("spinners", "ramp_08", [(EndlessPiece.Bar, 3), (EndlessPiece.Swinger, 2), (EndlessPiece.Spinner, 2), (EndlessPiece.Ringed, 1)]),
        new("star fields", "ramp_09", [(EndlessPiece.Planet, 2), (EndlessPiece.Ringed, 1), (EndlessPiece.StarRow, 4)]),
        new("mixed", "ramp_10", [(EndlessPiece.Van, 1), (EndlessPiece.Planet, 1), (EndlessPiece.PullPlanet, 1), (EndlessPiece.Band, 1),
            (EndlessPiece.Spinner, 1), (EndlessPiece.Cat, 1), (EndlessPiece.WallPlanet, 1)]),
    ];

    /// <summary>The theme of the level at <paramref name="depth"/> of the course.</summary>
    public static EndlessTheme ForDepth(int depth) => All[(Math.Max(0, depth) / RUN_LENGTH) % All.Count];

    public EndlessPiece PickPiece(EndlessRandom random)
    {
        int total = 0;
        foreach (var (_, weight) in Pieces) total += weight;
        int roll = random.Range(0, total);
        foreach (var (piece, weight) in Pieces)
        {
            if (roll < weight) return piece;
            roll -= weight;
        }
        return Pieces[^1].Piece;
    }
}
