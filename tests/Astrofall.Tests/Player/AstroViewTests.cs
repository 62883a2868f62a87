/*
 * Checks how the astro's umbrella, steering, face and body react to touches, bombs, shots and
 * stars. Playing gives most tests a scene in play with a closed umbrella, no gravity and a body at
 * rest, so a velocity set by a test changes only through what the test does. Contacts are raised
 * by hand with TriggerEnter and CollisionEnter on colliders found by name or type, not by flying
 * the astro into them. Gravity scale and braking ease over time, so tests step the host about half
 * a second before they compare final values.
 */
using System.Numerics;
using Astrofall.Engine.Physics;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;
using Astrofall.Player;
using Astrofall.Tests.Game;
using static Astrofall.Tests.Game.TestGameScene;

namespace Astrofall.Tests.Player;

public sealed class AstroViewTests
{
    /// <summary>
    /// Bomb and star stand on opposite sides of x 0, and the tests touch them by raising the
    /// contact directly.
    /// </summary>
    private static readonly TestPlaced Bomb = new(new Vector2(3f, 10f), CollectibleItem.CollectibleTypes.Bomb);
    private static readonly TestPlaced Star = new(new Vector2(-3f, 10f), CollectibleItem.CollectibleTypes.Star);

    /// <summary>A level in play, the finger lifted, the umbrella closed and settled.</summary>
    private static TestGameScene Playing(bool showStarsFlying = false)
    {
        // Flying is off by default, so an eaten star is scored, heard and destroyed within the
        // contact call, with no frames to wait for.
        var s = new TestGameScene([new TestLevel(30f, 0f, [new TestChain(new(0f, 0f), new(4f, 0f), 3, new(0f, 20f))], [Bomb, Star])],
            showStarsFlying: showStarsFlying);
        s.StartAndSettle();
        s.TouchAt(0f);
        s.Host.Step();
        s.Release();
        // Longer than the closing's easing, so the gravity scale has arrived at CLOSE_GRAVITY
        // before a test begins.
        s.Host.StepSeconds(0.6f);
        // Weightless, so the velocities seen are the umbrella's and the steering's alone, and the
        // astro stays in front of the camera.
        s.Scene.Physics.Gravity = Vector2.Zero;
        // Gravity goes first and the speed second: the fall during the settling has left a
        // velocity that switching gravity off does not remove.
        s.Astro.Rigidbody2D.Velocity = Vector2.Zero;
        return s;
    }

    /// <summary>
    /// Looks through the direct children of the collectibles group and throws with the name when
    /// none matches, so a misnamed star fails here and not as a null later on. It is public because
    /// the star flight tests use it too.
    /// </summary>
    public static CollectibleView Collectible(TestGameScene s, string name)
    {
        var group = s.CollectiblesGroup;
        for (int i = 0; i < group.ChildCount; i++)
            if (group.GetChild(i).Name == name) return group.GetChild(i).SceneObject.GetComponent<CollectibleView>()!;
        throw new InvalidOperationException(name);
    }

    /// <summary>
    /// Returns the first match in child order. A child without a CollectibleView gives null, which
    /// equals no type, and is passed over.
    /// </summary>
    private static CollectibleView PlacedOfType(TestGameScene s, CollectibleItem.CollectibleTypes type)
    {
        var group = s.CollectiblesGroup;
        for (int i = 0; i < group.ChildCount; i++)
        {
            var view = group.GetChild(i).SceneObject.GetComponent<CollectibleView>();
            if (view?.CollectibleType == type) return view;
        }
        throw new InvalidOperationException(type.ToString());
    }

    [Fact]
    public void Closing_eases_the_gravity_to_the_closed_scale_and_opening_an_open_umbrella_changes_nothing()
    {
        var s = Playing();
        var astro = s.Astro;
        Assert.False(astro.UmbrellaOpen);
        // Compared without a tolerance: the easing has to end on the constant itself, not just
        // near it.
        Assert.Equal(AstroView.CLOSE_GRAVITY, astro.Rigidbody2D.GravityScale);
        Assert.Equal(s.ClosedUmbrella[0], astro.UmbrellaImage.Sprite);
        Assert.False(astro.UmbrellaCollider.Enabled);

        astro.OpenUmbrella();
        Assert.True(astro.UmbrellaCollider.Enabled);
        Assert.Equal(s.OpenUmbrella[0], astro.UmbrellaImage.Sprite);
        s.Host.Step(3);
        float midway = astro.Rigidbody2D.GravityScale;
        // Three frames in, the scale must have left the closed value without having reached the
        // open one, which shows an easing and not a jump.
        Assert.InRange(midway, AstroView.OPEN_GRAVITY + 0.01f, AstroView.CLOSE_GRAVITY - 0.01f);

        astro.OpenUmbrella(); // already open: the easing goes on, not restarted
        s.Host.Step();
        Assert.True(astro.Rigidbody2D.GravityScale < midway);
        s.Host.StepSeconds(0.45f);
        Assert.Equal(AstroView.OPEN_GRAVITY, astro.Rigidbody2D.GravityScale);

        astro.CloseUmbrella();
        astro.CloseUmbrella(); // already closed: nothing
        s.Host.StepSeconds(0.5f);
        Assert.Equal(AstroView.CLOSE_GRAVITY, astro.Rigidbody2D.GravityScale);
    }

