/*
 * Checks how an obstacle area fills itself with loose obstacles drawn at random from its model's
 * ranges. Fill clones the area template, initialises it and gathers the obstacles found beneath
 * it; the tests then look at count, spread, size, tint and mass. The scene's seed drives the
 * random choices, so a given seed repeats its layout and the spread checks give the same result on
 * each run. The last test looks at the field that level zero builds for itself.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Levels;
using Astrofall.Objects;
using static Astrofall.Game.ManagerView;

namespace Astrofall.Tests.Objects;

public sealed class ObsticleAreaViewTests
{
    /// <summary>
    /// With a radius of 0 the rectangle is used for the spread. The size, mass and tint pairs are
    /// the two ends of a range; the obstacles are collected after Init, because that is what
    /// creates them.
    /// </summary>
    private static (ObsticleAreaView Area, List<ObsticleView> Loose) Fill(ObjectsScene s, int amount, float radius = 0f,
        Vector2 rect = default, Vector2? size = null, List<ObsticleColliderType>? shapes = null, Color? tint1 = null, Color? tint2 = null)
    {
        var area = s.Scene.InstantiateKeepingWorldPose(s.Manager.AreaObsticle, s.Group).GetComponent<ObsticleAreaView>()!;
        var data = new ObsticleAreaData(new Vector3(1f, 2f, 0f), radius, rect, amount,
            shapes ?? [ObsticleColliderType.Circle, ObsticleColliderType.Sprite, ObsticleColliderType.Squere],
            size ?? new Vector2(0.3f, 0.6f), true, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f),
            [s.Sprite("asteroid_0"), s.Sprite("asteroid_1"), s.Sprite("asteroid_2")], ObsticleView.CollisionType.Die, true,
            tint1 ?? Color.White, tint2 ?? new Color(0.5f, 0.5f, 1f));
        area.Init(data);
        var loose = new List<ObsticleView>();
        area.SceneObject.GetComponentsInChildren(loose);
        return (area, loose);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void No_amount_makes_nothing_and_still_takes_the_placeholder_away(int amount)
    {
        // Zero and a negative amount take the same path: no obstacles, yet the area is still
        // placed and loses the template's own sprite renderer.
        var s = new ObjectsScene();
        var (area, loose) = Fill(s, amount, radius: 2f);
        Assert.Empty(loose);
        Assert.Null(area.GetComponent<SpriteRenderer>());
        Assert.Equal(new Vector3(1f, 2f, 0f), area.Transform.LocalPosition);
    }

    [Fact]
    public void A_square_spread_keeps_every_loose_planet_inside_it()
    {
        // A fixed seed keeps the corner check below repeatable. About a fifth of a square lies
        // outside its inscribed circle, so 60 obstacles give plenty of chances.
        var s = new ObjectsScene(seed: 11);
        var (_, loose) = Fill(s, 60, radius: 2f);

        Assert.Equal(60, loose.Count);
        Assert.All(loose, o =>
        {
            // Local positions are compared, so the area's own place at (1, 2) does not shift the
            // allowed range.
            var p = o.Transform.LocalPosition;
            Assert.InRange(p.X, -2f, 2f);
            Assert.InRange(p.Y, -2f, 2f);
            Assert.Equal("planet", o.Tag);
            Assert.False(o.IsPulling);
            Assert.False(o.ParticleSystem.ActiveSelf);
            Assert.InRange(o.Rigidbody2D.Mass, 0.5f, 1f);
            Assert.Equal((BodyType.Dynamic, ObsticleView.CollisionType.Die, true), (o.Rigidbody2D.BodyType, o.CollideWithWalls, o.IsDeadly));
        });
        Assert.Equal("CloudParticle0", loose[0].Model.Name);
        // Spread over the square, not bunched in a disc: some lie beyond the inscribed circle.
        Assert.Contains(loose, o => new Vector2(o.Transform.LocalPosition.X, o.Transform.LocalPosition.Y).Length() > 2f);
    }

    [Fact]
    public void Without_a_radius_the_rectangle_bounds_the_spread()
    {
        var s = new ObjectsScene(seed: 3);
        // The rectangle is checked as half extents: x from -2.5 to 2.5 and y from -0.5 to 0.5.
        var (_, loose) = Fill(s, 40, rect: new Vector2(2.5f, 0.5f));
        Assert.All(loose, o =>
        {
            Assert.InRange(o.Transform.LocalPosition.X, -2.5f, 2.5f);
            Assert.InRange(o.Transform.LocalPosition.Y, -0.5f, 0.5f);
        });
        // Rules out a spread that keeps x as narrow as y or bunches everything at the centre.
        Assert.Contains(loose, o => MathF.Abs(o.Transform.LocalPosition.X) > 1f);
    }

    [Fact]
    public void A_fixed_size_and_a_single_tint_give_every_loose_obstacle_the_same()
    {
        var s = new ObjectsScene();
        var tint = new Color(0.8f, 0.6f, 0.4f);
        // Equal ends collapse each range to one value. A size of 0.5 then means a circle of radius
        // 0.25, half the width.
        var (_, loose) = Fill(s, 10, radius: 1f, size: new Vector2(0.5f, 0.5f), shapes: [ObsticleColliderType.Circle], tint1: tint, tint2: tint);

        Assert.All(loose, o =>
        {
            Assert.Equal(new Vector2(0.5f, 0.5f), o.SpriteRenderer.Size);
            Assert.Equal(0.25f, Assert.IsType<CircleCollider2D>(o.Collider).Radius);
            Assert.Equal(tint, o.SpriteRenderer.Color);
        });
    }

    [Fact]
    public void The_same_seed_fills_an_area_the_same_way()
    {
        // Builds a new scene for each call, since a second fill in the same scene would carry on
        // from random numbers already used.
        static List<(Vector3, float, string)> Layout(int seed)
        {
            var (_, loose) = Fill(new ObjectsScene(seed), 8, radius: 1.5f);
            // The turn is read from the picture holder, because that is where an obstacle's
            // rotation is applied, not on its root.
            return loose.ConvertAll(o => (o.Transform.LocalPosition, o.ImageAndPhysicsHolder.Transform.LocalRotation, o.Sprite!.Name));
        }
        Assert.Equal(Layout(7), Layout(7));
        // Without this check, a layout that ignored the seed altogether would pass.
        Assert.NotEqual(Layout(7), Layout(8));
    }

    [Fact]
    public void Level_zero_fills_its_asteroid_field()
    {
        var s = new ObjectsScene();
        s.StartLevelZero();
        // InLevel counts active objects under a level holder, so nothing in the scene's own test
        // group can be mistaken for the level's area.
        var area = Assert.Single(s.InLevel<ObsticleAreaView>());
        var loose = new List<ObsticleView>();
        area.SceneObject.GetComponentsInChildren(loose);
        Assert.Equal(4, loose.Count);
        Assert.All(loose, o => Assert.StartsWith("asteroid_", o.Sprite!.Name));
    }
}
