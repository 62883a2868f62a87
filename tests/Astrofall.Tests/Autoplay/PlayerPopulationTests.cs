using Astrofall.Autoplay;
using Astrofall.Levels;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Autoplay;

/// <summary>The population of scripted players on a fixture whose one chain zigzags from wall to
/// wall faster than a slow reaction can follow.</summary>
public sealed class PlayerPopulationTests
{
    private static readonly string Folder = Path.Combine(TestContent.Root, "tests", "Astrofall.Tests", "Fixtures", "population");

    /// <summary>Lag is what tells the groups apart, and the figures are the same whatever the
    /// number of threads the runs share.</summary>
    [Fact]
    public void Slow_reactions_fail_a_chain_quick_ones_follow_and_the_figures_do_not_depend_on_the_threads()
    {
        var parallel = new PlayerPopulation { Threads = 4 }.Measure(PlayerPopulation.Folder(Folder), [0]);
        var alone = new PlayerPopulation { Threads = 1 }.Measure(PlayerPopulation.Folder(Folder), [0]);

        var row = Assert.Single(parallel);
        Assert.Equal(PlayerPopulation.LAGS.Length, row.Groups.Count);
        Assert.All(row.Groups, g => Assert.Equal(PlayerPopulation.RunsPerGroup, g.Runs.Count));
        Assert.All(row.Groups.SelectMany(g => g.Runs), r => Assert.True(r.Judged, r.Describe()));
        Assert.Equal(1f, row.Group(0f).PassRate);
        Assert.Equal(0f, row.Group(0.6f).PassRate);
        Assert.True(row.Group(0f).MeanMargin > row.Group(0.6f).MeanMargin + 0.2f, DifficultyTable.Format(parallel));
        // Different starts and seeds are different runs.
        Assert.True(row.Group(0.6f).Runs.Select(r => r.Eaten).Distinct().Count() > 1, DifficultyTable.Format(parallel));

        Assert.Equal(DifficultyTable.Format(alone), DifficultyTable.Format(parallel));
        Assert.Equal(alone[0].Passive, parallel[0].Passive);
        for (int g = 0; g < row.Groups.Count; g++) Assert.Equal(alone[0].Groups[g].Runs, parallel[0].Groups[g].Runs);
    }

    [Fact]
    public void Check_levels_with_difficulty_prints_a_row_per_level_of_any_folder()
    {
        var output = new StringWriter();

        int code = LevelChecker.Run([Folder, "--difficulty"], output);

        Assert.Equal(0, code);
        var lines = output.ToString().Split('\n');
        Assert.Contains(lines, l => l.StartsWith("| level | file | passive eaten / needed | lag 0.0 s", StringComparison.Ordinal));
        var row = Assert.Single(lines, l => l.StartsWith("| 1 | level_00 |", StringComparison.Ordinal));
        Assert.Equal(2 + 1 + PlayerPopulation.LAGS.Length, row.Split('|', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    public static TheoryData<string, string> Readmes() => new()
    {
        // No section yet: it goes at the end.
        { "# Levels\n\ntext\n", "# Levels\n\ntext\n\nSECTION\n" },
        // A section: only it is replaced, what is around it stays.
        { "# Levels\n\n" + DifficultyTable.BEGIN + "old -->\n| old |\n" + DifficultyTable.END + "\n\nafter\n", "# Levels\n\nSECTION\n\nafter\n" },
        // A section whose end line was lost: a fresh one at the end rather than eating the rest.
        { "# Levels\n" + DifficultyTable.BEGIN + "old -->\nrest\n", "# Levels\n" + DifficultyTable.BEGIN + "old -->\nrest\n\nSECTION\n" },
    };

    [Theory]
    [MemberData(nameof(Readmes))]
    public void The_table_replaces_its_own_section_of_a_readme(string before, string after)
    {
        Assert.Equal(after, DifficultyTable.Replace(before, "SECTION"));
    }

    [Fact]
    public void A_written_section_reads_back_its_digest_and_table()
    {
        var row = new LevelDifficulty(0, "level_00", new AutoplayResult(3, 5, 12, false, true, false, 20f),
            PlayerPopulation.LAGS.Select(l => new GroupDifficulty(l, [new AutoplayResult(9, 5, 12, true, true, false, 30f)])).ToArray());
        var text = DifficultyTable.Replace("# Levels\n", DifficultyTable.Section("abc123", [row]));

        var read = DifficultyTable.Read(text);

        Assert.NotNull(read);
        Assert.Equal("abc123", read.Value.Digest);
        Assert.Equal(DifficultyTable.Format([row]), read.Value.Table);
        Assert.Contains("| 1 | level_00 | 3 / 5 | 1.00, +0.33 |", read.Value.Table);
    }
}
