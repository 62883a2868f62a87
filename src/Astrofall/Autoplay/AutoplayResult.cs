namespace Astrofall.Autoplay;

/// <summary>How one scripted attempt at a level went.</summary>
/// <param name="Eaten">Chain stars eaten (pass-line stars do not count).</param>
/// <param name="Needed">Chain stars that pass the level.</param>
/// <param name="Total">Chain stars the level lays.</param>
/// <param name="Passed">The level was judged passed.</param>
/// <param name="Judged">The astro reached the pass line within the time allowed.</param>
/// <param name="Stalled">The astro once moved less than the stall distance over the stall window.</param>
/// <param name="Seconds">Seconds of active play until the judgement (or until the time ran out).</param>
/// <param name="StallX">Where the first stall ended (world units), for a report.</param>
/// <param name="StallY">Where the first stall ended (world units), for a report.</param>
public readonly record struct AutoplayResult(
    int Eaten, int Needed, int Total, bool Passed, bool Judged, bool Stalled, float Seconds,
    float StallX = 0f, float StallY = 0f)
{
    /// <summary>One line for a test message or a report.</summary>
    public string Describe() =>
        $"{Eaten}/{Total} eaten ({Needed} needed), {(Judged ? Passed ? "passed" : "failed" : "not judged")} after {Seconds:0.0} s" +
        (Stalled ? $", stalled at ({StallX:0.00}, {StallY:0.00})" : "");
}