    /// <summary>
    /// With gravity off only the brake changes the fall: -10 times 0.05 leaves -0.5, while the
    /// sideways 0.5 is untouched. The check at 0.2 s catches a brake that acts at once, the one at
    /// 0.45 s a brake that is too slow.
    /// </summary>
    [Fact]
    public void Opening_brakes_an_intact_umbrella_to_five_percent_of_the_fall_within_four_tenths_of_a_second()
    {
        var s = Playing();
        var body = s.Astro.Rigidbody2D;
        body.Velocity = new Vector2(0.5f, -10f);

        s.Astro.OpenUmbrella();
        s.Host.StepSeconds(0.2f);
        Assert.InRange(body.Velocity.Y, -9.9f, -0.6f);
        s.Host.StepSeconds(0.25f);

        Assert.Equal(new Vector2(0.5f, -0.5f), body.Velocity);
    }

    [Fact]
    public void A_touch_soon_after_a_release_takes_the_gravity_on_from_where_the_closing_had_reached()
    {
        var s = Playing();
        var astro = s.Astro;
        astro.OpenUmbrella();
        s.Host.StepSeconds(0.5f);
        astro.CloseUmbrella();
        s.Host.StepSeconds(0.2f);
        float reached = astro.Rigidbody2D.GravityScale;
        // The closing has to be caught halfway; at either end of the easing the test could not
        // tell a continued scale from a restarted one.
        Assert.InRange(reached, 0.2f, 0.6f);

        astro.OpenUmbrella();
        // Read before any frame is stepped, so OpenUmbrella itself must already apply the first
        // pass of the easing.
        float firstPass = astro.Rigidbody2D.GravityScale;
        s.Host.StepSeconds(1f);

        // Started from the scale reached, not from the closed one: its first pass lies just below it.
        Assert.InRange(firstPass, reached - 0.1f, reached);
        Assert.Equal(AstroView.OPEN_GRAVITY, astro.Rigidbody2D.GravityScale);
    }

    /// <summary>
    /// Columns are the number of bombs, the open gravity scale, the share of the fall left after
    /// braking, whether the open canopy still collides, and the fastest fall steering allows. One
    /// bomb turns -10 into -3.5, two turn it into -6.5. The third row repeats the second because
    /// damage stops at state 2.
    /// </summary>
    [Theory]
    [InlineData(1, 0.4f, 0.35f, true, -2f)]
    [InlineData(2, 0.7f, 0.65f, false, -3f)]
    [InlineData(3, 0.7f, 0.65f, false, -3f)]
    public void Each_bomb_damages_the_umbrella_so_it_brakes_less(int bombs, float gravity, float kept, bool solid, float steerCap)
    {
        var s = Playing();
        var astro = s.Astro;
        for (int i = 0; i < bombs; i++) astro.AstroExploded();
        s.Host.StepSeconds(0.5f);
        // Damage alone does not touch the gravity of a closed umbrella; the weaker value shows
        // only after opening.
        Assert.Equal(AstroView.CLOSE_GRAVITY, astro.Rigidbody2D.GravityScale);
        // The state is also the index into the open and closed sprites, so it must not pass 2
        // however many bombs go off.
        int state = Math.Min(2, bombs);
        Assert.Equal(state, astro.UmbrellaState);
        Assert.Equal(s.ClosedUmbrella[state], astro.UmbrellaImage.Sprite);

        astro.Rigidbody2D.Velocity = new Vector2(0f, -10f);
        astro.OpenUmbrella();
        s.Host.StepSeconds(0.5f);

        Assert.Equal(gravity, astro.Rigidbody2D.GravityScale, 5);
        Assert.Equal(-10f * kept, astro.Rigidbody2D.Velocity.Y, 4);
        Assert.Equal(solid, astro.UmbrellaCollider.Enabled);
        Assert.Equal(s.OpenUmbrella[state], astro.UmbrellaImage.Sprite);

        // The fall is set back to -10 so that the steering cap is measured apart from the braking.
        // Dragging applies it within the call, hence no step before the check.
        astro.Rigidbody2D.Velocity = new Vector2(0f, -10f);
        astro.Dragging(0f);
        Assert.Equal(steerCap, astro.Rigidbody2D.Velocity.Y);
    }

