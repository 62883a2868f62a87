using Astrofall.Autoplay;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Soak;

/// <summary>Mutated copies of the pinned recording: each is refused with one line naming the file,
/// or plays through the real scene, with no exception, no hang and no file written outside the
/// replay's own data folder. (bench/ has the large version: 2,000 files.)</summary>
public sealed class ReplayFuzzTests : IDisposable
{
    private readonly string m_scratch = Directory.CreateTempSubdirectory("astrofall-replay-fuzz-test").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_scratch, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_hostile_replay_is_one_line_or_plays_and_writes_nothing_outside()
    {
        string source = Path.Combine(TestContent.Root, "tests", "Astrofall.Tests", "Replays", "level1_steering.replay");
        var report = new ReplayFuzz(m_scratch, source).Run(seed: 3, count: 150, threads: 2);

        Assert.True(report.Clean, report.Describe());
        // Enough copies stay whole for the playing half to mean something.
        Assert.True(report.Played >= 15, report.Describe());
    }
}
