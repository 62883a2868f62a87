using Astrofall.Autoplay;

namespace Astrofall.Tests.Soak;

/// <summary>Mutated copies of the shipped levels: check-levels never throws, and whatever it
/// accepts with no problem builds and plays 300 frames of random touches with no exception and no
/// frame over 2 s. (bench/ has the large version: 10,000 files.)</summary>
public sealed class LevelFuzzTests : IDisposable
{
    private readonly string m_scratch = Directory.CreateTempSubdirectory("astrofall-fuzz-test").FullName;

    public void Dispose()
    {
        try { Directory.Delete(m_scratch, recursive: true); } catch (IOException) { }
    }

    [Trait("Category", "Long")]
    [Fact]
    public void What_check_levels_accepts_the_game_plays()
    {
        var report = new LevelFuzz(m_scratch).Run(seed: 7, count: 2500, threads: 4);

        Assert.True(report.Clean, report.Describe());
        // The mutations must leave enough files whole for the play half to mean something.
        Assert.True(report.Accepted > 200, report.Describe());
    }
}
