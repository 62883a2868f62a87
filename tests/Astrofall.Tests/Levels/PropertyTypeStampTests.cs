using System.Text.Json.Nodes;
using Astrofall.Levels;

namespace Astrofall.Tests.Levels;

/// <summary>add-propertytypes gives each enum field its Tiled enum type and changes nothing else.</summary>
public sealed class PropertyTypeStampTests : IDisposable
{
    private readonly BrokenLevelFiles m_files = new();

    public void Dispose() => m_files.Dispose();

    private static IEnumerable<JsonObject> Properties(JsonNode map) =>
        map["layers"]!.AsArray().SelectMany(l => l!["objects"]!.AsArray())
            .SelectMany(o => o!["properties"]?.AsArray() ?? []).Cast<JsonObject>();

    [Fact]
    public void Every_enum_field_gets_its_type_once_and_nothing_else_changes()
    {
        File.Copy(Path.Combine(TestContent.ContentDir, "levels", TiledObjectTypes.FILE_NAME), Path.Combine(m_files.Directory, TiledObjectTypes.FILE_NAME));
        var original = BrokenLevelFiles.FixtureText(TestContent.FixtureA);
        var path = m_files.Write("level_00.tmj", original);

        Assert.Equal(0, PropertyTypeStamp.Run([m_files.Directory], TextWriter.Null, TextWriter.Null));
        var stamped = File.ReadAllText(path);

        var before = JsonNode.Parse(original)!;
        var after = JsonNode.Parse(stamped)!;
        var enums = new Dictionary<string, string>
        {
            ["m_obsticleType"] = "ObsticleColliderType", ["m_obsticleTag"] = "ObsticleTags", ["m_collisionType"] = "CollisionType",
            ["bodyType"] = "BodyType", ["m_collectibleType"] = "CollectibleTypes",
        };
        foreach (var p in Properties(after))
            Assert.Equal(enums.GetValueOrDefault((string)p["name"]!), (string?)p["propertytype"]);
        Assert.Contains(Properties(after), p => p.ContainsKey("propertytype"));
        // Take the types away again and the map is the one it was.
        foreach (var p in Properties(after)) p.Remove("propertytype");
        Assert.True(JsonNode.DeepEquals(before, after));
        // A second run finds nothing to do and leaves the file as it is, byte for byte.
        Assert.Equal(0, PropertyTypeStamp.Run([path], TextWriter.Null, TextWriter.Null));
        Assert.Equal(stamped, File.ReadAllText(path));
        // The loader reads the stamped file as it read the plain one.
        var problems = new List<LevelProblem>();
        var scene = new Engine.Hosts.HeadlessHost(1080, 1920).Scene;
        Assert.NotNull(new TiledLevelLoader(new ContentDirectoryAssets(TestContent.ContentDir)).LoadFile(path, new SceneObject(scene, "h").Transform, problems));
        Assert.Empty(problems);
    }

    /// <summary>In the shipped maps every enum field is a drop-down list in Tiled: nothing is left to
    /// add (after a tool rewrites the maps: dotnet run --project src/Astrofall -- add-propertytypes).</summary>
    [Fact]
    public void The_shipped_maps_carry_the_enum_type_of_every_enum_field()
    {
        var levels = Path.Combine(TestContent.ContentDir, "levels");
        var enumFields = PropertyTypeStamp.EnumFields(levels);
        Assert.NotEmpty(enumFields);
        foreach (var file in Directory.GetFiles(levels, "*.tmj"))
        {
            PropertyTypeStamp.Stamp(File.ReadAllText(file), enumFields, out int missing);
            Assert.True(missing == 0, $"{Path.GetFileName(file)}: {missing} enum field(s) without their type");
        }
    }
}
