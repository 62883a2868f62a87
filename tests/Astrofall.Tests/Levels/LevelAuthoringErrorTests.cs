/*
 * Takes a level fixture that loads cleanly, breaks it with a small JSON edit, loads the result and
 * checks both the problems listed and the level that is left. The case tables hold each edit as a
 * delegate beside the object, field and outcome to expect; a theory passes the edit to WriteEdited
 * and hands the path it returns to the loader with an empty problem list. LoadFile answers in two
 * ways: lines added to that list, and a null level when the whole level is lost. Two theories
 * share the Cases table, one without and one with the class defaults file beside the level. The
 * remaining tests cover odd layouts, combined mistakes, unparsable or randomly damaged text, and
 * links that lead out of the content folder.
 */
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
    /// <summary>
    /// The edited fixture is saved under this name, and the tests compare it with the File of the
    /// problems, so a problem that named another file, or a full path, would fail them.
    /// </summary>
    private const string FILE = "fixture_a.tmj";
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the files, the scene and
    /// the holder below are fresh every time and no case sees another's levels.
    /// </summary>
    private readonly BrokenLevelFiles m_files = new();
    private readonly Scene m_scene = new HeadlessHost(1080, 1920).Scene;
    private readonly Transform m_holder;
    private readonly TiledLevelLoader m_loader = new(new ContentDirectoryAssets(TestContent.ContentDir));

    /// <summary>
    /// The holder is made here because a field initialiser cannot read another instance field, and
    /// it needs m_scene. Loaded levels become its children, which is how the tests see whether a
    /// level was left behind.
    /// </summary>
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
        // (on a tile of another class: a star or bomb tile would give its own type, as Tiled shows it)
        { "missing type", m => { RemoveProperty(Object(m, "Bomb"), "m_collectibleType"); Object(m, "Bomb")["gid"] = 1; }, "'Bomb'", "m_collectibleType", false },
        { "tile of no tileset", m => Object(m, "Bomb")["gid"] = 999, "'Bomb'", "gid", false },
        { "geometry not a number", m => Object(m, "Bomb")["x"] = "left", "'Bomb'", "x", false },
        // Values the game could not build or play, however well-formed
        { "level far too long", m => SetProperty(m, "m_levelLenght", "float", 1e6), "map", "m_levelLenght", true },
        { "level just past the longest", m => SetProperty(m, "m_levelLenght", "float", LevelLimits.MAX_LEVEL_LENGTH + 1f), "map", "m_levelLenght", true },
        { "level too short for its pass line", m => SetProperty(m, "m_levelLenght", "float", 0.01), "map", "m_levelLenght", true },
        { "huge star scale", m => SetProperty(m, "m_starScale", "float", 1e30), "map", "m_starScale", true },
        { "tiles of int.MaxValue pixels", m => m["tileheight"] = int.MaxValue, "map", "tileheight", true },
        { "map of int.MaxValue tiles", m => m["height"] = int.MaxValue, "map", "height", true },
        { "chain of 100000 stars", m => SetProperty(Object(m, "ChainA"), "m_numStars", "int", 100000), "'ChainA'", "m_numStars", false },
        { "chain of int.MaxValue stars", m => SetProperty(Object(m, "ChainA"), "m_numStars", "int", int.MaxValue), "'ChainA'", "m_numStars", false },
        { "coincident curve points", m => Object(m, "ChainA")["polyline"] = Points(3, 0f), "'ChainA'", "polyline", false },
        { "100000-point curve", m => Object(m, "ChainA")["polyline"] = Points(100_000, 0.5f), "'ChainA'", "polyline", false },
        { "polygon for a curve", m => Object(m, "ChainA")["polygon"] = Points(3, 10f), "'ChainA'", "polygon", false },
        { "polyline on an obstacle", m => Object(m, "Moon")["polyline"] = Points(2, 10f), "'Moon'", "polyline", false },
        { "polygon on a star", m => Object(m, "Bomb")["polygon"] = Points(3, 10f), "'Bomb'", "polygon", false },
        { "duplicate object id", m => Object(m, "Bomb")["id"] = 5, "'Bomb'", "id", false },
        { "1e30 wide obstacle", m => Object(m, "Moon")["width"] = 1e30, "'Moon'", "width", false },
        { "negative obstacle height", m => Object(m, "Moon")["height"] = -50, "'Moon'", "height", false },
        { "obstacle with no width", m => Object(m, "Moon")["width"] = 0, "'Moon'", "width", false },
        { "obstacle near 1e18", m => Object(m, "Moon")["x"] = 1e18, "'Moon'", "x", false },
        { "star far below the map", m => Object(m, "Bomb")["y"] = 3e38, "'Bomb'", "x", false },
        { "huge pull", m => SetProperty(Object(m, "Moon"), "m_pullRadius", "float", 1e6), "'Moon'", "m_pullRadius", false },
        { "faster than the physics", m => SetProperty(Object(m, "Moon"), "MoveView.m_moveSpeed", "float", 1e6), "'Moon'", "MoveView.m_moveSpeed", false },
        { "path out of the map", m => SetProperty(Object(m, "Moon"), "MoveView.m_path", "string", "0, 1; 0, 1e18"), "'Moon'", "MoveView.m_path", false },
        { "area of 5000", m => AddObject(m, "ObsticlesHolder", Area("Field", 5000)), "'Field'", "m_amount", false },
        { "area sizes upside down", m => AddObject(m, "ObsticlesHolder", Area("Field", 3, sizes: "2, 1")), "'Field'", "m_sizeRange", false },
        { "enemy firing every frame", m => AddObject(m, "ObsticlesHolder", Enemy("Gun", 0)), "'Gun'", "m_coolDownTime", false },
    };

    /// <summary>
    /// Builds a vertical run of points relative to the object: Points(3, 10f) gives y = 0, 10, 20,
    /// all at x = 0. A step of 0 puts the points on top of each other, which is how the coincident
    /// curve is made, and 100,000 points at 0.5 end at y = 49,999.5.
    /// </summary>
    private static JsonArray Points(int count, float step)
    {
        var points = new JsonArray();
        for (int i = 0; i < count; i++) points.Add(new JsonObject { ["x"] = 0, ["y"] = i * step });
        return points;
    }

    /// <summary>
    /// Appends the object to the first layer of that name and stops. When no layer matches, the map
    /// stays as it was without an error, and the case then fails later because the expected problem
    /// is missing. A JsonNode can have only one parent, so the object must be newly built for each
    /// edit; the cases do this by calling Area or Enemy inside the lambda.
    /// </summary>
    private static void AddObject(JsonNode map, string layer, JsonObject o)
    {
        foreach (var l in map["layers"]!.AsArray())
            if ((string?)l!["name"] == layer) { l["objects"]!.AsArray().Add(o); return; }
    }

    /// <summary>
    /// An area that is valid except for what the caller spoils: an amount of 5000 with the default
    /// sizes breaks m_amount alone, while an amount of 3 with sizes "2, 1" breaks m_sizeRange alone
    /// because the first number is above the second. The other values must stay acceptable to the
    /// loader, or One_mistake_gives_one_problem_line would see a second line. The id must not occur
    /// in the fixture either, since a duplicate id is a problem of its own.
    /// </summary>
    private static JsonObject Area(string name, int amount, string sizes = "0.4, 0.6") => new()
    {
        ["id"] = 90, ["name"] = name, ["type"] = "ObsticleAreaView", ["point"] = true, ["x"] = 300, ["y"] = 1000,
        ["properties"] = new JsonArray
        {
            new JsonObject { ["name"] = "m_amount", ["type"] = "int", ["value"] = amount },
            new JsonObject { ["name"] = "m_raidus", ["type"] = "float", ["value"] = 1 },
            new JsonObject { ["name"] = "m_sizeRange", ["type"] = "string", ["value"] = sizes },
            new JsonObject { ["name"] = "m_areaObsticleObjects", ["type"] = "string", ["value"] = "Circle" },
            new JsonObject { ["name"] = "m_sprite", ["type"] = "string", ["value"] = "asteroid_0" },
        },
    };

    /// <summary>
    /// An enemy whose cool-down is the one value under test; the case passes 0. Its id differs from
    /// the fixture's and from Area's for the same reason as there: a clash would be reported as a
    /// second problem.
    /// </summary>
    private static JsonObject Enemy(string name, float coolDown) => new()
    {
        ["id"] = 91, ["name"] = name, ["type"] = "EnemyView", ["point"] = true, ["x"] = 300, ["y"] = 800,
        ["properties"] = new JsonArray { new JsonObject { ["name"] = "m_coolDownTime", ["type"] = "float", ["value"] = coolDown } },
    };

    /// <summary>
    /// Checks the wording of the problem and what remains of the level. Problems on other fields
    /// are tolerated here, because the search filters by field; the exact count is left to
    /// One_mistake_gives_one_problem_line, which runs the same cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_problem_names_file_object_and_field_and_skips_the_item(string what, Action<JsonNode> edit, string obj, string field, bool levelLost)
    {
        var path = m_files.WriteEdited(FILE, TestContent.FixtureA, edit);
        var problems = new List<LevelProblem>();

        var level = m_loader.LoadFile(path, m_holder, problems);

        // Fails both when no problem names the field and when two do, so the same mistake may not
        // be reported twice.
        var problem = Assert.Single(problems, p => p.Field == field);
        Assert.Equal(FILE, problem.File);
        // For items the expected text includes the quotes, as in 'Moon', so an object whose name
        // merely contains Moon would not match. For faults of the whole map it is the bare word
        // map.
        Assert.Contains(obj, problem.Object);
        Assert.False(string.IsNullOrWhiteSpace(problem.Message), what);
        Assert.Contains($"{FILE}: ", problem.ToString());
        if (levelLost)
        {
            Assert.Null(level);
            // A lost level must also leave nothing in the scene: a half-built level under the
            // holder would be found here even though LoadFile returned null.
            Assert.Equal(0, m_holder.ChildCount);
            return;
        }
        Assert.NotNull(level);
        // The table quotes the name as the problem shows it, but the scene object carries it
        // without quotes, so 'Moon' becomes Moon before the search.
        var name = obj.Trim('\'');
        // The table does not say whether the item is a star or an obstacle, so both holders are
        // searched for it.
        Assert.DoesNotContain(level.Transform.Find(LevelView.STARS_HOLDER_NAME)!.Children(), t => t.Name == name);
        Assert.DoesNotContain(level.Transform.Find(LevelView.OBSTICLES_HOLDER_NAME)!.Children(), t => t.Name == name);
        // The fixture has three chains. A fault in ChainA costs that one and leaves 2; a fault in
        // another object must leave all 3, which shows that the rest of the level was still
        // loaded.
        Assert.Equal(name == "ChainA" ? 2 : 3, level.GetComponent<LevelView>()!.Splines.Count);
    }

    /// <summary>One mistake, one line: in a folder with the Tiled project's class defaults beside the
    /// maps (as every designer's folder has), each broken fixture above gives exactly its own line,
    /// and nothing about the defaults the designer never wrote.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    [MemberData(nameof(MoreMistakes))]
    public void One_mistake_gives_one_problem_line(string what, Action<JsonNode> edit, string obj, string field, bool levelLost)
    {
        // The defaults file must be in place before the load, next to the level. With it there,
        // the loader could come upon default values the level itself never wrote, and a complaint
        // about one of those would break the single-line rule below.
        File.Copy(Path.Combine(TestContent.ContentDir, "levels", TiledObjectTypes.FILE_NAME), Path.Combine(m_files.Directory, TiledObjectTypes.FILE_NAME));
        var path = m_files.WriteEdited(FILE, TestContent.FixtureA, edit);
        var problems = new List<LevelProblem>();

        var level = m_loader.LoadFile(path, m_holder, problems);

        // No filter this time: a second problem on whatever field or object fails the case.
        var problem = Assert.Single(problems);
        Assert.True(problem.Field == field && problem.Object.Contains(obj), $"{what}: {problem}");
        // The level must be null exactly when the table says it is lost, so a level dropped for a
        // fault in a single item fails as well.
        Assert.Equal(levelLost, level == null);
    }

    // The mistakes a designer makes most, each of which once brought false lines along.
    public static TheoryData<string, Action<JsonNode>, string, string, bool> MoreMistakes => new()
    {
        { "negative star width", m => Object(m, "PlacedStar")["width"] = -40, "'PlacedStar'", "width", false },
        { "negative obstacle width", m => Object(m, "Moon")["width"] = -200, "'Moon'", "width", false },
        { "chain star count left out", m => RemoveProperty(Object(m, "ChainA"), "m_numStars"), "'ChainA'", "m_numStars", false },
        { "obstacle tag left out", m => { RemoveProperty(Object(m, "Moon"), "m_obsticleTag"); Object(m, "Moon")["gid"] = 5; }, "'Moon'", "m_obsticleTag", false },
        { "unknown class with its own fields", m => Object(m, "Moon")["type"] = "ObstacleView", "'Moon'", "class", false },
        { "misspelt chain class", m => Object(m, "ChainA")["type"] = "SplineDta", "'ChainA'", "class", false },
        { "unknown star class", m => Object(m, "PlacedStar")["type"] = "Collectible", "'PlacedStar'", "class", false },
        { "template outside the folders", m => Object(m, "Bomb")["template"] = "../../../../../etc/x.tx", "'Bomb'", "template", false },
    };

    // (what is laid oddly, the edit, the object the warning names, its field, words of the message)
    public static TheoryData<string, Action<JsonNode>, string, string, string> LayoutCases => new()
    {
        { "chain running into the wall", m => Object(m, "ChainA")["x"] = 500, "'ChainA'", "polyline", "lie outside the walls" },
        { "placed star in the wall", m => Object(m, "PlacedStar")["x"] = 590, "'PlacedStar'", "x", "outside the walls" },
        { "chain above the start", m => Object(m, "ChainC")["y"] = 50, "'ChainC'", "polyline", "above the astro's start" },
        { "planet laid on a chain", m => { var moon = Object(m, "Moon"); moon["x"] = 200; moon["y"] = 1300; moon["height"] = 300; moon["rotation"] = 0; },
            "'Moon'", "x", "lies over stars" },
    };

    /// <summary>A level laid so that stars cannot be eaten loads and plays, with one warning that
    /// names the object; the object is kept.</summary>
    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void A_layout_no_astro_can_eat_gives_one_warning_naming_the_object(string what, Action<JsonNode> edit, string obj, string field, string words)
    {
        // Needs a loader of its own, because m_loader is built without ReportLayoutWarnings and
        // these cases look for warnings rather than errors.
        var loader = new TiledLevelLoader(new ContentDirectoryAssets(TestContent.ContentDir)) { ReportLayoutWarnings = true };
        var problems = new List<LevelProblem>();
        // The unedited fixture is loaded first, with the same loader and the same list. Since it
        // adds nothing, the one entry found after the second load must come from the edit.
        Assert.NotNull(loader.LoadFile(m_files.WriteEdited("untouched.tmj", TestContent.FixtureA, _ => { }), m_holder, problems));
        Assert.Empty(problems);

        var level = loader.LoadFile(m_files.WriteEdited(FILE, TestContent.FixtureA, edit), m_holder, problems);

        var warning = Assert.Single(problems);
        // IsWarning is what sets these apart from the authoring errors above: a problem with the
        // right object and field but reported as an error fails here.
        Assert.True(warning.IsWarning && warning.Object.Contains(obj) && warning.Field == field, $"{what}: {warning}");
        Assert.Contains(words, warning.Message);
        Assert.Contains(": warning: ", warning.ToString());
        Assert.NotNull(level);
        // All three chains remain even when the warning is about ChainA, whereas an error in
        // ChainA leaves 2.
        Assert.Equal(3, level.GetComponent<LevelView>()!.Splines.Count);
    }

    /// <summary>
    /// Puts two mistakes on each of two objects and expects all four lines, so the check of the
    /// width may not end the checks of that object early.
    /// </summary>
    [Fact]
    public void A_bad_width_does_not_hide_an_unknown_class_or_a_misspelt_field()
    {
        File.Copy(Path.Combine(TestContent.ContentDir, "levels", TiledObjectTypes.FILE_NAME), Path.Combine(m_files.Directory, TiledObjectTypes.FILE_NAME));
        var path = m_files.WriteEdited(FILE, TestContent.FixtureA, m =>
        {
            // Moon is edited before PlacedStar, yet the expected list starts with PlacedStar, so
            // the order asserted below is the loader's and not that of these edits.
            Object(m, "Moon")["width"] = -200;
            Object(m, "Moon")["type"] = "Rock";
            Object(m, "PlacedStar")["width"] = -40;
            SetProperty(Object(m, "PlacedStar"), "m_collectibleParms", "string", "1");
        });
        var problems = new List<LevelProblem>();

        m_loader.LoadFile(path, m_holder, problems);

        // Cuts each Object down to the part from its first quote to its last and adds the field,
        // giving for example 'Moon' width. The comparison covers order and count as well as
        // content, so an extra, missing or swapped line fails. An Object without quotes would make
        // the slice throw.
        Assert.Equal(["'PlacedStar' width", "'PlacedStar' m_collectibleParms", "'Moon' width", "'Moon' class"],
            problems.Select(p => p.Object[p.Object.IndexOf('\'')..(p.Object.LastIndexOf('\'') + 1)] + " " + p.Field));
    }

    [Fact]
    public void A_file_that_is_not_json_skips_its_level_and_the_others_still_load()
    {
        // The first 200 characters end before the root object is closed, so the text cannot be
        // parsed as JSON.
        m_files.Write("a_broken.tmj", FixtureText(TestContent.FixtureA)[..200]);
        m_files.Write("b_good.tmj", FixtureText(TestContent.FixtureA));

        // Unlike LoadFile, LoadDirectory returns the problems itself; they are gathered across the
        // files in the folder, hence the check of which file the single one belongs to.
        var problems = m_loader.LoadDirectory(m_files.Directory, m_holder);

        var problem = Assert.Single(problems);
        Assert.Equal("a_broken.tmj", problem.File);
        Assert.Contains("not valid JSON", problem.Message);
        // The level's scene object is named after its file without the extension, and being the
        // only child it also proves that the broken file left nothing behind.
        Assert.Equal("b_good", Assert.Single(m_holder.Children()).Name);
    }

    [Fact]
    public void A_seeded_storm_of_mutated_and_truncated_files_never_throws_and_always_names_the_file()
    {
        var original = FixtureText(TestContent.FixtureA);
        // A fixed seed gives the same 300 variants on every run, so a failure can be repeated.
        // Adding or reordering calls to random changes the variants that follow.
        var random = new Random(20240611);
        // Made of JSON punctuation, digits and the characters of numbers and exponents, so that a
        // swapped character often hits the structure or a value rather than plain text.
        const string alphabet = "{}[]\",:-.0123456789eEaxyz \n";
        for (int variant = 0; variant < 300; variant++)
        {
            // The four kinds of damage take turns, 75 variants each: cut off the end, swap one
            // character, remove 1 to 39 characters, or insert a 30-character piece copied from
            // elsewhere in the file. The margins of 40 and 30 keep Remove and Substring inside the
            // text, which therefore has to be longer than 40 characters.
            var text = (variant % 4) switch
            {
                0 => original[..random.Next(original.Length)],
                1 => Replace(original, random.Next(original.Length), alphabet[random.Next(alphabet.Length)]),
                2 => original.Remove(random.Next(original.Length - 40), random.Next(1, 40)),
                _ => original.Insert(random.Next(original.Length), original.Substring(random.Next(original.Length - 30), 30)),
            };
            var path = m_files.Write(FILE, text);
            var problems = new List<LevelProblem>();

            // There is no try block: an exception from the loader fails the test by itself.
            var level = m_loader.LoadFile(path, m_holder, problems);

            Assert.All(problems, p => Assert.Equal(FILE, p.File));
            Assert.All(problems, p => Assert.False(string.IsNullOrEmpty(p.Field)));
            // Damage may be harmless, for instance a character swapped for itself, so a level
            // without problems is accepted. A missing level without a stated reason is not.
            if (level == null) Assert.NotEmpty(problems);
            // The scene lives through the whole loop, so each loaded level is destroyed before the
            // next variant; otherwise they would pile up under the holder.
            if (level != null) m_scene.Destroy(level);
        }
    }

    /// <summary>
    /// The index must lie inside the string. At the last character the tail is an empty slice, so
    /// the length never changes.
    /// </summary>
    private static string Replace(string s, int at, char c) => s[..at] + c + s[(at + 1)..];

    /// <summary>
    /// The sprite names used here look harmless and contain no dots or absolute path; it is where
    /// the links lead that decides. The resolver therefore has to follow links and cannot judge by
    /// the name alone.
    /// </summary>
    [Fact]
    public void A_link_out_of_content_is_refused_by_the_resolver()
    {
        var content = Path.Combine(m_files.Directory, "content");
        var outside = Path.Combine(m_files.Directory, "outside");
        Directory.CreateDirectory(Path.Combine(content, "art"));
        Directory.CreateDirectory(outside);
        // A real picture is copied, because the accepted case at the end goes on to read its
        // texture.
        var star = Path.Combine(TestContent.ContentDir, "art", "star.png");
        File.Copy(star, Path.Combine(outside, "secret.png"));
        File.Copy(star, Path.Combine(content, "art", "inside.png"));
        File.CreateSymbolicLink(Path.Combine(content, "art", "linked.png"), Path.Combine(outside, "secret.png"));
        // Here the linked thing is a folder on the way, while secret.png inside it is an ordinary
        // file. A check of the last path element alone would miss this.
        Directory.CreateSymbolicLink(Path.Combine(content, "art", "folder"), outside);
        File.CreateSymbolicLink(Path.Combine(content, "art", "alias.png"), Path.Combine(content, "art", "inside.png"));
        var assets = new ContentDirectoryAssets(content);

        Assert.False(assets.TryGetSprite("linked", out _, out var fileError));
        Assert.Contains("leaves the content folder", fileError);
        Assert.False(assets.TryGetSprite("folder/secret", out _, out var folderError));
        Assert.Contains("leaves the content folder", folderError);
        Assert.True(assets.TryGetSprite("alias", out var alias, out _)); // a link that stays inside is fine
        // Shows that the link was followed to the copied star picture and its texture loaded, and
        // not merely that the name was accepted.
        Assert.Equal(72, alias.Texture.Width);
    }
}
