using Astrofall.Autoplay;

namespace Astrofall.Tests.Levels;

/// <summary>The shipped course measured on the population of scripted players, against the table
/// in the levels README.</summary>
public sealed class CourseDifficultyTests
{
    private static readonly string LevelsDir = Path.Combine(TestContent.ContentDir, "levels");
    private static readonly string ReadmePath = Path.Combine(LevelsDir, "README.md");
    private const string REWRITE = "run `dotnet run --project src/Astrofall -- check-levels --write-readme` after changing a level or the players";

    // The whole population on every level, played once for the tests that read it.
    private static readonly Lazy<IReadOnlyList<LevelDifficulty>> Measured = new(() =>
    {
        var names = Directory.GetFiles(LevelsDir, "*.tmj").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray();
        return new PlayerPopulation().Measure(PlayerPopulation.Folder(LevelsDir), Enumerable.Range(0, names.Length).ToArray(), i => names[i]!);
    });

    private static (string Digest, string Table) Section()
    {
        var section = DifficultyTable.Read(File.ReadAllText(ReadmePath).ReplaceLineEndings("\n"));
        Assert.True(section.HasValue, $"{ReadmePath} has no difficulty table: {REWRITE}");
        return section.Value;
    }

    /// <summary>The cheap check: the table was measured on the level files as they are now.</summary>
    [Fact]
    public void The_readme_table_was_measured_on_the_level_files_as_they_are()
    {
        Assert.True(Section().Digest == DifficultyTable.LevelsDigest(LevelsDir), $"the level files changed since the table was measured: {REWRITE}");
    }

    /// <summary>The full check: the population plays every level again and gets the table's figures.</summary>
    [Fact]
    public void The_readme_table_is_what_the_population_plays()
    {
        Assert.Equal(Section().Table, DifficultyTable.Format(Measured.Value));
    }

    /// <summary>The course rises: the first level is the welcome everyone passes, the passive player
    /// too; from the second on a fall with no steering fails; no group's pass rate climbs or drops by
    /// more than a quarter from one level to the next; and the slowest group passes at least half.</summary>
    [Fact]
    public void The_course_rises_without_spikes()
    {
        var rows = Measured.Value;
        var table = DifficultyTable.Format(rows);

        Assert.True(rows[0].Passive.Passed, "the welcome level fails a player who does not steer\n" + table);
        Assert.All(rows[0].Groups, g => Assert.True(g.PassRate == 1f, $"lag {g.Lag} s fails the welcome level\n{table}"));
        for (int i = 1; i < rows.Count; i++)
        {
            Assert.True(rows[i].Passive.Judged && !rows[i].Passive.Passed, $"level {i + 1} passes a player who does not steer\n{table}");
            for (int g = 0; g < PlayerPopulation.LAGS.Length; g++)
            {
                float before = rows[i - 1].Groups[g].PassRate, now = rows[i].Groups[g].PassRate;
                Assert.True(now <= before + 1e-3f, $"lag {PlayerPopulation.LAGS[g]} s passes level {i + 1} more often than level {i}\n{table}");
                Assert.True(before - now <= 0.25f + 1e-3f, $"lag {PlayerPopulation.LAGS[g]} s: a spike at level {i + 1}\n{table}");
            }
        }
        Assert.True(rows.Count(r => r.Group(0.6f).PassRate >= 0.5f) * 2 >= rows.Count, "the slowest group passes fewer than half the levels\n" + table);
        Assert.All(rows.SelectMany(r => r.Groups).SelectMany(g => g.Runs), r => Assert.False(r.Stalled, r.Describe()));
    }
}
