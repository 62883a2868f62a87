/*
 * Covers how an obstacle is dressed from its model and how it then behaves: layers, tags, collider
 * shapes, pull field, floating, leaving the course and bump sounds. ObjectsScene.Data supplies a
 * plain model in which a test changes just what it cares about, and Obsticle clones the template
 * and calls InitMe on it. Tests of the set-up read the result straight away. Tests of behaviour
 * step the host so that real physics acts, and start level zero first when they need the astro or
 * a game in play.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Physics;
using Astrofall.Engine.Rendering;
using Astrofall.Game;
using Astrofall.Objects;
using Astrofall.Scenes;
using static Astrofall.Game.ManagerView;
using static Astrofall.Objects.ObsticleView;

namespace Astrofall.Tests.Objects;

public sealed class ObsticleViewTests
{
    /// <summary>
    /// Hit obstacles stay on the default layer, while Die and PassThrough share the layer that
    /// passes walls. The tag varies along with them but depends on the kind alone.
    /// </summary>
    [Theory]
    [InlineData(CollisionType.Hit, ObsticleTags.planet, PhysicsLayers.Default, "planet")]
    [InlineData(CollisionType.Die, ObsticleTags.metal, PhysicsLayers.PassesWalls, "metal")]
    [InlineData(CollisionType.PassThrough, ObsticleTags.cat, PhysicsLayers.PassesWalls, "cat")]
    public void The_collision_type_sets_the_layers_and_the_kind_sets_the_root_tag(CollisionType collision, ObsticleTags tag, int layer, string sceneTag)
    {
        var s = new ObjectsScene();
        var view = s.Obsticle(ObjectsScene.Data(s.Sprite("planet_moon"), collision: collision, tag: tag));

        // The layer has to reach the picture holder as well as the root, because the collider sits
        // on the holder while the body is on the root.
        Assert.Equal([layer, layer, layer], [view.SceneObject.Layer, view.TransformHolder.Layer, view.ImageAndPhysicsHolder.Layer]);
        Assert.Equal(sceneTag, view.Tag);
        // The holder's tag is the same in each row; the kind shows on the root.
        Assert.Equal("Obsticle", view.ImageAndPhysicsHolder.Tag);
        Assert.Same(view.Transform, view.ImageAndPhysicsHolder.Transform.Parent!.Parent);
    }

    [Fact]
    public void The_model_places_pictures_tints_turns_and_weighs_the_obstacle()
    {
        var s = new ObjectsScene();
        var data = ObjectsScene.Data(s.Sprite("planet_gas"), position: new Vector3(1f, 2f, 0f), xScale: 2f, yScale: 1.5f,
            rotation: 30f, mass: 3f);
        var view = s.Obsticle(data);

        Assert.Equal(new Vector3(1f, 2f, 0f), view.Transform.LocalPosition);
        // The model's 2 by 1.5 goes into the sprite's size below, so the root itself stays
        // unscaled. The z scale is masked because it is not part of the check.
        Assert.Equal(Vector3.One, view.Transform.LossyScale with { Z = 1f }); // the course's own scale
        Assert.Same(data.Sprite, view.SpriteRenderer.Sprite);
        Assert.Same(data.Sprite, view.Sprite);
        Assert.Equal(new Vector2(2f, 1.5f), view.SpriteRenderer.Size);
        Assert.Equal(data.SpriteTintColor, view.SpriteRenderer.Color);
        Assert.Equal(30f, view.ImageAndPhysicsHolder.Transform.LocalRotation);
        // The two drags come from one vector in the model, (0.5, 0.25): x is linear and y is
        // angular. The body is static because Data leaves dynamic off by default.
        Assert.Equal((3f, 0.5f, 0.25f, BodyType.Static), (view.Rigidbody2D.Mass, view.Rigidbody2D.LinearDrag, view.Rigidbody2D.AngularDrag, view.Rigidbody2D.BodyType));
    }

    [Fact]
    public void Each_collider_shape_is_sized_its_own_way()
    {
        var s = new ObjectsScene();
        // A circle's radius is half the width, whatever the height.
        var circle = s.Obsticle(ObjectsScene.Data(s.Sprite("planet_moon"), ObsticleColliderType.Circle, xScale: 3f, yScale: 1f));
        Assert.Equal(1.5f, Assert.IsType<CircleCollider2D>(circle.Collider).Radius);

        // A box comes from the texture's pixels (300 x 200), not from the drawn size.
        var box = s.Obsticle(ObjectsScene.Data(s.Sprite("planet_ringed"), ObsticleColliderType.Squere, xScale: 0.5f, yScale: 4f));
        // 300 by 200 pixels become 3 by 2 units, so 100 pixels make a unit; the 0.5 and 4 given as
        // scales play no part.
        Assert.Equal(new Vector2(3f, 2f), Assert.IsType<BoxCollider2D>(box.Collider).Size);

        // An outline follows the picture at its own size, scaled with its holder.
        var gear = s.Sprite("junk_gear");
        var outline = s.Obsticle(ObjectsScene.Data(gear, ObsticleColliderType.Sprite, xScale: 0.5f, yScale: 0.75f));
        Assert.Same(gear, Assert.IsType<PolygonCollider2D>(outline.Collider).Sprite);
        Assert.Equal(SpriteDrawMode.Simple, outline.SpriteRenderer.DrawMode);
        // Here the scale goes on the holder and not into the sprite's size, so the picture and its
        // outline stretch together.
        Assert.Equal(new Vector3(0.5f, 0.75f, 0f), outline.ImageAndPhysicsHolder.Transform.LocalScale);
        Assert.All([circle, box, outline], v => Assert.Same(v.ImageAndPhysicsHolder, v.Collider.SceneObject));

        // Once in the world, the shape on the picture holder belongs to the root's body.
        s.Host.Step();
        Assert.Same(box.Rigidbody2D, box.Collider.AttachedRigidbody);
    }

    [Theory]
    [InlineData(2.2f, 1.5f, true)]
    [InlineData(2f, 0f, false)]
    [InlineData(0f, 1f, false)]
    public void Only_a_radius_and_a_strength_together_make_a_pull_field(float radius, float strength, bool pulling)
    {
        var s = new ObjectsScene();
        var view = s.Obsticle(ObjectsScene.Data(s.Sprite("planet_moon"), pullRadius: radius, pullStrenght: strength));

        Assert.Equal(pulling, view.IsPulling);
        Assert.Equal(pulling, view.ParticleSystem.ActiveSelf);
        var emitter = view.ParticleSystem.Transform.GetChild(0).SceneObject.GetComponent<ParticleEmitter>()!;
        // The emitter exists in each case, but its settings are checked only for an obstacle that
        // pulls.
        if (!pulling) return;
        float scale = s.Manager.MainSceneScaleFactor;
        // For a radius of 2.2 this is 1.7 times the scene's scale: the ring of particles lies half
        // a unit inside the pull's edge.
        Assert.Equal((radius - 0.5f) * scale, emitter.ShapeRadius, 4);
        Assert.Equal((90f, 30f, 20f), (emitter.ShapeArc, emitter.ShapeRotation, emitter.EmissionRate));
        s.Host.StepSeconds(0.5f);
        Assert.True(emitter.ParticleCount > 0);
    }

    [Fact]
    public void A_pulling_obstacle_logs_and_draws_the_astro_only_within_its_radius()
    {
        var s = new ObjectsScene();
        s.StartLevelZero();
        var astro = s.Game.CurrAstro!;
        // Falling freely but without gravity, so only the pull moves it.
        astro.Rigidbody2D.BodyType = BodyType.Dynamic;
        astro.Rigidbody2D.GravityScale = 0f;
        var a = astro.Transform.LocalPosition;
        // Obstacles are placed in the group's coordinates, so the level's zero point is taken off
        // the astro's height to put them level with it.
        float levelY = a.Y - s.Game.CurrLevelZeroPoint;
        var near = s.Obsticle(ObjectsScene.Data(s.Sprite("planet_moon"), position: new Vector3(a.X + 1.5f, levelY, 0f),
            xScale: 0.2f, pullRadius: 2f, pullStrenght: 3f));
        near.SceneObject.Layer = 5; // out of the astro's way: only the pull acts
        // Stands 2.5 away with a radius of 2, so it must stay idle. If it pulled as well, the log
        // would hold twice the lines and the velocity would be partly cancelled.
        s.Obsticle(ObjectsScene.Data(s.Sprite("planet_moon"), position: new Vector3(a.X - 2.5f, levelY, 0f),
            xScale: 0.2f, pullRadius: 2f, pullStrenght: 3f));
        // Clearing the log here limits the count to the half second that follows: 30 frames, with
        // one either way allowed.
        s.Log.Lines.Clear();

        s.Host.StepSeconds(0.5f);

        int pulls = s.Log.Lines.FindAll(l => l == "Pulling").Count;
        Assert.InRange(pulls, 29, 31); // once a frame, by the near one only
        var v = astro.Rigidbody2D.Velocity;
        Assert.InRange(v.X, 1.3f, 1.7f); // 3 units/s² for half a second, towards the near one
    }

    [Fact]
    public void A_dynamic_obstacle_floats_where_it_is_until_pushed()
    {
        var s = new ObjectsScene();
        var view = s.Obsticle(ObjectsScene.Data(s.Sprite("junk_bolt"), ObsticleColliderType.Squere, position: new Vector3(0f, 3f, 0f), dynamic: true));
        s.Host.StepSeconds(1f);

        // The body is dynamic, yet its gravity scale is 0, which is why a second of physics leaves
        // it in place.
        Assert.Equal((BodyType.Dynamic, 0f), (view.Rigidbody2D.BodyType, view.Rigidbody2D.GravityScale));
        Assert.Equal(new Vector3(0f, 3f, 0f), view.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(CollisionType.Die, false, false)]
    [InlineData(CollisionType.PassThrough, true, true)]
    [InlineData(CollisionType.Hit, true, false)]
    public void Leaving_the_course_in_play_settles_the_obstacle_by_its_collision_type(CollisionType collision, bool alive, bool passing)
    {
        var s = new ObjectsScene();
        s.StartLevelZero();
        s.Touch();
        var camera = s.Parts.Camera.Transform.Position;
        // Starts at the camera's height and 2 to the side, so on its way out it does not touch the
        // astro and can only meet the course's edge.
        var view = s.Obsticle(ObjectsScene.Data(s.Sprite("asteroid_2"), position: new Vector3(camera.X + 2f, camera.Y - s.Game.CurrLevelZeroPoint, 0f), // clear of the astro
            xScale: 0.3f, collision: collision, dynamic: true));
        view.Transform.SetParent(s.Parts.Game.GameHolder, keepWorldPose: true);
        // At 40 units a second it is far outside the view before the second is over. The exit is
        // reported by the physics here, not by a direct call.
        view.Rigidbody2D.Velocity = new Vector2(0f, 40f); // out through the top of the view
        s.Log.Lines.Clear();

        s.Host.StepSeconds(1f);

        Assert.Equal(alive, !view.IsDestroyed);
        Assert.Equal(passing, s.Log.Lines.Contains("Passing"));
    }

    [Fact]
    public void Leaving_the_course_outside_play_changes_nothing()
    {
        var s = new ObjectsScene();
        // Die is the type that is destroyed during play, so its survival shows that the game state
        // decides.
        var view = s.Obsticle(ObjectsScene.Data(s.Sprite("asteroid_2"), xScale: 0.3f, collision: CollisionType.Die, dynamic: true));
        view.Rigidbody2D.Velocity = new Vector2(0f, 40f);
        s.Host.StepSeconds(1f);
        Assert.False(view.IsDestroyed);
    }

    [Fact]
    public void An_extra_picture_replaces_the_own_one_and_grows_with_the_width()
    {
        var s = new ObjectsScene();
        var aux = new Template("Aux", o =>
        {
            o.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0f);
            o.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        });
        var view = s.Obsticle(ObjectsScene.Data(s.Sprite("planet_ice"), xScale: 2f, aux: aux));

        Assert.False(view.SpriteRenderer.Enabled);
        var clone = Assert.Single(Children(view.SpriteRenderer.Transform));
        // Offset and scale are both multiplied by the width of 2: (0.5, 0.25) becomes (1, 0.5),
        // and (1, 2, 1) becomes (2, 4, 2).
        Assert.Equal(new Vector3(1f, 0.5f, 0f), clone.LocalPosition);
        Assert.Equal(new Vector3(2f, 4f, 2f), clone.LocalScale);
    }

    [Theory]
    [InlineData(ObsticleTags.metal, "metal")]
    [InlineData(ObsticleTags.cat, "cat")]
    [InlineData(ObsticleTags.planet, "planet")]
    public void The_astro_bumping_into_an_obstacle_sounds_by_its_kind(ObsticleTags tag, string clip)
    {
        var s = new ObjectsScene();
        s.StartLevelZero();
        s.Touch();
        var a = s.Game.CurrAstro!.Transform.LocalPosition;
        // Lies 1.2 straight below the astro with a radius of 0.5, so the astro comes down on it
        // soon after play starts.
        s.Obsticle(ObjectsScene.Data(s.Sprite("planet_moon"), position: new Vector3(a.X, a.Y - s.Game.CurrLevelZeroPoint - 1.2f, 0f), tag: tag));
        // Drops the sounds made by starting the level and touching the screen, so that just those
        // from the bump onwards are counted.
        s.Audio.Plays.Clear();

        s.Host.StepSeconds(1.5f);

        Assert.Single(s.Audio.Plays, p => p.Clip == clip); // once, however long it rests there
    }

    /// <summary>
    /// Lists direct children only, so anything nested inside the cloned picture would not disturb
    /// the check for a single clone.
    /// </summary>
    private static List<Transform> Children(Transform t)
    {
        var list = new List<Transform>();
        for (int i = 0; i < t.ChildCount; i++) list.Add(t.GetChild(i));
        return list;
    }
}
