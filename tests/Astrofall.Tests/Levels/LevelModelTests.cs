/*
 * Checks the plain level data types directly, with no level file or loader involved: star counting
 * and empty lists in Level, the constructors of ObsticleData and ObsticleAreaData, enum values and
 * names, and the defaults of RampAsset. The constructor tests pass long positional argument lists
 * and read the fields back, so a change in parameter order has to be followed in the calls here.
 * Sprites and templates come from TestContent.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;

namespace Astrofall.Tests.Levels;

public class LevelModelTests
{
    /// <summary>
    /// Each row holds the stars per chain, the number of separately placed stars, and the expected
    /// total. In the last row 10 + 12 + 8 gives 30, and the 7 placed stars leave it there.
    /// </summary>
    public static TheoryData<int[], int, int> StarTotals => new()
    {
        { new int[0], 0, 0 },
        { new[] { 0 }, 0, 0 },
        { new[] { 0, 5 }, 0, 5 },
        { new[] { 10, 12, 8 }, 0, 30 },
        { new[] { 10, 12, 8 }, 7, 30 }, // placed stars and bombs never count
    };

    [Theory]
    [MemberData(nameof(StarTotals))]
    public void Star_total_sums_the_chains_only(int[] chainStars, int placed, int expected)
    {
        var level = new Level();
        // The two-point curve only satisfies the constructor; the total has to come from n,
        // whatever the curve's length.
        foreach (int n in chainStars) level.Splines.Add(new StarChain(new CurvePath(Vector2.Zero, [Vector2.Zero, Vector2.One]), n));
        for (int i = 0; i < placed; i++)
            level.Collectibles.Add(new CollectibleItem(Vector2.Zero, 1, TestContent.MakeSprite("s"), CollectibleItem.CollectibleTypes.Star, null));
        Assert.Equal(expected, level.GetTotalStars());
    }

    /// <summary>
    /// The lists must exist from construction, because callers such as the test above add to them
    /// without creating them first.
    /// </summary>
    [Fact]
    public void A_level_starts_with_four_empty_lists()
    {
        var level = new Level();
        Assert.Empty(level.Collectibles);
        Assert.Empty(level.Obsticles);
        Assert.Empty(level.Enemies);
        Assert.Empty(level.ObsticleAreas);
        Assert.Equal(0, level.GetTotalStars());
    }

    [Fact]
    public void Obstacle_constructor_puts_each_argument_in_its_field()
    {
        var sprite = TestContent.MakeSprite("moon");
        var aux = TestContent.EmptyTemplate("aux");
        var move = new MoveData(new List<Vector2>(), 2, false, new List<float>(), 0, 3, true, Vector3.One);
        var tint = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        // The numbers are all different, so two swapped float arguments would land in the wrong
        // fields and fail a check below.
        var d = new ObsticleData(new Vector3(1, 2, 3), 4, 5, 6, "rock", 7, new Vector2(8, 9),
            ManagerView.ObsticleColliderType.Sprite, 10, 11, 90, 12, 20, sprite, true, ObsticleView.CollisionType.Die,
            true, tint, ObsticleView.ObsticleTags.cat, aux, move);

        Assert.Equal(new Vector3(1, 2, 3), d.Position);
        Assert.Equal((4f, 5f, 6f), (d.XScale, d.YScale, d.ZRotation));
        Assert.Equal("rock", d.Name);
        Assert.Equal(7f, d.Mass);
        Assert.Equal(new Vector2(8, 9), d.Drags);
        Assert.Equal(ManagerView.ObsticleColliderType.Sprite, d.ObsticleType);
        Assert.Equal((10f, 11f), (d.PullRadius, d.PullStrenght));
        Assert.Equal(90f, d.SpreadAngle); // not the declared 360
        Assert.Equal(12f, d.ZRotAngle);
        Assert.Equal(20, d.NumParticles); // not the declared 50
        // Assert.Same demands the very instance passed in, here and for the template and MoveData
        // below, so a copy would fail.
        Assert.Same(sprite, d.Sprite);
        Assert.True(d.IsDeadly);
        Assert.Equal(ObsticleView.CollisionType.Die, d.CollisionType);
        Assert.True(d.Dynamic);
        Assert.Equal(tint, d.SpriteTintColor);
        Assert.Equal(ObsticleView.ObsticleTags.cat, d.ObsticleTag);
        Assert.Same(aux, d.AuxPrefab);
        Assert.Same(move, d.MoveData);
        // No argument here is meant for this field, so it stays at 0 even though a MoveData is
        // given.
        Assert.Equal(0f, d.SecondsToFullSpin);
    }

    [Fact]
    public void Area_constructor_follows_its_own_argument_order()
    {
        var shapes = new List<ManagerView.ObsticleColliderType> { ManagerView.ObsticleColliderType.Circle };
        var sprites = new List<Astrofall.Engine.Rendering.Sprite> { TestContent.MakeSprite("a") };
        var a = new ObsticleAreaData(new Vector3(1, 2, 0), 3, new Vector2(4, 5), 6, shapes, new Vector2(0.5f, 0.7f), true,
            new Vector2(8, 9), new Vector2(10, 11), sprites, ObsticleView.CollisionType.PassThrough, true, Color.Black, Color.White);

        Assert.Equal(new Vector3(1, 2, 0), a.Position);
        Assert.Equal(3f, a.Radius);
        Assert.Equal(new Vector2(4, 5), a.RectShape);
        Assert.Equal(6, a.Amount);
        // The list is held by reference, not copied, so a later change to the caller's list shows
        // in the area too.
        Assert.Same(shapes, a.AreaObjects);
        Assert.Equal(new Vector2(0.5f, 0.7f), a.Size);
        Assert.True(a.MakeDynamic);
        Assert.Equal(new Vector2(8, 9), a.MassRange);
        Assert.Equal(new Vector2(10, 11), a.Drags);
        Assert.Same(sprites, a.Sprite);
        Assert.Equal(ObsticleView.CollisionType.PassThrough, a.CollisionType);
        Assert.True(a.Deadly);
        Assert.Equal((Color.Black, Color.White), (a.SpriteTint1, a.SpriteTint2));
    }

    [Fact]
    public void Enumerations_keep_their_values_and_tag_names()
    {
        // The casts pin the numbers, so inserting or reordering members fails here even if the
        // names survive.
        Assert.Equal(new[] { 0, 1 }, new[] { (int)CollectibleItem.CollectibleTypes.Star, (int)CollectibleItem.CollectibleTypes.Bomb });
        Assert.Equal(new[] { 0, 1, 2 }, new[] { (int)ManagerView.ObsticleColliderType.Squere, (int)ManagerView.ObsticleColliderType.Circle, (int)ManagerView.ObsticleColliderType.Sprite });
        Assert.Equal(new[] { 0, 1, 2 }, new[] { (int)ObsticleView.CollisionType.Hit, (int)ObsticleView.CollisionType.Die, (int)ObsticleView.CollisionType.PassThrough });
        // GetNames lists members by value, so this fixes the order of the tags as well as their
        // exact spelling.
        Assert.Equal(new[] { "planet", "metal", "cat" }, Enum.GetNames<ObsticleView.ObsticleTags>());
    }

    [Fact]
    public void New_ramp_asset_has_its_authoring_defaults()
    {
        var ramp = new RampAsset();
        Assert.Empty(ramp.gradient.ColorKeys);
        Assert.Equal((16, false, true), (ramp.size, ramp.up, ramp.overwriteExisting));
    }
}
