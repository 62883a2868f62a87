/*
 * Runs LevelChecker.Run against good and damaged level folders and checks both its exit status and
 * its text. The status separates three outcomes: 0 for success or help, 1 for problems found in
 * level data, 2 for arguments it cannot use. Damaged input comes from BrokenLevelFiles, which
 * edits a copy of a fixture, so the fixtures themselves stay intact.
 */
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
            // Each edit spoils one field of a different object, which gives exactly the three
            // problems counted at the end: text where a number belongs, a negative count, and a
            // path that climbs out of the content folder.
            SetProperty(Object(m, "Moon"), "mass", "string", "heavy");
            SetProperty(Object(m, "ChainB"), "m_numStars", "int", -1);
            SetProperty(Object(m, "PlacedStar"), "m_sprite", "string", "../../etc/passwd");
        });
        var output = new StringWriter();

        int status = LevelChecker.Run(new[] { files.Directory, TestContent.ContentDir }, output);

        Assert.Equal(1, status);
        var text = output.ToString();
        // The object number is matched only as digits, so renumbering the fixture's objects does
        // not break these patterns, while renaming an object does.
        Assert.Matches(@"fixture_a\.tmj: object \d+ 'Moon' \(ObsticleView\): field 'mass': ", text);
        Assert.Matches(@"fixture_a\.tmj: object \d+ 'ChainB' \(SplineData\): field 'm_numStars': ", text);
        Assert.Matches(@"fixture_a\.tmj: object \d+ 'PlacedStar' \(CollectibleView\): field 'm_sprite': .*leaves the content folder", text);
        Assert.Contains("3 problem(s)", text);
    }

    public static TheoryData<string[], int, string> Arguments => new()
    {
        { ["FIXTURES", "FIXTURES"], 0, "2 level(s) loaded" },          // several folders are fine
        { ["FIXTURE_A"], 0, "1 level(s) loaded" },                     // so is one level file
        { ["--content", "CONTENT", "FIXTURES"], 0, "2 level(s) loaded" },
        { ["FIXTURES", "no-such-folder"], 2, "no folder or .tmj level file 'no-such-folder'" },
        { [""], 2, "no folder or .tmj level file ''" },
        { ["bad\0name"], 2, "no folder or .tmj level file" },
        { ["--frobnicate"], 2, "unknown option '--frobnicate'" },
        { ["--content"], 2, "--content needs a folder" },
        { ["--content", "nowhere", "FIXTURES"], 2, "no content folder 'nowhere'" },
        { ["--help"], 0, "usage: check-levels" },
    };

    [Theory]
    [MemberData(nameof(Arguments))]
    public void Any_arguments_get_a_clear_answer_and_an_exit_code(string[] args, int status, string expected)
    {
        // Replace is case-sensitive, so the option "--content" survives while the placeholder
        // "CONTENT" becomes a real path.
        var resolved = args.Select(a => a.Replace("FIXTURES", TestContent.FixtureDir).Replace("FIXTURE_A", TestContent.FixtureA)
            .Replace("CONTENT", TestContent.ContentDir).Replace("\\0", "\0")).ToArray();
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(status, LevelChecker.Run(resolved, output, errors));

        // Both streams are joined because load counts and usage text accompany status 0, while
        // refusals go to the error writer.
        var text = output.ToString() + errors.ToString();
        Assert.Contains(expected, text);
        if (status == 2) Assert.StartsWith("check-levels: ", errors.ToString());
        Assert.DoesNotContain("   at ", text); // no stack trace
    }
}
