/*
 * Exercises the enemy: sensing the astro, firing, cooling down, turning towards its target and
 * rocking its wings. Most tests use a bare ObjectsScene with a ball tagged "Ball" in place of the
 * astro and let the physics report who is inside the sensing area. The aiming test calls ShotAtPig
 * directly to get exact numbers, and the last one starts level zero so that a real astro can be
 * hit. Shots are found by their tag, not through the enemy.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Levels;
using Astrofall.Objects;

namespace Astrofall.Tests.Objects;

public sealed class EnemyViewTests
{
    private static EnemyView Enemy(ObjectsScene s, Vector2 at, float coolDown = 0.75f)
    {
        var enemy = s.Scene.InstantiateKeepingWorldPose(s.Manager.BaseEnemy, s.Group).GetComponent<EnemyView>()!;
        enemy.Init(new EnemyData(new Vector3(at, 0f), coolDown));
        return enemy;
    }

    /// <summary>
    /// Inactive objects are left out, so the count covers shots in flight and not ones that have
    /// been switched off.
    /// </summary>
    private static List<SceneObject> Shots(ObjectsScene s)
    {
        var shots = new List<SceneObject>();
        foreach (var o in s.Scene.AllObjects()) if (o.Tag == "projectile" && o.ActiveInHierarchy) shots.Add(o);
        return shots;
    }

    [Theory]
    [InlineData(0.75f, 3f, 4)]
    [InlineData(1.2f, 3f, 3)]
    public void An_astro_inside_the_area_draws_a_shot_at_once_and_one_per_cool_down(float coolDown, float seconds, int shots)
    {
        var s = new ObjectsScene();
        var enemy = Enemy(s, new Vector2(0f, 20f), coolDown);
        s.Ball(new Vector2(1f, 20f));

        s.Host.Step(3); // the sensing reports from the second physics step on
        Assert.Single(Shots(s));
        Assert.True(enemy.IsCoolingDown);

        // Three frames have already run, so they are taken off to make the whole span equal to the
        // given seconds.
        s.Host.StepSeconds(seconds - 3f / 60f);
        Assert.Equal(shots, Shots(s).Count);
    }

    [Fact]
    public void Nothing_but_the_astro_sets_it_off()
    {
        var s = new ObjectsScene();
        var enemy = Enemy(s, new Vector2(0f, 20f));
        var rock = s.Obsticle(ObjectsScene.Data(s.Sprite("asteroid_2"), position: new Vector3(1f, 20f, 0f), xScale: 0.3f, dynamic: true));
        // Carries the shots' own tag, so it tests that a projectile in the area does not set the
        // enemy off. Shots also finds it, which is why the list must hold exactly this one object.
        var stray = new SceneObject(s.Scene, "Stray") { Tag = "projectile" };
        stray.Transform.Position = new Vector3(-1f, 20f, 0f);
        stray.AddComponent<Rigidbody2D>().GravityScale = 0f;
        stray.AddComponent<CircleCollider2D>().Radius = 0.1f;
        s.Ball(new Vector2(0f, 30f)); // far away

        s.Host.StepSeconds(1f);

        Assert.False(enemy.IsCoolingDown);
        Assert.Equal([stray], Shots(s));
        Assert.False(rock.IsDestroyed);
    }

    [Theory]
    [InlineData(4f, 0f, 20f, -90f)]
    [InlineData(0f, 1f, 5f, 0f)]
    [InlineData(-2f, -2f, 14.142f, -225f)]
    public void A_shot_flies_at_five_times_the_distance_from_the_muzzle_of_the_turned_enemy(float dx, float dy, float speed, float turn)
    {
        var s = new ObjectsScene();
        var enemy = Enemy(s, new Vector2(0.5f, 10f));
        // The target is set relative to the enemy's own position, and the expected velocity is
        // five times that offset, although the shot appears at the exit point.
        var own = enemy.Transform.Position;
        enemy.ShotAtPig(new Vector2(own.X + dx, own.Y + dy));

        Assert.Equal(turn, enemy.Transform.LocalRotation, 2);
        var shot = Assert.Single(Shots(s));
        Assert.Same(enemy.Transform.Parent, shot.Transform.Parent);
        Assert.Equal(enemy.ExitPoint.Position, shot.Transform.Position);
        Assert.Equal(new Vector3(0.4f), shot.Transform.LocalScale);
        var velocity = shot.GetComponent<Rigidbody2D>()!.Velocity;
        Assert.Equal(speed, velocity.Length(), 2);
        Assert.Equal(new Vector2(dx, dy) * 5f, velocity);

        // Under the physics it keeps going straight: no gravity.
        s.Host.StepSeconds(0.1f);
        Assert.Equal(new Vector2(dx, dy) * 5f, shot.GetComponent<Rigidbody2D>()!.Velocity);
    }

    [Fact]
    public void The_wings_rock_to_35_degrees_and_back()
    {
        var s = new ObjectsScene();
        var enemy = Enemy(s, new Vector2(0f, 20f));
        var left = enemy.SceneObject.GetComponentInChildren<MirroredWing>()!.Transform;
        float highest = 0f;
        for (int i = 0; i < 90; i++)
        {
            s.Host.Step();
            // The peak is gathered over all 90 frames, because by the end the wings are already on
            // their way back.
            highest = MathF.Max(highest, enemy.Wings.Transform.LocalRotation);
            Assert.Equal(-enemy.Wings.Transform.LocalRotation, left.LocalRotation);
        }
        Assert.Equal(35f, highest, 1);
        Assert.InRange(enemy.Wings.Transform.LocalRotation, 0f, 20f); // on its way back after 1.5 s
    }

    [Fact]
    public void A_hit_by_a_shot_locks_the_astros_steering()
    {
        var s = new ObjectsScene();
        s.StartLevelZero();
        s.Touch();
        var astro = s.Game.CurrAstro!;
        var a = astro.Transform.LocalPosition;
        // Taking off the level's zero point turns the astro's height into one the test group uses.
        // The enemy ends up 1.5 to the right and 1 below, near enough to sense it.
        Enemy(s, new Vector2(a.X + 1.5f, a.Y - s.Game.CurrLevelZeroPoint - 1f));

        bool locked = false;
        // Checked after each frame for up to a second, so a lock that is released again later is
        // still noticed.
        for (int i = 0; i < 60 && !locked; i++)
        {
            s.Host.Step();
            locked = astro.DragDisabled;
        }
        Assert.True(locked);
    }
}
