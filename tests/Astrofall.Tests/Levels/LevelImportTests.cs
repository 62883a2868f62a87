/*
 * Tests ManagerView.BuildLevelsData, which turns the authored scene objects under LevelsHolder
 * into level records. The constructor sets up a headless scene with a holder and an inactive
 * manager; each test then adds levels through AuthoredLevelWriter or by hand, calls
 * BuildLevelsData and compares the records. The comparisons cover order, field mapping, which
 * component wins when an object has several, and whether lists are copied or references shared.
 * Setup has to come before the build, because a record does not follow later edits to its authored
 * objects.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;

namespace Astrofall.Tests.Levels;

/// <summary>The import over authored level objects, written the way the loader writes them (or
/// left by hand the way an editor might), into self-contained records.</summary>
public class LevelImportTests
{
    private readonly Scene m_scene = new HeadlessHost(1080, 1920).Scene;
    private readonly Transform m_holder;
    private readonly ManagerView m_manager;

    public LevelImportTests()
    {
        m_holder = new SceneObject(m_scene, "LevelsHolder").Transform;
        var managerObject = new SceneObject(m_scene, "Manager");
        managerObject.SetActive(false); // the start-up sequence is not under test here
        // The component is added only after its object is switched off; with the order reversed,
        // it would first exist on an active object.
        m_manager = managerObject.AddComponent<ManagerView>();
        m_manager.LevelsHolder = m_holder;
    }

    /// <summary>
    /// Levels are appended under the shared holder, so the order of calls to this helper is the
    /// sibling order that the import is expected to keep.
    /// </summary>
    private LevelView AddLevel(string name, bool active = true)
    {
        var view = AuthoredLevelWriter.Level(m_holder, name, 10f, TestContent.MakeSprite("ramp"), new RampAsset(), 0.5f);
        view.SceneObject.SetActive(active);
        return view;
    }

    /// <summary>
    /// The group must already exist under the level, since a missing name would give null here.
    /// Levels from AddLevel get their groups from AuthoredLevelWriter.Level.
    /// </summary>
    private static Transform Group(LevelView level, string name) => level.Transform.Find(name)!;

    /// <summary>
    /// Gives a circle-collider planet at the origin with a static body unless told otherwise. Tests
    /// that care about other values overwrite them on the returned object's components.
    /// </summary>
    private static SceneObject AddObsticle(LevelView level, string name, BodyType bodyType = BodyType.Static, Sprite? shown = null) =>
        AuthoredLevelWriter.Obsticle(level, name, AuthoredPose.At(Vector2.Zero), new AuthoredObsticle(
            shown ?? TestContent.MakeSprite("shown"), ManagerView.ObsticleColliderType.Circle, ObsticleView.ObsticleTags.planet, bodyType)).SceneObject;

    [Fact]
    public void Levels_come_in_sibling_order_with_their_values_and_end_inactive()
    {
        var ramp = new RampAsset();
        var rampPicture = TestContent.MakeSprite("ramp");
        // The names run against alphabetical order and the active flags differ, so sorting by name
        // or skipping inactive levels would show up in the lengths 40, 30, 20.
        var a = AddLevel("Zeta", active: false);
        a.LevelLenght = 40;
        a.StarScale = 0.6f;
        a.NumStars = 7;
        a.Ramp = ramp;
        a.RampAsset = rampPicture;
        var marker = AuthoredLevelWriter.StartMarker(a, new Vector2(1.5f, 38f));
        var curve = AuthoredLevelWriter.Curve(a, "Chain", new Vector2(-1f, 20f), [new Vector2(0f, 0f), new Vector2(2f, 0f)], chainStars: 4);
        a.ColorPoints.Add(new LevelView.ColorPoint { height = 12, color = Color.White });
        AddLevel("Alpha", active: true).LevelLenght = 30;
        AddLevel("Mid").LevelLenght = 20;

        var levels = m_manager.BuildLevelsData();

        Assert.Equal(new[] { 40f, 30f, 20f }, levels.Select(l => l.LevelLenght));
        // BuildLevelsData switches each authored level off, including Alpha and Mid, which were
        // active before the call.
        Assert.All(m_holder.Children(), t => Assert.False(t.SceneObject.ActiveSelf));
        var first = levels[0];
        Assert.Equal(new Vector2(1.5f, 38f), first.Player);
        var chain = Assert.Single(first.Splines);
        // The curve's points are relative to its origin: (0, 0) to (2, 0) gives length 2 wherever
        // the curve stands.
        Assert.Equal((new Vector2(-1f, 20f), 4, 2f), (chain.Curve.Origin, chain.NumStars, chain.Curve.Length));
        // PointAt takes a distance along the curve and returns a position with the origin added:
        // at distance 2 that is (-1, 20) + (2, 0) = (1, 20).
        Assert.Equal(new Vector2(1f, 20f), chain.Curve.PointAt(chain.Curve.Length));
        var colour = Assert.Single(first.ColorPoints);
        Assert.Equal((12, Color.White), (colour.height, colour.color));
        // Alpha was given no start marker, and that comes through as null and not as a zero
        // position.
        Assert.Null(levels[1].Player);

        // The record is its own: what happens to the authored objects afterwards changes nothing in it.
        marker.LocalPosition = Vector3.Zero;
        curve.Transform.LocalPosition = Vector3.Zero;
        // Changing a point in the authored list would alter the record's length of 2 if the curve
        // shared that list. The colour point edit below does the same for an element, so copying
        // the list alone would not be enough there.
        curve.Points[1] = new Vector2(9f, 9f);
        a.ColorPoints[0].height = 99;
        Assert.Equal(new Vector2(1.5f, 38f), first.Player);
        Assert.Equal((new Vector2(-1f, 20f), 2f), (chain.Curve.Origin, chain.Curve.Length));
        Assert.Equal(12, first.ColorPoints[0].height);
        // Ramp and picture are shared by reference, unlike the positions, curves and colour
        // points, which are the record's own.
        Assert.Same(ramp, first.Ramp);
        Assert.Same(rampPicture, first.RampAsset);
        Assert.Equal((0.6f, 7), (first.StarScale, first.NumStars));
        Assert.NotNull(a.CollectiblesHolder);
        Assert.NotNull(a.ObsticlesHolder);
    }

    [Fact]
    public void A_placed_star_keeps_x_and_y_and_takes_its_x_scale_as_size()
    {
        var level = AddLevel("L");
        var sprite = TestContent.MakeSprite("star");
        var parameters = new List<int> { 3 };
        // Built by hand so that the pose can hold values that a record has no room for: a z of 2
        // and a y scale that differs from x.
        var star = new SceneObject(m_scene, "S", Group(level, LevelView.STARS_HOLDER_NAME));
        star.Transform.LocalPosition = new Vector3(1.5f, 3, 2);
        star.Transform.LocalScale = new Vector3(0.8f, 0.5f, 1);
        var view = star.AddComponent<CollectibleView>();
        view.Sprite = sprite;
        view.CollectibleType = CollectibleItem.CollectibleTypes.Bomb;
        view.CollectibleParams = parameters;

        var item = Assert.Single(m_manager.BuildLevelsData()[0].Collectibles);

        Assert.Equal(new Vector2(1.5f, 3), item.Position);
        // Size is a single number taken from the x scale, so the y scale of 0.5 has no effect.
        Assert.Equal(0.8f, item.Size);
        Assert.Same(sprite, item.Sprite);
        Assert.Equal(CollectibleItem.CollectibleTypes.Bomb, item.CollectibleType);
        Assert.Equal(parameters, item.CollectibleParams);
        Assert.NotSame(parameters, item.CollectibleParams); // copied: the record owns its lists
    }

    [Fact]
    public void Obstacle_group_children_become_one_record_of_the_first_kind_found()
    {
        var level = AddLevel("L");
        // Carries both an obstacle and an enemy component. The obstacle wins, so this object must
        // not appear among the enemies.
        AddObsticle(level, "Both").AddComponent<EnemyView>();
        // A child with none of the known components is passed over without a record or an
        // exception.
        new SceneObject(m_scene, "Nothing", Group(level, LevelView.OBSTICLES_HOLDER_NAME));
        var area = new SceneObject(m_scene, "Area", Group(level, LevelView.OBSTICLES_HOLDER_NAME));
        area.Transform.LocalPosition = new Vector3(1, 2, 0);
        var areaView = area.AddComponent<ObsticleAreaView>();
        areaView.Amount = 4;
        // The area component takes precedence over the enemy one, so this object gives an area
        // record only. That leaves the object named "Enemy" as the single enemy expected below.
        area.AddComponent<EnemyView>();
        var enemy = new SceneObject(m_scene, "Enemy", Group(level, LevelView.OBSTICLES_HOLDER_NAME));
        enemy.Transform.LocalPosition = new Vector3(-1, 5, 0);
        enemy.AddComponent<EnemyView>().CoolDownTime = 1.5f;
        AddObsticle(level, "Second");

        var result = m_manager.BuildLevelsData()[0];

        Assert.Equal(new[] { "Both", "Second" }, result.Obsticles.Select(o => o.Name));
        var areaData = Assert.Single(result.ObsticleAreas);
        Assert.Equal((new Vector3(1, 2, 0), 4), (areaData.Position, areaData.Amount));
        // Equal contents but a different list object: the record copies the area's lists, as it
        // does for the sprites just below.
        Assert.Equal(areaView.AreaObsticleObjects, areaData.AreaObjects);
        Assert.NotSame(areaView.AreaObsticleObjects, areaData.AreaObjects);
        Assert.Equal(areaView.Sprite, areaData.Sprite);
        Assert.NotSame(areaView.Sprite, areaData.Sprite);
        // No tint was set on the area component, so white here is its default carried through.
        Assert.Equal((Color.White, Color.White), (areaData.SpriteTint1, areaData.SpriteTint2));
        var enemyData = Assert.Single(result.Enemies);
        Assert.Equal((new Vector3(-1, 5, 0), 1.5f), (enemyData.Position, enemyData.CoolDownTime));
    }

    [Fact]
    public void An_obstacle_reads_its_transform_body_and_shown_sprite()
    {
        var level = AddLevel("L");
        var shown = TestContent.MakeSprite("shown");
        var o = AddObsticle(level, "Moon", BodyType.Dynamic, shown);
        // Position, scale and rotation are set on the transform, mass and drags on the body, and
        // the rest on the view, so each expected value can be traced to the component it is read
        // from.
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        o.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        o.Transform.LocalRotation = 30;
        var body = o.GetComponent<Rigidbody2D>()!;
        body.Mass = 3;
        body.LinearDrag = 0.25f;
        body.AngularDrag = 0.75f;
        var view = o.GetComponent<ObsticleView>()!;
        // A decoy: this sprite differs from the one the obstacle was created with, and the record
        // must hold the created one, not this field's value.
        view.Sprite = TestContent.MakeSprite("authoring field");
        // Overwrites the Circle type and, further down, the planet tag given by the helper, which
        // shows that both are read from the view at build time.
        view.ObsticleType = ManagerView.ObsticleColliderType.Squere;
        view.SpreadAngle = 90;
        view.NumParticles = 20;
        view.ObsticleTag = ObsticleView.ObsticleTags.metal;

        var d = Assert.Single(m_manager.BuildLevelsData()[0].Obsticles);

        Assert.Equal(new Vector3(1, 2, 3), d.Position);
        Assert.Equal((2f, 0.5f, 30f), (d.XScale, d.YScale, d.ZRotation));
        // The two drags are packed into one vector, linear first and angular second, so 0.25 and
        // 0.75 become (0.25, 0.75).
        Assert.Equal((3f, new Vector2(0.25f, 0.75f), true), (d.Mass, d.Drags, d.Dynamic));
        Assert.Same(shown, d.Sprite);
        Assert.Equal(ManagerView.ObsticleColliderType.Squere, d.ObsticleType);
        Assert.Equal((90f, 20), (d.SpreadAngle, d.NumParticles));
        Assert.Equal(ObsticleView.ObsticleTags.metal, d.ObsticleTag);
        // Without a MoveView the move data is null; a MoveView with empty lists still gives an
        // object, so null means that the component is absent.
        Assert.Null(d.MoveData);
    }

    [Theory]
    [InlineData(BodyType.Dynamic, true)]
    [InlineData(BodyType.Kinematic, false)]
    [InlineData(BodyType.Static, false)]
    public void Only_a_dynamic_body_makes_a_dynamic_obstacle(BodyType bodyType, bool dynamic)
    {
        AddObsticle(AddLevel("L"), "O", bodyType);
        // Kinematic and static bodies both end up as false, so the record cannot tell them apart.
        Assert.Equal(dynamic, m_manager.BuildLevelsData()[0].Obsticles[0].Dynamic);
    }

    [Fact]
    public void A_move_component_gives_move_data_with_copies_of_its_lists_even_when_empty()
    {
        var move = AddObsticle(AddLevel("L"), "O").AddComponent<MoveView>();
        move.MoveSpeed = 2;
        move.ChildtOffset = new Vector3(0.5f, 0, 0);
        move.UseParent = true;

        var data = m_manager.BuildLevelsData()[0].Obsticles[0].MoveData;

        Assert.NotNull(data);
        // The lists are compared by reference first because both are empty, and an equality check
        // alone would pass even if they were shared.
        Assert.NotSame(move.Path, data.Path);
        Assert.NotSame(move.Rotation, data.Rotation);
        Assert.Empty(data.Path);
        Assert.Empty(data.Rotation);
        // SecondsPerSpin is never assigned above, so the 1 is MoveView's default; changing that
        // default breaks this line.
        Assert.Equal((2f, 1f, true, new Vector3(0.5f, 0, 0)), (data.MoveSpeed, data.SecondsPerSpin, data.UseParent, data.ChildOffset));
    }

    // What the writer puts in the authored format is what the import reads back: a field one of
    // them forgets shows here, not as a quietly wrong level in play.
    [Fact]
    public void Everything_the_writer_writes_comes_back_in_the_record()
    {
        // A new authored field needs a value in the writer calls below and a matching comparison
        // after the build; with only one of the two, a loss between writer and import goes
        // unnoticed.
        var level = AddLevel("L");
        var star = TestContent.MakeSprite("star");
        var picture = TestContent.MakeSprite("moon");
        var aux = new Template("Aux", _ => { });
        AuthoredLevelWriter.Collectible(level, "Bomb", new AuthoredPose(new Vector2(1f, 2f), 15f, new Vector2(0.7f, 0.7f)),
            CollectibleItem.CollectibleTypes.Bomb, star, [4, 5]);
        // Values that sit next to each other differ, such as drags 0.25 and 0.75 or pull 2 and 4,
        // so two swapped fields fail the comparison. Non-default looking values also keep a
        // dropped field from passing by luck.
        AuthoredLevelWriter.Obsticle(level, "Moon", new AuthoredPose(new Vector2(-1f, 8f), 30f, new Vector2(2f, 0.5f)),
            new AuthoredObsticle(picture, ManagerView.ObsticleColliderType.Squere, ObsticleView.ObsticleTags.metal, BodyType.Dynamic,
                Mass: 3f, LinearDrag: 0.25f, AngularDrag: 0.75f, CollideWithWalls: ObsticleView.CollisionType.PassThrough,
                PullRadius: 2f, PullStrenght: 4f, SpreadAngle: 90f, ZRotAngle: 10f, NumParticles: 20, Deadly: true,
                Tint: new Color(0.5f, 0.6f, 0.7f, 1f), Aux: aux,
                Move: new MoveData([new Vector2(1f, 1f)], 2f, true, [45f], 0.5f, 3f, true, new Vector3(0.1f, 0f, 0f))));
        // These arguments are positional, and several neighbours share the type Vector2, so their
        // order matters: size range, then mass range, then drags, as the comparisons on the belt
        // show.
        AuthoredLevelWriter.Area(level, "Belt", AuthoredPose.At(new Vector2(0f, 12f)), new AuthoredArea(1.5f, new Vector2(2f, 1f), 6,
            new Vector2(0.2f, 0.4f), true, new Vector2(1f, 2f), new Vector2(0.1f, 0.2f), [ManagerView.ObsticleColliderType.Circle], [picture],
            true, ObsticleView.CollisionType.Hit, Color.White, new Color(1f, 0f, 0f, 1f)));
        AuthoredLevelWriter.Enemy(level, "Ship", AuthoredPose.At(new Vector2(2f, 14f)), 1.25f);

        var record = m_manager.BuildLevelsData()[0];

        var bomb = Assert.Single(record.Collectibles);
        // The pose has the same scale of 0.7 on both axes, and it returns as the single Size.
        Assert.Equal((new Vector2(1f, 2f), 0.7f, CollectibleItem.CollectibleTypes.Bomb), (bomb.Position, bomb.Size, bomb.CollectibleType));
        Assert.Same(star, bomb.Sprite);
        Assert.Equal([4, 5], bomb.CollectibleParams!);
        var moon = Assert.Single(record.Obsticles);
        // The pose is flat, so its position comes back as a Vector3 with z at 0, and its scale is
        // split into XScale and YScale.
        Assert.Equal(("Moon", new Vector3(-1f, 8f, 0f), 30f, 2f, 0.5f), (moon.Name, moon.Position, moon.ZRotation, moon.XScale, moon.YScale));
        Assert.Equal((ManagerView.ObsticleColliderType.Squere, ObsticleView.ObsticleTags.metal, true), (moon.ObsticleType, moon.ObsticleTag, moon.Dynamic));
        Assert.Equal((3f, new Vector2(0.25f, 0.75f)), (moon.Mass, moon.Drags));
        Assert.Equal((ObsticleView.CollisionType.PassThrough, 2f, 4f), (moon.CollisionType, moon.PullRadius, moon.PullStrenght));
        Assert.Equal((90f, 10f, 20, true), (moon.SpreadAngle, moon.ZRotAngle, moon.NumParticles, moon.IsDeadly));
        Assert.Equal(new Color(0.5f, 0.6f, 0.7f, 1f), moon.SpriteTintColor);
        // Pictures and the aux template must be the very objects handed to the writer, while the
        // move lists below are compared by content.
        Assert.Same(picture, moon.Sprite);
        Assert.Same(aux, moon.AuxPrefab);
        var move = moon.MoveData!;
        Assert.Equal([new Vector2(1f, 1f)], move.Path);
        Assert.Equal([45f], move.Rotation);
        Assert.Equal((2f, true, 0.5f, 3f, true, new Vector3(0.1f, 0f, 0f)),
            (move.MoveSpeed, move.ConstantSpeed, move.RotateTime, move.SecondsPerSpin, move.UseParent, move.ChildOffset));
        var belt = Assert.Single(record.ObsticleAreas);
        Assert.Equal((new Vector3(0f, 12f, 0f), 1.5f, new Vector2(2f, 1f), 6), (belt.Position, belt.Radius, belt.RectShape, belt.Amount));
        Assert.Equal((new Vector2(0.2f, 0.4f), true, new Vector2(1f, 2f), new Vector2(0.1f, 0.2f)), (belt.Size, belt.MakeDynamic, belt.MassRange, belt.Drags));
        Assert.Equal([ManagerView.ObsticleColliderType.Circle], belt.AreaObjects);
        Assert.Equal([picture], belt.Sprite);
        Assert.Equal((true, ObsticleView.CollisionType.Hit, Color.White, new Color(1f, 0f, 0f, 1f)), (belt.Deadly, belt.CollisionType, belt.SpriteTint1, belt.SpriteTint2));
        var ship = Assert.Single(record.Enemies);
        Assert.Equal((new Vector3(2f, 14f, 0f), 1.25f), (ship.Position, ship.CoolDownTime));
    }
}

static class TransformTestExtensions
{
    /// <summary>
    /// Yields children in index order, which is what lets tests check sibling order. The walk is
    /// lazy and reads ChildCount again at each step, so adding or removing children during the loop
    /// changes what it visits.
    /// </summary>
    public static IEnumerable<Transform> Children(this Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++) yield return t.GetChild(i);
    }
}
