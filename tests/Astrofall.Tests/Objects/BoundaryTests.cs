/*
 * Checks what happens when something leaves the course or crosses the pass line, both while a
 * level is being played and before the first touch. Each test gets a settled game from Ready, puts
 * an obstacle or shot into it, and calls the trigger handlers directly through TriggerExit or
 * TriggerEnter. No object has to fly anywhere, so the outcome depends on the game state and the
 * object's kind, not on physics timing. Where a delay matters, the host is stepped afterwards.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;
using Astrofall.Tests.Game;
using static Astrofall.Tests.Game.TestGameScene;

namespace Astrofall.Tests.Objects;

public sealed class BoundaryTests
{
    /// <summary>
    /// Without play the game is left waiting for the first touch. With play, the touch is followed
    /// by one step, because the state change is relied on only after a frame has run.
    /// </summary>
    private static TestGameScene Ready(bool play)
    {
        var s = new TestGameScene([TestLevel.WithStars(30f, 3), TestLevel.WithStars(30f, 3)]);
        s.StartAndSettle();
        if (play)
        {
            s.TouchAt(0f);
            s.Host.Step();
        }
        return s;
    }

    /// <summary>
    /// Clones the template under the current level's obstacles holder, so the obstacle belongs to
    /// the level. The place (1, 2, 0) is checked again later to show that leaving the course does
    /// not move a surviving obstacle.
    /// </summary>
    private static ObsticleView Obsticle(TestGameScene s, ObsticleView.CollisionType type)
    {
        var root = s.Scene.Instantiate(s.ObsticleTemplate, s.LevelHolder.GetComponent<LevelHolderView>()!.ObsticlesHolder);
        var view = root.GetComponent<ObsticleView>()!;
        view.InitMe(new ObsticleData(new Vector3(1f, 2f, 0f), 1f, 1f, 0f, "Rock", 1f, Vector2.Zero, ManagerView.ObsticleColliderType.Circle,
            0f, 0f, 360f, 0f, 50, MakeSprite("rock"), false, type, false, Color.White, ObsticleView.ObsticleTags.planet, null, null));
        return view;
    }

    /// <summary>
    /// Finds a shape only because Obsticle builds its views with the Circle collider type; another
    /// type would give null here.
    /// </summary>
    private static Collider ShapeOf(ObsticleView view) => view.SceneObject.GetComponentInChildren<CircleCollider2D>()!;

    [Theory]
    [InlineData(ObsticleView.CollisionType.Die, true, false)]
    [InlineData(ObsticleView.CollisionType.PassThrough, false, true)]
    [InlineData(ObsticleView.CollisionType.Hit, false, false)]
    public void An_obstacle_leaving_the_course_in_play_meets_the_fate_of_its_collision_type(ObsticleView.CollisionType type, bool destroyed, bool logged)
    {
        var s = Ready(play: true);
        var view = Obsticle(s, type);

        TriggerExit(s.Boundary, ShapeOf(view));

        Assert.Equal(destroyed, view.SceneObject.IsDestroyed);
        Assert.Equal(logged ? 1 : 0, s.Log.Lines.Count(l => l == "Passing"));
        Assert.Equal(new Vector3(1f, 2f, 0f), view.Transform.LocalPosition);
    }

    [Fact]
    public void Shots_leaving_the_course_are_destroyed_only_in_play()
    {
        var s = Ready(play: false);
        var shot = s.Scene.Instantiate(s.ProjectileTemplate).GetComponent<CircleCollider2D>()!;
        var rock = Obsticle(s, ObsticleView.CollisionType.Die);

        // The same shot leaves twice, before and after play starts, so the game state is the one
        // thing that can explain the different outcome.
        TriggerExit(s.Boundary, shot);
        TriggerExit(s.Boundary, ShapeOf(rock));
        Assert.False(shot.SceneObject.IsDestroyed);
        Assert.False(rock.SceneObject.IsDestroyed);

        s.TouchAt(0f);
        s.Host.Step();
        TriggerExit(s.Boundary, shot);
        Assert.True(shot.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_pooled_shot_leaving_the_course_goes_back_to_the_pool_and_flies_again()
    {
        var s = Ready(play: true);
        var holder = s.LevelHolder.Transform;
        // Taken from the pool rather than instantiated, which is what makes the exit return it
        // instead of destroying it.
        var shot = s.Scene.Pool.Take(s.ProjectileTemplate, holder);

        TriggerExit(s.Boundary, shot.GetComponent<CircleCollider2D>()!);

        Assert.False(shot.IsDestroyed);
        Assert.False(shot.ActiveInHierarchy);
        Assert.Equal(1, s.Scene.Pool.FreeCount(s.ProjectileTemplate));
        var again = s.Scene.Pool.Take(s.ProjectileTemplate, holder);
        // Being handed the same instance, active again, proves reuse; a fresh clone would also be
        // active but would fail here.
        Assert.Same(shot, again);
        Assert.True(again.ActiveInHierarchy);
    }

    [Fact]
    public void The_astro_crossing_the_pass_line_outside_play_ends_nothing()
    {
        var s = Ready(play: false);
        var line = s.LevelHolder.GetComponent<LevelHolderView>()!.ObsticlesHolder.Find("PassLine")!.SceneObject;

        TriggerEnter(line.GetComponent<PassLineView>()!, s.Astro.Collider2D);

        Assert.Equal(GameStates.WaitForUserStart, s.Game.GameState);
        Assert.Same(s.LevelHolder.GetComponent<LevelHolderView>()!.ObsticlesHolder, line.Transform.Parent);
        Assert.False(line.Transform.Find("Burst")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Reaching_the_pass_line_in_play_ends_the_level_and_its_burst_outlives_the_level_for_three_seconds()
    {
        var s = Ready(play: true);
        // Holder, line and world position are read before the crossing, because the crossing
        // destroys this level and moves the line to another parent.
        var holder = s.LevelHolder;
        var line = holder.GetComponent<LevelHolderView>()!.ObsticlesHolder.Find("PassLine")!.SceneObject;
        var view = line.GetComponent<PassLineView>()!;
        var world = line.Transform.Position;

        var rock = Obsticle(s, ObsticleView.CollisionType.Hit);
        TriggerEnter(view, ShapeOf(rock)); // not the astro
        Assert.Equal(GameStates.Active, s.Game.GameState);

        TriggerEnter(view, s.Astro.Collider2D);

        Assert.True(holder.IsDestroyed);
        Assert.False(line.IsDestroyed);
        Assert.Same(s.GameHolder.Transform, line.Transform.Parent);
        Assert.Equal(world, line.Transform.Position);
        Assert.False(view.SpriteRenderer.Enabled);
        Assert.True(view.ParticleSystem.ActiveSelf);
        Assert.Equal(GameStates.WaitForUserStart, s.Game.GameState); // failed, rebuilt where the camera rests
        // 2.9 s and then 0.2 s more bracket the three second delay: still there at 2.9, gone by
        // 3.1.
        s.Host.StepSeconds(2.9f);
        Assert.False(line.IsDestroyed);
        s.Host.StepSeconds(0.2f);
        Assert.True(line.IsDestroyed);
    }
}
