/*
 * Loads deliberately faulty level files and checks the text of the problems that come back. Each
 * test writes a file through BrokenLevelFiles, passes it to TiledLevelLoader.LoadFile with a list
 * to fill, and inspects that list. xUnit creates the class anew for each case, so every case gets
 * its own files object, holder and loader.
 */
using Astrofall.Engine;
using Astrofall.Engine.Hosts;
using Astrofall.Levels;
using static Astrofall.Tests.Levels.BrokenLevelFiles;

namespace Astrofall.Tests.Levels;

/// <summary>Every problem is one line; values are repeated at most 60 characters long; a JSON
/// error keeps where it is.</summary>
public sealed class LevelMessageTests : IDisposable
{
    private readonly BrokenLevelFiles m_files = new();
    private readonly Transform m_holder = new SceneObject(new HeadlessHost(1080, 1920).Scene, "LevelsHolder").Transform;
    private readonly TiledLevelLoader m_loader = new(new ContentDirectoryAssets(TestContent.ContentDir));

    public void Dispose() => m_files.Dispose();

    [Fact]
    public void A_huge_value_over_many_lines_is_shown_on_one_line_cut_at_60_characters()
    {
        // 13 characters repeated 200,000 times make 2.6 million, with line feeds, carriage returns
        // and tabs to flatten.
        var huge = string.Concat(Enumerable.Repeat("planet\nrock\r\t", 200_000));
        var path = m_files.WriteEdited("level.tmj", TestContent.FixtureA, m =>
        {
            SetProperty(Object(m, "Moon"), "m_obsticleTag", "string", huge);
            var bomb = Object(m, "Bomb");
            bomb["gid"] = 999;
            bomb["name"] = huge;
        });
        var problems = new List<LevelProblem>();

        m_loader.LoadFile(path, m_holder, problems);

        Assert.Equal(2, problems.Count);
        foreach (var line in problems.Select(p => p.ToString()))
        {
            Assert.DoesNotContain('\n', line);
            Assert.DoesNotContain('\r', line);
            Assert.Contains("…", line);
            Assert.InRange(line.Length, 60, 400);
        }
        var tag = problems.Single(p => p.Field == "m_obsticleTag").Message;
        // Takes what stands between the first and last quote, so only the repeated value is
        // measured, not the words round it.
        var quoted = tag[(tag.IndexOf('\'') + 1)..tag.LastIndexOf('\'')];
        Assert.Equal(LevelProblem.MAX_VALUE_LENGTH, quoted.Length);
        Assert.StartsWith("planet rock", quoted);
    }

    [Theory]
    [InlineData("{\n  \"width\": 6,\n  \"height\": ,\n}", "line 3, byte 13")]
    [InlineData("{\"width\": 6}}", "line 1, byte 13")]
    public void A_json_error_says_on_which_line_and_byte(string text, string where)
    {
        var path = m_files.Write("level.tmj", text);
        var problems = new List<LevelProblem>();

        m_loader.LoadFile(path, m_holder, problems);

        var problem = Assert.Single(problems);
        Assert.Contains("not valid JSON at " + where, problem.Message);
        Assert.DoesNotContain('\n', problem.ToString());
    }
}
