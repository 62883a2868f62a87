/*
 * Writes small maps into a temporary copy of the shipped level folder, loads them with the real
 * TiledLevelLoader and checks the built objects and the reported problems. The constructor lays
 * out the folder, Placed and Layer build the JSON, and WriteMap saves it beside the tileset and
 * templates it refers to. xUnit makes a new instance for each test case, so folder and holder are
 * not shared.
 */
using System.Text.Json.Nodes;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;

namespace Astrofall.Tests.Levels;

/// <summary>What Tiled saves for objects placed from the project's templates and from its typed
/// tiles (the template's path or the tile, and only what was changed) is a complete object to the
/// loader, as it is in Tiled.</summary>
public sealed class TiledTemplatesTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "astrofall-templates-" + Guid.NewGuid().ToString("N"));
    private readonly Transform m_holder = new SceneObject(new Engine.Hosts.HeadlessHost(1080, 1920).Scene, "LevelsHolder").Transform;

    public TiledTemplatesTests()
    {
        // A designer's copy of the shipped folder: tileset, class defaults, templates.
        var levels = Path.Combine(TestContent.ContentDir, "levels");
        // This creates m_folder too, since CreateDirectory makes missing parents, so both copy
        // steps have their target.
        Directory.CreateDirectory(Path.Combine(m_folder, "templates"));
        foreach (var file in new[] { "astrofall.tsj", TiledObjectTypes.FILE_NAME })
            File.Copy(Path.Combine(levels, file), Path.Combine(m_folder, file));
        foreach (var file in Directory.GetFiles(Path.Combine(levels, "templates")))
            File.Copy(file, Path.Combine(m_folder, "templates", Path.GetFileName(file)));
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that passed, so an IOException leaves the
        // folder in temp; other exceptions still surface.
        try { Directory.Delete(m_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// No class, size, gid or fields are written, so the loader has to get those from the template.
    /// </summary>
    private static JsonObject Placed(int id, string template, float x, float y) => new() { ["id"] = id, ["template"] = template, ["x"] = x, ["y"] = y };

    /// <summary>
    /// Pass freshly made objects: a JsonNode has a single parent, and JsonArray throws when given a
    /// node that already sits in another tree.
    /// </summary>
    private static JsonObject Layer(int id, string name, params JsonObject[] objects) =>
        new() { ["id"] = id, ["name"] = name, ["type"] = "objectgroup", ["objects"] = new JsonArray(objects) };

    private string WriteMap(params JsonObject[] layers)
    {
        // A grid of 6 by 30 tiles of 100 pixels makes a map of 600 by 3000, and the positions used
        // below lie inside it. With firstgid 1, a gid of 17 means tile 16 of the tileset.
        var map = new JsonObject
        {
            ["width"] = 6, ["height"] = 30, ["tilewidth"] = 100, ["tileheight"] = 100, ["type"] = "map",
            ["properties"] = new JsonArray
            {
                new JsonObject { ["name"] = "m_levelLenght", ["type"] = "float", ["value"] = 30 },
                new JsonObject { ["name"] = "m_starScale", ["type"] = "float", ["value"] = 0.5 },
                new JsonObject { ["name"] = "m_rampAsset", ["type"] = "string", ["value"] = "ramp_00" },
                new JsonObject { ["name"] = "m_ramp", ["type"] = "string", ["value"] = "ramp_00" },
            },
            ["tilesets"] = new JsonArray { new JsonObject { ["firstgid"] = 1, ["source"] = "astrofall.tsj" } },
            ["layers"] = new JsonArray(layers),
        };
        var path = Path.Combine(m_folder, "level_00.tmj");
        File.WriteAllText(path, map.ToJsonString());
        return path;
    }

    [Fact]
    public void Objects_placed_from_templates_and_typed_tiles_load_complete_with_what_was_changed_on_them()
    {
        var changedStars = Placed(4, "templates/Chain.tx", 300, 900);
        changedStars["properties"] = new JsonArray { new JsonObject { ["name"] = "m_numStars", ["type"] = "int", ["value"] = 5 } };
        var bigPlanet = Placed(6, "templates/Planet.tx", 100, 1500);
        bigPlanet["width"] = 200;
        bigPlanet["height"] = 200;
        var path = WriteMap(
            Layer(1, "Level", Placed(2, "templates/Chain.tx", 150, 400), Placed(3, "templates/Curve.tx", 450, 400), changedStars),
            Layer(2, "StarsHolder", Placed(5, "templates/Star.tx", 300, 2000), Placed(10, "templates/Bomb.tx", 300, 2200)),
            Layer(3, "ObsticlesHolder", bigPlanet, Placed(7, "templates/Junk.tx", 100, 2500), Placed(8, "templates/AsteroidCloud.tx", 400, 2600),
                Placed(9, "templates/Enemy.tx", 100, 2800),
                // A planet tile dropped from the tileset: no class, no fields of its own.
                new JsonObject { ["id"] = 11, ["gid"] = 17, ["x"] = 350, ["y"] = 1800, ["width"] = 150, ["height"] = 150 }));
        var problems = new List<LevelProblem>();

        var level = new TiledLevelLoader(new ContentDirectoryAssets(TestContent.ContentDir)).LoadFile(path, m_holder, problems);

        // Checked before level is used, so a failed load shows its problem lines rather than a
        // null reference.
        Assert.Empty(problems);
        var view = level!.GetComponent<LevelView>()!;
        // Three objects in the Level layer give two chains. The 8 stands nowhere in the map, so it
        // comes from outside it, while 5 is the value set on changedStars.
        Assert.Equal([8, 5], view.Splines.Select(s => s.m_numStars));
        var collectibles = All<CollectibleView>(view.CollectiblesHolder!);
        Assert.Equal([CollectibleItem.CollectibleTypes.Star, CollectibleItem.CollectibleTypes.Bomb], collectibles.Select(c => c.CollectibleType));
        var obstacles = All<ObsticleView>(view.ObsticlesHolder!);
        // For the planets the scale is the size over 100: 200 gives 2, and the bare tile's 150
        // gives 1.5. That tile is tagged planet although the map gives it neither class nor field.
        // The list follows the order of the objects in their layer.
        Assert.Equal([(ObsticleView.ObsticleTags.planet, 2f), (ObsticleView.ObsticleTags.metal, 200f / 200f), (ObsticleView.ObsticleTags.planet, 1.5f)],
            obstacles.Select(o => (o.ObsticleTag, o.Transform.LocalScale.X)));
        Assert.Single(All<ObsticleAreaView>(view.ObsticlesHolder!));
        Assert.Single(All<EnemyView>(view.ObsticlesHolder!));
    }

    private static List<T> All<T>(Transform holder) where T : Component
    {
        var found = new List<T>();
        holder.SceneObject.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    [Theory]
    [InlineData("templates/Nothing.tx", "refused")]
    [InlineData("../../../../etc/passwd.tx", "refused")]
    [InlineData("C:\\\\x.tx", "relative path")]
    public void A_template_that_cannot_be_read_is_one_line_naming_it(string template, string words)
    {
        var path = WriteMap(Layer(3, "ObsticlesHolder", Placed(6, template, 100, 1500)));
        var problems = new List<LevelProblem>();

        new TiledLevelLoader(new ContentDirectoryAssets(TestContent.ContentDir)).LoadFile(path, m_holder, problems);

        // Single also fails on a second line, so an unreadable template must not bring further
        // reports about fields it would have supplied.
        var problem = Assert.Single(problems);
        Assert.Equal("template", problem.Field);
        Assert.Contains(words, problem.Message);
    }
}
