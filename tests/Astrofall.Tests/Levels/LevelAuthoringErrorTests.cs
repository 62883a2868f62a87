using System.Text.Json.Nodes;
using Astrofall.Engine;
using Astrofall.Engine.Hosts;
using Astrofall.Levels;
using static Astrofall.Tests.Levels.BrokenLevelFiles;

namespace Astrofall.Tests.Levels;

/// <summary>Authoring errors in level files: each one is named with file, object and field, the
/// faulty item is left out and the rest still loads.</summary>
public class LevelAuthoringErrorTests : IDisposable
{
    private const string FILE = "fixture_a.tmj";
    private readonly BrokenLevelFiles m_files = new();
    private readonly Scene m_scene = new HeadlessHost(1080, 1920).Scene;
    private readonly Transform m_holder;
    private readonly TiledLevelLoader m_loader = new(new ContentDirectoryAssets(TestContent.ContentDir));

    public LevelAuthoringErrorTests() => m_holder = new SceneObject(m_scene, "LevelsHolder").Transform;

    public void Dispose() => m_files.Dispose();

    // (what is broken, the edit, the object the problem names, its field, true when the whole level is lost)
    public static TheoryData<string, Action<JsonNode>, string, string, bool> Cases => new()
    {
        { "missing length", m => RemoveProperty(m, "m_levelLenght"), "map", "m_levelLenght", true },
        { "mistyped star scale", m => SetProperty(m, "m_starScale", "string", "big"), "map", "m_starScale", true },
        { "unknown ramp", m => SetProperty(m, "m_ramp", "string", "ramp_99"), "map", "m_ramp", true },
        { "ramp leaving content", m => SetProperty(m, "m_ramp", "string", "../ramps/ramp_00"), "map", "m_ramp", true },
        { "misspelt map property", m => SetProperty(m, "m_levelLength", "float", 3), "map", "m_levelLength", true },
        { "unknown class", m => Object(m, "Moon")["type"] = "Rock", "'Moon'", "class", false },
        { "unknown sprite", m => SetProperty(Object(m, "PlacedStar"), "m_sprite", "string", "nope"), "'PlacedStar'", "m_sprite", false },
        { "sprite leaving content", m => SetProperty(Object(m, "PlacedStar"), "m_sprite", "string", "../levels/astrofall"), "'PlacedStar'", "m_sprite", false },
        { "absolute sprite path", m => SetProperty(Object(m, "PlacedStar"), "m_sprite", "string", "/etc/passwd"), "'PlacedStar'", "m_sprite", false },
        { "backslash in a name", m => SetProperty(Object(m, "PlacedStar"), "m_sprite", "string", "art\\star"), "'PlacedStar'", "m_sprite", false },
        { "unknown template", m => SetProperty(Object(m, "Moon"), "m_auxPrefab", "string", "glow"), "'Moon'", "m_auxPrefab", false },
        { "negative star count", m => SetProperty(Object(m, "ChainA"), "m_numStars", "int", -3), "'ChainA'", "m_numStars", false },
        { "star count as float", m => SetProperty(Object(m, "ChainA"), "m_numStars", "float", 2.5), "'ChainA'", "m_numStars", false },
        { "infinite number", m => SetProperty(Object(m, "Moon"), "m_pullRadius", "float", JsonNode.Parse("1e40")), "'Moon'", "m_pullRadius", false },
        { "NaN in a path", m => SetProperty(Object(m, "Moon"), "MoveView.m_path", "string", "NaN, 1"), "'Moon'", "MoveView.m_path", false },
        { "unknown tag", m => SetProperty(Object(m, "Moon"), "m_obsticleTag", "string", "rock"), "'Moon'", "m_obsticleTag", false },
        { "misspelt property", m => SetProperty(Object(m, "Moon"), "m_pullRadios", "float", 1), "'Moon'", "m_pullRadios", false },
        { "missing type", m => RemoveProperty(Object(m, "Bomb"), "m_collectibleType"), "'Bomb'", "m_collectibleType", false },
        { "tile of no tileset", m => Object(m, "Bomb")["gid"] = 999, "'Bomb'", "gid", false },
        { "geometry not a number", m => Object(m, "Bomb")["x"] = "left", "'Bomb'", "x", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_problem_names_file_object_and_field_and_skips_the_item(string what, Action<JsonNode> edit, string obj, string field, bool levelLost)
    {
        var path = m_files.WriteEdited(FILE, TestContent.FixtureA, edit);
        var problems = new List<LevelProblem>();

        var level = m_loader.LoadFile(path, m_holder, problems);

        var problem = Assert.Single(problems, p => p.Field == field);
        Assert.Equal(FILE, problem.File);
        Assert.Contains(obj, problem.Object);
        Assert.False(string.IsNullOrWhiteSpace(problem.Message), what);
        Assert.Contains($"{FILE}: ", problem.ToString());
        if (levelLost)
        {
            Assert.Null(level);
            Assert.Equal(0, m_holder.ChildCount);
            return;
        }
        Assert.NotNull(level);
        var name = obj.Trim('\'');
        Assert.DoesNotContain(level.Transform.Find(LevelView.STARS_HOLDER_NAME)!.Children(), t => t.Name == name);
        Assert.DoesNotContain(level.Transform.Find(LevelView.OBSTICLES_HOLDER_NAME)!.Children(), t => t.Name == name);
        Assert.Equal(name == "ChainA" ? 2 : 3, level.GetComponent<LevelView>()!.Splines.Count);
    }

    [Fact]
    public void A_file_that_is_not_json_skips_its_level_and_the_others_still_load()
    {
        m_files.Write("a_broken.tmj", FixtureText(TestContent.FixtureA)[..200]);
        m_files.Write("b_good.tmj", FixtureText(TestContent.FixtureA));

        var problems = m_loader.LoadDirectory(m_files.Directory, m_holder);

        var problem = Assert.Single(problems);
        Assert.Equal("a_broken.tmj", problem.File);
        Assert.Contains("not valid JSON", problem.Message);
        Assert.Equal("b_good", Assert.Single(m_holder.Children()).Name);
    }

    [Fact]
    public void A_seeded_storm_of_mutated_and_truncated_files_never_throws_and_always_names_the_file()
    {
        var original = FixtureText(TestContent.FixtureA);
        var random = new Random(20240611);
        const string alphabet = "{}[]\",:-.0123456789eEaxyz \n";
        for (int variant = 0; variant < 300; variant++)
        {
            var text = (variant % 4) switch
            {
                0 => original[..random.Next(original.Length)],
                1 => Replace(original, random.Next(original.Length), alphabet[random.Next(alphabet.Length)]),
                2 => original.Remove(random.Next(original.Length - 40), random.Next(1, 40)),
                _ => original.Insert(random.Next(original.Length), original.Substring(random.Next(original.Length - 30), 30)),
            };
            var path = m_files.Write(FILE, text);
            var problems = new List<LevelProblem>();

            var level = m_loader.LoadFile(path, m_holder, problems);

            Assert.All(problems, p => Assert.Equal(FILE, p.File));
            Assert.All(problems, p => Assert.False(string.IsNullOrEmpty(p.Field)));
            if (level == null) Assert.NotEmpty(problems);
            if (level != null) m_scene.Destroy(level);
        }
    }

    private static string Replace(string s, int at, char c) => s[..at] + c + s[(at + 1)..];

    [Fact]
    public void A_link_out_of_content_is_refused_by_the_resolver()
    {
        var content = Path.Combine(m_files.Directory, "content");
        var outside = Path.Combine(m_files.Directory, "outside");
        Directory.CreateDirectory(Path.Combine(content, "art"));
        Directory.CreateDirectory(outside);
        var star = Path.Combine(TestContent.ContentDir, "art", "star.png");
        File.Copy(star, Path.Combine(outside, "secret.png"));
        File.Copy(star, Path.Combine(content, "art", "inside.png"));
        File.CreateSymbolicLink(Path.Combine(content, "art", "linked.png"), Path.Combine(outside, "secret.png"));
        Directory.CreateSymbolicLink(Path.Combine(content, "art", "folder"), outside);
        File.CreateSymbolicLink(Path.Combine(content, "art", "alias.png"), Path.Combine(content, "art", "inside.png"));
        var assets = new ContentDirectoryAssets(content);

        Assert.False(assets.TryGetSprite("linked", out _, out var fileError));
        Assert.Contains("leaves the content folder", fileError);
        Assert.False(assets.TryGetSprite("folder/secret", out _, out var folderError));
        Assert.Contains("leaves the content folder", folderError);
        Assert.True(assets.TryGetSprite("alias", out var alias, out _)); // a link that stays inside is fine
        Assert.Equal(72, alias.Texture.Width);
    }
}
