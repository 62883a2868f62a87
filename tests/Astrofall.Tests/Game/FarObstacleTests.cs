using System.Text.Json.Nodes;
using Astrofall.Autoplay;
using Astrofall.Endless;
using Astrofall.Engine.Physics;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;
using Astrofall.Player;
using Astrofall.Tests.Levels;
using static Astrofall.Tests.Levels.BrokenLevelFiles;

namespace Astrofall.Tests.Game;

/// <summary>Loose obstacles far from the camera wait where they are, out of the physics, until the
/// camera nears; every level the game ships or makes lies wholly inside the band from the start.</summary>
public sealed class FarObstacleTests : IDisposable
{
    private const float LENGTH = 600f;
    // The heap of loose obstacles lies this far above the pass line, far below the top.
    private const float HEAP_HEIGHT = 30f;
    private readonly BrokenLevelFiles m_files = new();

    public void Dispose() => m_files.Dispose();

    /// <summary>The fixture made <see cref="LENGTH"/> long with nothing in it but the astro at the top
    /// and fourteen loose obstacles packed into a small area near the bottom: they overlap, so
    /// simulated they push each other apart at once.</summary>
    private static void MakeLongWithHeap(JsonNode map)
    {
        int tiles = (int)LENGTH;
        EmptyLevel(map, tiles, 0);
        static JsonObject Text(string name, string value) => new() { ["name"] = name, ["type"] = "string", ["value"] = value };
        var heap = new JsonObject
        {
            ["id"] = 2, ["name"] = "Heap", ["type"] = "ObsticleAreaView", ["gid"] = 1, ["visible"] = true, ["rotation"] = 0,
            ["x"] = 260, ["y"] = (tiles - HEAP_HEIGHT) * 100 + 40, ["width"] = 80, ["height"] = 80,
            ["properties"] = new JsonArray
            {
                new JsonObject { ["name"] = "m_amount", ["type"] = "int", ["value"] = 14 },
                Text("m_rectShape", "0.4, 0.3"), Text("m_sizeRange", "0.6, 0.8"), Text("m_massRange", "0.2, 0.4"),
                Text("m_drags", "0.3, 0.3"), Text("m_areaObsticleObjects", "Circle"), Text("m_sprite", "asteroid_0"),
                Text("m_collisionType", "Die"),
                new JsonObject { ["name"] = "m_makeDynamic", ["type"] = "bool", ["value"] = true },
            },
        };
        var layers = map["layers"]!.AsArray();
        foreach (var layer in layers)
            if ((string?)layer!["name"] == "ObsticlesHolder") { layer["objects"]!.AsArray().Add(heap); return; }
        throw new InvalidOperationException("the fixture has no obstacle layer");
    }

    private static List<ObsticleView> Loose(AutoplayCourse course) =>
        course.Host.Scene.AllObjects().Select(o => o.GetComponent<ObsticleView>())
            .Where(o => o != null && o.SceneObject.ActiveInHierarchy && o.Rigidbody2D.BodyType == BodyType.Dynamic).Select(o => o!).ToList();

    [Fact]
    public void Loose_obstacles_far_below_the_camera_stay_put_until_it_nears_and_then_move()
    {
        m_files.WriteEdited("level_00.tmj", TestContent.FixtureA, MakeLongWithHeap);
        var course = AutoplayCourse.Create(seed: 5, levelsFolder: m_files.Directory);
        Assert.Equal(0, course.Parts.LevelProblemCount);
        course.Game.StartFromCourse(0); // the camera is over the top of the level from the start
        var player = course.Dropping();
        player.Start();

        var heap = Loose(course);
        Assert.Equal(14, heap.Count);
        var built = heap.Select(o => o.Transform.Position).ToList();
        for (int i = 0; i < 50; i++) player.PlayFrame();
        Assert.All(heap, o => Assert.True(o.Rigidbody2D.IsWaiting, $"{o.SceneObject.Name} is simulated {course.Game.CurrAstro!.Transform.Position.Y - o.Transform.Position.Y:0} units below the astro"));
        Assert.Equal(built, heap.Select(o => o.Transform.Position));

        // Down to a little above the heap: the band has reached it, and the packed obstacles push apart.
        float zero = course.Game.CurrLevelZeroPoint;
        var astro = course.Game.CurrAstro!;
        while (astro.Transform.LocalPosition.Y - zero > HEAP_HEIGHT + 60f)
        {
            player.PlayFrame();
            Assert.True(player.Playing && player.Played < 300f, $"the drop stopped at {astro.Transform.LocalPosition} after {player.Played} s");
        }
        Assert.All(heap, o => Assert.False(o.Rigidbody2D.IsWaiting));
        int moved = heap.Select((o, i) => (o.Transform.Position - built[i]).Length() > 0.05f ? 1 : 0).Sum();
        Assert.True(moved >= 2, $"{moved} of the packed loose obstacles moved once the camera came near");
    }

    [Fact]
    public void Every_shipped_and_endless_level_lies_inside_the_band_from_the_moment_it_is_built()
    {
        var course = AutoplayCourse.Create();
        float shipped = ModelManager.Instance.Levels.Max(l => l.LevelLenght);
        float endless = new EndlessDifficulty(1_000_000).LengthUnits;
        Assert.InRange(shipped, 90f, 100f); // level_10's 96: the figure the band is measured against
        // Built after a pass, the camera still hangs about the line above, the gap over the new
        // level's top; a loose obstacle lies at most an area's half size plus the map's margin
        // outside the level; the camera trails a falling astro by a few units.
        const float trailing = 10f;
        float farthest = MathF.Max(shipped, endless) + GameController.LEVEL_GAP + LevelLimits.MAX_AREA_HALF_SIZE + LevelLimits.MAP_MARGIN + trailing;
        Assert.True(farthest <= SimulationBand.HALF_HEIGHT, $"a level may reach {farthest} units from the camera, the band {SimulationBand.HALF_HEIGHT}");

        // And in play: no loose obstacle of any shipped level ever waits, started or reached from the level above.
        for (int level = 0; level < ModelManager.Instance.Levels.Count; level++)
        {
            course.StartLevel(level);
            var player = course.Dropping();
            player.Start();
            for (int i = 0; i < 25; i++) player.PlayFrame();
            Assert.DoesNotContain(Loose(course), o => o.Rigidbody2D.IsWaiting);
        }
    }
}
