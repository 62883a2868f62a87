using System.Text.Json.Nodes;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Physics;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;
using Astrofall.Engine;

namespace Astrofall.Tests.Levels;

/// <summary>The Tiled project in content/levels declares our object classes with their fields and
/// defaults; Tiled shows those defaults and saves only what a designer changed, so the loader must
/// fill them in from the same file, and the file must not drift from the loader or the enums.</summary>
public sealed class TiledProjectTests : IDisposable
{
    private static readonly string LevelsDir = Path.Combine(TestContent.ContentDir, "levels");
    private readonly BrokenLevelFiles m_files = new();
    private readonly Transform m_holder = new SceneObject(new HeadlessHost(1080, 1920).Scene, "LevelsHolder").Transform;

    public void Dispose() => m_files.Dispose();

    private List<LevelProblem> Load(string path) =>
        new TiledLevelLoader(new ContentDirectoryAssets(TestContent.ContentDir)).LoadDirectory(Path.GetDirectoryName(path)!, m_holder);

    private void CopyObjectTypes() =>
        File.Copy(Path.Combine(LevelsDir, TiledObjectTypes.FILE_NAME), Path.Combine(m_files.Directory, TiledObjectTypes.FILE_NAME));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_obstacle_left_at_its_class_defaults_takes_them_from_the_project(bool withProject)
    {
        if (withProject) CopyObjectTypes();
        // What Tiled saves for an obstacle whose optional fields were left as the class shows them.
        string path = m_files.WriteEdited("level_00.tmj", TestContent.FixtureA, map =>
        {
            var moon = BrokenLevelFiles.Object(map, "Moon");
            foreach (var field in new[] { "bodyType", "mass", "linearDrag", "angularDrag", "m_spreadAngle", "m_numParticles", "m_collisionType" })
                BrokenLevelFiles.RemoveProperty(moon, field);
        });

        var problems = Load(path);

        Assert.Empty(problems);
        var moon = m_holder.Find("level_00")!.SceneObject.GetComponentInChildren<ObsticleView>(includeInactive: true)!;
        Assert.Equal((ManagerView.ObsticleColliderType.Circle, ObsticleView.ObsticleTags.planet), (moon.ObsticleType, moon.ObsticleTag));
        Assert.Equal(ObsticleView.CollisionType.Hit, moon.CollideWithWalls);
    }

    /// <summary>A required field is the designer's to give: the class default Tiled shows greyed is
    /// not saved with the object, so leaving it there is one problem line for that field, with or
    /// without the project beside the map (and no line for the defaults the designer never wrote).
    /// A tile of the tileset that carries the field gives it, as Tiled shows it on the object.</summary>
    [Theory]
    [InlineData(false, "fixture_a", "ChainA", "m_numStars", true)]
    [InlineData(true, "fixture_a", "ChainA", "m_numStars", true)]
    [InlineData(true, "fixture_b", "Field", "m_amount", true)]
    [InlineData(false, "fixture_a", "Bomb", "m_collectibleType", false)]
    [InlineData(true, "fixture_a", "Moon", "m_obsticleTag", false)]
    public void A_required_field_left_at_its_class_default_is_one_missing_line(bool withProject, string fixture, string objectName, string field, bool missing)
    {
        if (withProject) CopyObjectTypes();
        string path = m_files.WriteEdited("level_00.tmj", Path.Combine(TestContent.FixtureDir, fixture + ".tmj"), map =>
            BrokenLevelFiles.RemoveProperty(BrokenLevelFiles.Object(map, objectName), field));

        var problems = Load(path);

        if (!missing)
        {
            Assert.Empty(problems);
            return;
        }
        var problem = Assert.Single(problems);
        Assert.Equal(field, problem.Field);
        Assert.StartsWith("missing", problem.Message);
    }

    /// <summary>Every default the project declares is a field the loader reads with that type: set
    /// explicitly on an object of its class, none is reported (an unknown or mistyped one would be).</summary>
    [Theory]
    [InlineData("fixture_a", "ChainA", "SplineData")]
    [InlineData("fixture_a", "PlacedStar", "CollectibleView")]
    [InlineData("fixture_a", "Moon", "ObsticleView")]
    [InlineData("fixture_b", "Field", "ObsticleAreaView")]
    [InlineData("fixture_b", "Shooter", "EnemyView")]
    public void Each_declared_default_is_a_field_the_loader_knows(string fixture, string objectName, string className)
    {
        var type = ObjectTypes().Single(t => (string?)t!["name"] == className)!;
        string path = m_files.WriteEdited("level_00.tmj", Path.Combine(TestContent.FixtureDir, fixture + ".tmj"), map =>
        {
            var obj = BrokenLevelFiles.Object(map, objectName);
            Assert.Equal(className, (string?)obj["type"]);
            foreach (var p in type["properties"]!.AsArray())
                if (p!["value"]!.GetValueKind() != System.Text.Json.JsonValueKind.String || (string?)p["value"] != "")
                    BrokenLevelFiles.SetProperty(obj, (string)p["name"]!, (string)p["type"]!, p["value"]!.DeepClone());
        });

        Assert.Empty(Load(path));
    }

    [Fact]
    public void The_project_enums_are_the_games_enums_and_every_class_is_declared()
    {
        var project = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelsDir, "astrofall.tiled-project")))!;
        Assert.Equal(TiledObjectTypes.FILE_NAME, (string?)project["objectTypesFile"]);
        var enums = project["propertyTypes"]!.AsArray()
            .Where(t => (string?)t!["type"] == "enum")
            .ToDictionary(t => (string)t!["name"]!, t => t!["values"]!.AsArray().Select(v => (string)v!).ToArray());
        Assert.Equal(Enum.GetNames<CollectibleItem.CollectibleTypes>(), enums["CollectibleTypes"]);
        Assert.Equal(Enum.GetNames<ManagerView.ObsticleColliderType>(), enums["ObsticleColliderType"]);
        Assert.Equal(Enum.GetNames<ObsticleView.ObsticleTags>(), enums["ObsticleTags"]);
        Assert.Equal(Enum.GetNames<ObsticleView.CollisionType>(), enums["CollisionType"]);
        Assert.Equal(Enum.GetNames<BodyType>(), enums["BodyType"]);

        var types = ObjectTypes();
        Assert.Equal(["CollectibleView", "EnemyView", "ObsticleAreaView", "ObsticleView", "Spline", "SplineData"],
            types.Select(t => (string)t!["name"]!).Order(StringComparer.Ordinal));
        // An enum-typed default must be one of its enum's members, or every new object starts broken;
        // a required one is left empty, so Tiled shows it unset until the designer picks one.
        foreach (var p in types.SelectMany(t => t!["properties"]!.AsArray()))
            if ((string?)p!["propertytype"] is { } enumName && (string)p["value"]! != "")
                Assert.Contains((string)p["value"]!, enums[enumName]);
    }

    private static JsonArray ObjectTypes() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(LevelsDir, TiledObjectTypes.FILE_NAME)))!.AsArray();
}
