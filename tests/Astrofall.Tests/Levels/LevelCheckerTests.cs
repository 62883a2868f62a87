using Astrofall.Levels;
using static Astrofall.Tests.Levels.BrokenLevelFiles;

namespace Astrofall.Tests.Levels;

public class LevelCheckerTests
{
    [Fact]
    public void The_fixtures_and_the_game_levels_pass()
    {
        var output = new StringWriter();
        Assert.Equal(0, LevelChecker.Run(new[] { TestContent.FixtureDir, TestContent.ContentDir }, output));
        Assert.Contains("2 level(s) loaded", output.ToString());
        Assert.Equal(0, LevelChecker.Run(new[] { Path.Combine(TestContent.ContentDir, "levels") }, new StringWriter()));
    }

    [Fact]
    public void A_broken_copy_lists_every_problem_with_file_object_and_field()
    {
        using var files = new BrokenLevelFiles();
        files.WriteEdited("fixture_a.tmj", TestContent.FixtureA, m =>
        {
            SetProperty(Object(m, "Moon"), "mass", "string", "heavy");
            SetProperty(Object(m, "ChainB"), "m_numStars", "int", -1);
            SetProperty(Object(m, "PlacedStar"), "m_sprite", "string", "../../etc/passwd");
        });
        var output = new StringWriter();

        int status = LevelChecker.Run(new[] { files.Directory, TestContent.ContentDir }, output);

        Assert.Equal(1, status);
        var text = output.ToString();
        Assert.Matches(@"fixture_a\.tmj: object \d+ 'Moon' \(ObsticleView\): field 'mass': ", text);
        Assert.Matches(@"fixture_a\.tmj: object \d+ 'ChainB' \(SplineData\): field 'm_numStars': ", text);
        Assert.Matches(@"fixture_a\.tmj: object \d+ 'PlacedStar' \(CollectibleView\): field 'm_sprite': .*leaves the content folder", text);
        Assert.Contains("3 problem(s)", text);
    }
}
