using Astrofall.Autoplay;

namespace Astrofall.Tests.Levels;

/// <summary>A level must end without a touch the player has no reason to give: left alone after the
/// first touch, the astro keeps moving on whatever it lands on, and reaches the pass line.</summary>
public sealed class NoStallTests
{
    private const int LEVEL_COUNT = 11;
    // Across the course: its walls' inner faces are 2.85 units from the middle.
    private static readonly float[] StartXs = [-2.2f, -1.1f, 0f, 1.1f, 2.2f];

    public static TheoryData<int, float> Starts()
    {
        var data = new TheoryData<int, float>();
        for (int level = 0; level < LEVEL_COUNT; level++)
            foreach (float x in StartXs) data.Add(level, x);
        return data;
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void Left_alone_after_one_touch_the_astro_never_stalls_and_is_judged(int level, float startX)
    {
        var course = AutoplayCourse.Create();
        course.StartLevel(level);

        var result = course.Passive().PlayLevel(timeLimit: 180f, startX: startX);

        Assert.False(result.Stalled, $"level {level} from x {startX}: {result.Describe()}");
        Assert.True(result.Judged, $"level {level} from x {startX}: {result.Describe()}");
    }
}
