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
}