    /// <summary>
    /// The umbrella stays drawn open after the blast but no longer carries, so UmbrellaOpen and the
    /// gravity scale disagree on purpose here. Only closing and opening again brings the open
    /// gravity back, and then at 0.4, the value for one bomb.
    /// </summary>
    [Fact]
    public void A_bomb_while_the_finger_is_down_falls_at_closed_gravity_until_a_release_and_a_new_touch()
    {
        var s = Playing();
        var astro = s.Astro;
        s.TouchAt(0f);
        s.Host.StepSeconds(0.5f);
        Assert.Equal(AstroView.OPEN_GRAVITY, astro.Rigidbody2D.GravityScale);

        TriggerEnter(astro, PlacedOfType(s, CollectibleItem.CollectibleTypes.Bomb).Collider);
        s.Host.StepSeconds(0.5f);
        Assert.True(astro.UmbrellaOpen);
        Assert.Equal(s.OpenUmbrella[1], astro.UmbrellaImage.Sprite);
        Assert.Equal(AstroView.CLOSE_GRAVITY, astro.Rigidbody2D.GravityScale);
        Assert.Equal(1, s.Played("bomb"));

        s.Game.PointerDown(); // a touch-down while drawn open does nothing
        s.Host.StepSeconds(0.2f);
        Assert.Equal(AstroView.CLOSE_GRAVITY, astro.Rigidbody2D.GravityScale);

        s.Release();
        // A frame runs between release and touch, so the umbrella closes before it is opened
        // again.
        s.Host.Step();
        s.TouchAt(0f);
        s.Host.StepSeconds(0.5f);
        Assert.Equal(0.4f, astro.Rigidbody2D.GravityScale, 5);
    }

    [Fact]
    public void Steering_cuts_a_fast_fall_at_once_leaves_a_rise_alone_and_tilts_body_hand_and_head()
    {
        var s = Playing();
        var astro = s.Astro;
        astro.Rigidbody2D.Velocity = new Vector2(0f, -10f);
        astro.Dragging(-1.5f);
        // The argument becomes the sideways speed as it is, while the fall is capped at -1 for an
        // intact umbrella.
        Assert.Equal(new Vector2(-1.5f, -1f), astro.Rigidbody2D.Velocity);
        Assert.Equal(-3f, astro.Transform.LocalRotation);
        // The hand turns by the opposite angle to the body, the head by the same one.
        Assert.Equal(3f, astro.Hand.LocalRotation);
        Assert.Equal(-3f, astro.HeadSprite.Transform.LocalRotation);

        // The cap works on falling only; a rise of 4 keeps its full speed.
        astro.Rigidbody2D.Velocity = new Vector2(0f, 4f);
        astro.Dragging(0.5f);
        Assert.Equal(new Vector2(0.5f, 4f), astro.Rigidbody2D.Velocity);
    }

    /// <summary>
    /// Both timers run from the first hit. The second comes at 0.3 s; had it restarted them, the
    /// face would last until 0.8 s and the lock until 0.95 s, and the checks at 0.55 s and 0.7 s
    /// would fail.
    /// </summary>
    [Fact]
    public void A_shot_locks_the_steering_for_0_65_s_and_shows_the_hit_face_for_0_5_s_from_the_first_hit()
    {
        var s = Playing();
        var astro = s.Astro;
        var shot = s.Scene.Instantiate(s.ProjectileTemplate).GetComponent<CircleCollider2D>()!;
        s.Host.FrameDelta = 0.05f;

        CollisionEnter(astro, shot);
        astro.Rigidbody2D.Velocity = new Vector2(4f, 3f); // the shot's push
        s.Host.StepSeconds(0.3f);
        CollisionEnter(astro, shot);
        astro.Dragging(2f);
        // While the lock holds, Dragging changes neither component, so the shot's push carries on.
        Assert.Equal(new Vector2(4f, 3f), astro.Rigidbody2D.Velocity);
        Assert.Equal(s.HitFace, astro.HeadSprite.Sprite);

        s.Host.StepSeconds(0.25f); // 0.55 s after the first hit
        Assert.Equal(s.NormalFace, astro.HeadSprite.Sprite);
        Assert.True(astro.DragDisabled);
        s.Host.StepSeconds(0.15f); // 0.7 s after the first hit
        Assert.False(astro.DragDisabled);
        astro.Dragging(2f);
        Assert.Equal(2f, astro.Rigidbody2D.Velocity.X);
        Assert.Equal(1, s.Played("astro_hit")); // the second hit falls in the sound's cool-down

        // A collision with something other than a shot must not lock the steering.
        var rock = new Engine.Core.SceneObject(s.Scene, "ImageAndPhysics") { Tag = "Obsticle" }.AddComponent<CircleCollider2D>();
        CollisionEnter(astro, rock);
        Assert.False(astro.DragDisabled);
    }

