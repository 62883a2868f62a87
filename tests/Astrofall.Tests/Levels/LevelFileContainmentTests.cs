/*
 * Checks that TiledLevelLoader refuses tilesets, level files and object type files that resolve
 * outside the permitted folders. The constructor builds a second temporary folder holding valid
 * files, and plants links to it inside the level folder. Each test then loads through m_loader
 * into m_holder and reads the returned problems. xUnit creates a new instance per test, so the
 * folders, links and holder start fresh each time.
 */
using System.Text.Json.Nodes;
using Astrofall.Engine;
using Astrofall.Engine.Hosts;
using Astrofall.Levels;
using static Astrofall.Tests.Levels.BrokenLevelFiles;

namespace Astrofall.Tests.Levels;

/// <summary>Names in level files never leave content/ (or the folder the levels are loaded from):
/// a tileset or a level file reached through '..', a link, an absolute path, a device or a NUL is
/// refused with a line naming the file, and never opened.</summary>
public sealed class LevelFileContainmentTests : IDisposable
{
    private readonly BrokenLevelFiles m_files = new();
    private readonly string m_outside;
    private readonly Transform m_holder = new SceneObject(new HeadlessHost(1080, 1920).Scene, "LevelsHolder").Transform;
    private readonly TiledLevelLoader m_loader = new(new ContentDirectoryAssets(TestContent.ContentDir));

    public LevelFileContainmentTests()
    {
        // A well-formed tileset outside both folders: were it read, the level would load cleanly.
        m_outside = Path.Combine(Path.GetTempPath(), "astrofall-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_outside);
        File.Copy(Path.Combine(TestContent.ContentDir, "levels", "astrofall.tsj"), Path.Combine(m_outside, "evil.tsj"));
        // The copied level is pointed at evil.tsj, its neighbour in this folder, so the level
        // itself is well formed and a refusal cannot be put down to broken content.
        File.WriteAllText(Path.Combine(m_outside, "real.tmj"), FixtureText(TestContent.FixtureA).Replace("\"astrofall.tsj\"", "\"evil.tsj\""));
        // Two kinds of link are needed: one where the file itself is the link, and one where only
        // a parent folder is, so that the last path segment looks ordinary.
        File.CreateSymbolicLink(Path.Combine(m_files.Directory, "linked.tsj"), Path.Combine(m_outside, "evil.tsj"));
        Directory.CreateSymbolicLink(Path.Combine(m_files.Directory, "folder"), m_outside);
    }

    public void Dispose()
    {
        m_files.Dispose();
        // An IOException during clean-up is swallowed so that a leftover temporary folder does not
        // fail a test that passed.
        try { Directory.Delete(m_outside, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The rows are static, but the outside folder gets a random name per instance, so they carry
    /// placeholders that the test fills in.
    /// </summary>
    public static TheoryData<string, string> Sources() => new()
    {
        { "../" + "OUTSIDE" + "/evil.tsj", "refused" },     // up and out by '..'
        { "linked.tsj", "refused" },                        // a link to a file outside
        { "folder/evil.tsj", "refused" },                   // through a linked folder
        { "OUTSIDE_ABSOLUTE", "not a relative path" },
        { "/etc/hostname", "not a relative path" },
        { "../../../../../../../../dev/zero", "refused" },
        { "astro\0fall.tsj", "not a relative path" },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_tileset_outside_content_is_refused_unread(string source, string why)
    {
        // The longer placeholder must be replaced first; otherwise "OUTSIDE_ABSOLUTE" would turn
        // into the folder name followed by "_ABSOLUTE".
        source = source.Replace("OUTSIDE_ABSOLUTE", Path.Combine(m_outside, "evil.tsj")).Replace("OUTSIDE", Path.GetFileName(m_outside));
        var path = m_files.WriteEdited("level.tmj", TestContent.FixtureA, m => m["tilesets"]![0]!["source"] = source);
        var problems = new List<LevelProblem>();

        var level = m_loader.LoadFile(path, m_holder, problems);

        Assert.Null(level);
        var problem = Assert.Single(problems);
        Assert.Equal("level.tmj", problem.File);
        Assert.Equal("tilesets.source", problem.Field);
        Assert.Contains(why, problem.Message);
        // The row with a NUL in its name must not carry that character into the printed problem.
        Assert.DoesNotContain('\0', problem.ToString());
    }

    [Fact]
    public void A_level_file_that_links_outside_is_refused_and_the_others_load()
    {
        // The good level sorts before the linked one, and its name without the extension becomes
        // the name of the one child expected under the holder.
        File.WriteAllText(Path.Combine(m_files.Directory, "a_good.tmj"), FixtureText(TestContent.FixtureA));
        File.CreateSymbolicLink(Path.Combine(m_files.Directory, "b_linked.tmj"), Path.Combine(m_outside, "real.tmj"));

        var problems = m_loader.LoadDirectory(m_files.Directory, m_holder);

        var problem = Assert.Single(problems);
        Assert.Equal("b_linked.tmj", problem.File);
        Assert.Contains("refused", problem.Message);
        Assert.Equal("a_good", Assert.Single(m_holder.Children()).Name);
    }

    [Fact]
    public void An_object_types_file_that_links_outside_is_refused_unread()
    {
        // An empty JSON array is readable content, so the expected refusal comes from where the
        // link leads and not from a parse error.
        File.WriteAllText(Path.Combine(m_outside, "types.json"), "[]");
        File.CreateSymbolicLink(Path.Combine(m_files.Directory, "objecttypes.json"), Path.Combine(m_outside, "types.json"));
        File.WriteAllText(Path.Combine(m_files.Directory, "a_good.tmj"), FixtureText(TestContent.FixtureA));

        var problems = m_loader.LoadDirectory(m_files.Directory, m_holder);

        var problem = Assert.Single(problems);
        Assert.Equal("objecttypes.json", problem.File);
        Assert.Contains("refused", problem.Message);
    }

    [Fact]
    public void The_shipped_levels_name_their_tileset_through_the_content_catalogue()
    {
        var problems = m_loader.LoadDirectory(Path.Combine(TestContent.ContentDir, "levels"), m_holder);
        Assert.Empty(problems);
        // This is the number of shipped levels, so adding or removing one means changing it here.
        Assert.Equal(11, m_holder.ChildCount);
    }
}
