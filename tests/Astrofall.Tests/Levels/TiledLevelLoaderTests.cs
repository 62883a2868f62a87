/*
 * Runs the two steps that turn a Tiled map into game data and checks the values at the end.
 * TiledLevelLoader first builds authored objects under m_holder; Import then has a ManagerView
 * read that holder and return Level objects, so a test must load before it imports. The expected
 * numbers mirror the level files, so editing a fixture means editing these assertions too.
 * AssertNear allows for small float errors in positions.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;

namespace Astrofall.Tests.Levels;

/// <summary>The fixture level files loaded into authored objects and imported, as at start-up.</summary>
public class TiledLevelLoaderTests
{
    private readonly Scene m_scene = new HeadlessHost(1080, 1920).Scene;
    private readonly Transform m_holder;
    private readonly TiledLevelLoader m_loader = new(new ContentDirectoryAssets(TestContent.ContentDir));

    /// <summary>
    /// Assigned here because a field initialiser may not read another instance field, and the
    /// holder needs m_scene.
    /// </summary>
    public TiledLevelLoaderTests() => m_holder = new SceneObject(m_scene, "LevelsHolder").Transform;

    private List<Level> Import()
    {
        // The object is made inactive before ManagerView is added, so the view never sits on an
        // active object. LevelsHolder has to be set before BuildLevelsData, which reads the
        // authored levels beneath it.
        var manager = new SceneObject(m_scene, "Manager");
        manager.SetActive(false);
        var view = manager.AddComponent<ManagerView>();
        view.LevelsHolder = m_holder;
        return view.BuildLevelsData();
    }

    [Fact]
    public void The_fixture_folder_loads_in_file_name_order_without_problems()
    {
        var problems = m_loader.LoadDirectory(TestContent.FixtureDir, m_holder);
        Assert.Empty(problems);
        // Each file becomes one child named after it without the extension; the order is checked,
        // not just the presence.
        Assert.Equal(new[] { "fixture_a", "fixture_b" }, m_holder.Children().Select(t => t.Name));
        Assert.All(m_holder.Children(), t => Assert.False(t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Fixture_a_maps_values_curves_stars_and_the_turned_obstacle()
    {
        m_loader.LoadFile(TestContent.FixtureA, m_holder, new List<LevelProblem>());
        var level = Assert.Single(Import());

        Assert.Equal((18f, 30, 0.5f), (level.LevelLenght, level.NumStars, level.StarScale));
        Assert.Equal("ramp_01", level.RampAsset.Name);
        Assert.Equal(3, level.Ramp.gradient.ColorKeys.Count);
        Assert.Equal(new Vector2(0.5f, 17), level.Player);
        // 10 + 12 + 8 from the chains; the star placed on its own is not counted. The level's
        // NumStars above is a separate value that is also 30.
        Assert.Equal(30, level.GetTotalStars());
        Assert.Equal(new[] { 10, 12, 8 }, level.Splines.Select(s => s.NumStars));
        // ChainB starts at (1, 11) and bends through (0, 10): its points are relative to its origin.
        var chainB = level.Splines[1].Curve;
        Assert.Equal(new Vector2(1, 11), chainB.Origin);
        AssertNear(new[] { Vector2.Zero, new Vector2(-1, -1), new Vector2(-2, -2) }, chainB.Points);

        var star = level.Collectibles[0];
        AssertNear(new Vector2(1.5f, 3), star.Position);
        Assert.Equal(0.8f, star.Size, 4);
        Assert.Equal("star", star.Sprite.Name);
        Assert.Equal(new List<int> { 1, 2 }, star.CollectibleParams);
        Assert.Equal(CollectibleItem.CollectibleTypes.Bomb, level.Collectibles[1].CollectibleType);
        AssertNear(new Vector2(-1, 5), level.Collectibles[1].Position);

        var moon = Assert.Single(level.Obsticles);
        Assert.Equal("Moon", moon.Name);
        AssertNear(new Vector2(-1, 8), new Vector2(moon.Position.X, moon.Position.Y));
        Assert.Equal(2f, moon.XScale, 4);
        Assert.Equal(0.5f, moon.YScale, 4);
        // Tiled by default turns an object about its stored x, y point rather than its middle, so
        // the position checked above depends on this angle too.
        Assert.Equal(30f, moon.ZRotation, 3);
        Assert.False(moon.Dynamic); // kinematic
        Assert.Equal((2f, new Vector2(0.25f, 0.5f)), (moon.Mass, moon.Drags));
        Assert.Equal((90f, 20), (moon.SpreadAngle, moon.NumParticles));
        Assert.Equal(ObsticleView.CollisionType.PassThrough, moon.CollisionType);
        Assert.Equal("planet_moon", moon.Sprite.Name);
        Assert.Null(moon.MoveData);
    }

    [Fact]
    public void Fixture_b_maps_movement_areas_enemies_and_the_single_curve()
    {
        m_loader.LoadFile(TestContent.FixtureB, m_holder, new List<LevelProblem>());
        var level = Assert.Single(Import());

        // The single curve goes to Spline and leaves the list of chains empty.
        Assert.Empty(level.Splines);
        Assert.NotNull(level.Spline);
        Assert.Null(level.Player);
        var cat = level.Obsticles[0];
        Assert.True(cat.Dynamic);
        Assert.Equal(ManagerView.ObsticleColliderType.Sprite, cat.ObsticleType);
        Assert.Equal(0.5f, cat.XScale, 4); // a Sprite-shaped obstacle scales its picture's own size
        var move = cat.MoveData!;
        // The first point is (0, 6), not zero: unlike a chain's curve, a movement path is not made
        // relative to its start.
        Assert.Equal(new[] { new Vector2(0, 6), new Vector2(1.5f, 6), new Vector2(1.5f, 4) }, move.Path);
        Assert.Equal(new List<float> { 0, 90 }, move.Rotation);
        Assert.Equal((2f, 1f, 1f, true, new Vector3(0.5f, 0, 0)),
            (move.MoveSpeed, move.RotateTime, move.SecondsPerSpin, move.UseParent, move.ChildOffset));
        var panel = level.Obsticles[1];
        // The spin time keeps its minus sign. A spin without a path is enough to get a MoveData,
        // whose Path is then empty rather than null; the moon in fixture A has no MoveData at all.
        Assert.Equal((-2f, true, ObsticleView.ObsticleTags.metal), (panel.MoveData!.SecondsPerSpin, panel.IsDeadly, panel.ObsticleTag));
        Assert.Empty(panel.MoveData.Path);
        Assert.Equal(2f, panel.XScale, 4); // a box obstacle's size is its Tiled box in units

        var area = Assert.Single(level.ObsticleAreas);
        AssertNear(new Vector2(1.5f, 2), new Vector2(area.Position.X, area.Position.Y));
        Assert.Equal((0f, new Vector2(1, 0.5f), 3, new Vector2(0.5f, 0.5f)), (area.Radius, area.RectShape, area.Amount, area.Size));
        Assert.Equal(new[] { ManagerView.ObsticleColliderType.Circle }, area.AreaObjects);
        Assert.Equal("asteroid_1", Assert.Single(area.Sprite).Name);
        // A colour byte of 128 becomes 128/255, about 0.502, so an expected value of 0.5 would not
        // match.
        Assert.Equal(new Color(128 / 255f, 128 / 255f, 128 / 255f, 1), area.SpriteTint1);
        var enemy = Assert.Single(level.Enemies);
        Assert.Equal(2f, enemy.CoolDownTime);
    }

    [Fact]
    public void The_first_level_loads_cleanly_with_a_short_course()
    {
        // Loads the whole shipped folder, so a problem in any of its level files fails this test,
        // although only the first level is then inspected.
        var problems = m_loader.LoadDirectory(Path.Combine(TestContent.ContentDir, "levels"), m_holder);
        Assert.Empty(problems);
        var level = Import()[0];
        Assert.Equal(34f, level.LevelLenght);
        Assert.InRange(level.Splines.Count, 3, 6);
        Assert.NotNull(level.Player);
        Assert.NotEmpty(level.Obsticles);
        Assert.Contains(level.Collectibles, c => c.CollectibleType == CollectibleItem.CollectibleTypes.Bomb);
    }

    internal static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void AssertNear(IReadOnlyList<Vector2> expected, IReadOnlyList<Vector2> actual)
    {
        // Comparing counts first makes a missing point fail clearly instead of by index, and stops
        // an extra one from slipping past the loop.
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++) AssertNear(expected[i], actual[i]);
    }
}
