using Astrofall.Autoplay;

namespace Astrofall.Tests.Soak;

/// <summary>The course played on and on by the steering player: no exception, no frame that
/// hangs, no heap that grows, and every coordinate in play stays small however deep the course
/// goes. (bench/ has the long version: 1,100 levels per seed.)</summary>
public sealed class LongPlayTests
{
    [Trait("Category", "Long")]
    [Fact]
    public void Three_hundred_levels_in_a_row_play_without_a_fault()
    {
        // Two seeds side by side, each on its own thread.
        foreach (var report in SoakRun.RunSideBySide([21, 22], levels: 300)) Check(report);
    }

    private static void Check(SoakReport report)
    {

        Assert.True(report.Exceptions == 0, report.Describe());
        Assert.Equal(300, report.Levels);
        Assert.True(report.Passed >= 250, report.Describe());
        Assert.True(report.LongestFrameMs < 1000, report.Describe());
        Assert.True(report.HeapGrowth <= 1.25, report.Describe());
        // Far deeper than single precision holds a thousandth, yet the numbers in play stay small.
        Assert.True(report.CourseDepth > 20_000, report.Describe());
        Assert.True(report.LargestCoordinate < 500f, report.Describe());
    }
}