    /// <summary>
    /// The pass-line star is eaten between the two scored ones to show that it leaves no gap: the
    /// pitches go 1 and 1.25, as if it had not been there. It still plays the balance sound, hence
    /// three sounds for two scored stars.
    /// </summary>
    [Fact]
    public void Stars_are_reported_with_the_count_eaten_before_and_pass_line_stars_are_eaten_unscored()
    {
        var s = Playing();
        var astro = s.Astro;
        var passLineStar = Collectible(s, "PassLineStar_2");

        TriggerEnter(astro, Collectible(s, "Star_0_F").Collider);
        TriggerEnter(astro, passLineStar.Collider);
        TriggerEnter(astro, Collectible(s, "Star_0_1").Collider);

        Assert.Equal([1f, 1.25f], s.CollectPitches());
        Assert.Equal(2, astro.StarsEaten);
        Assert.Equal(2, s.Game.CurrLevelStarsCollected);
        Assert.Equal(3, s.Played("coins_balance"));
        Assert.Equal(s.Game.TotalStarsCollected.ToString(), s.UI.StarsCounterText.Value);
        Assert.True(passLineStar.SceneObject.IsDestroyed);
        Assert.Equal(2, s.LevelHolder.GetComponent<LevelHolderView>()!.ParticlesHolder.ChildCount);
    }

    [Fact]
    public void Contacts_count_only_in_play_and_only_with_collectibles()
    {
        // Built here because Playing would already have touched the screen, and the first contact
        // must come before play starts.
        var s = new TestGameScene([TestLevel.WithStars(30f, 3)], showStarsFlying: false);
        s.StartAndSettle();
        var astro = s.Astro;
        var star = Collectible(s, "Star_0_F");

        TriggerEnter(astro, star.Collider); // waiting for the first touch
        Assert.False(star.SceneObject.IsDestroyed);

        s.TouchAt(0f);
        s.Host.Step();
        // The tag decides whether a contact counts, even though the object still carries its
        // CollectibleView. The same star serves all three contacts, as the first two must leave it
        // whole.
        star.SceneObject.Tag = "Untagged";
        TriggerEnter(astro, star.Collider);
        Assert.False(star.SceneObject.IsDestroyed);
        Assert.Equal(0, astro.StarsEaten);

        star.SceneObject.Tag = "Collectible";
        TriggerEnter(astro, star.Collider);
        Assert.True(star.SceneObject.IsDestroyed);
        Assert.Equal(1, astro.StarsEaten);
    }

    [Fact]
    public void Resetting_the_umbrella_repairs_it_stops_the_astro_and_shows_the_normal_face()
    {
        // Every value the reset should restore is first moved away from its default, and all are
        // checked without a step, so the reset must finish within the call.
        var s = Playing();
        var astro = s.Astro;
        astro.AstroExploded();
        astro.AstroExploded();
        astro.Rigidbody2D.Velocity = new Vector2(3f, -4f);
        astro.Rigidbody2D.AngularVelocity = 20f;
        astro.HeadSprite.Sprite = s.HitFace;

        astro.ResetUmbrellaParams();

        Assert.Equal(0, astro.UmbrellaState);
        Assert.Equal(Vector2.Zero, astro.Rigidbody2D.Velocity);
        Assert.Equal(0f, astro.Rigidbody2D.AngularVelocity);
        Assert.Equal(s.NormalFace, astro.HeadSprite.Sprite);
        Assert.Equal(s.ClosedUmbrella[0], astro.UmbrellaImage.Sprite);
        Assert.False(astro.UmbrellaOpen);
    }

    [Fact]
    public void Killing_the_astro_hides_it_and_freezes_its_body()
    {
        var s = Playing();
        var astro = s.Astro;
        astro.StartDynamic();
        // StartDynamic sets this scale at once, with no easing to wait for.
        Assert.Equal(0.25f, astro.Rigidbody2D.GravityScale);

        astro.KillMe();

        Assert.False(astro.SceneObject.ActiveSelf);
        Assert.Equal(BodyType.Kinematic, astro.Rigidbody2D.BodyType);
    }
}
