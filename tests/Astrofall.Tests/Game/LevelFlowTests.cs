/*
 * Drives the game controller through its states on a test scene: Init, the wait for the camera,
 * the wait for a touch, Active play, and then either the transition to the next level or a rebuild
 * of the failed one. Most tests build a course of levels, settle one of them, feed stars straight
 * to the controller and call LevelComplete themselves instead of letting the astro fall to the
 * line. What follows is read from the controller, the astro, the UI and the background. Times and
 * positions are worked out from the level lengths, so a change to those lengths moves many
 * expected numbers.
 */
using System.Numerics;
using Astrofall.Engine.Physics;
using Astrofall.Game;
using static Astrofall.Tests.Game.TestGameScene;

namespace Astrofall.Tests.Game;

public sealed class LevelFlowTests
{
    /// <summary>
    /// Each level is one unit longer than the one before, 30, 31, 32 and so on by default, so a
    /// position worked out from the wrong level's length does not match.
    /// </summary>
    private static TestLevel[] Course(int count, int stars = 3, float length = 30f)
    {
        var levels = new TestLevel[count];
        for (int i = 0; i < count; i++) levels[i] = TestLevel.WithStars(length + i, stars);
        return levels;
    }

    // Eaten well after the level's reset, so the first star starts a new combo.
    private static void EatStars(TestGameScene s, int count)
    {
        s.Host.StepSeconds(0.6f);
        // No frame runs between the stars, so they all fall into one combo and are worth 1, 2, 3
        // and so on.
        for (int i = 0; i < count; i++) s.Game.CollectibleTaken(i, "Star_0_" + (i + 1), Vector3.Zero);
    }

    /// <summary>
    /// The order matters: StartGame builds the level at once but leaves the game in
    /// WaitForUserEndGame, and only a camera at rest moves it on to WaitForUserStart, where a touch
    /// counts.
    /// </summary>
    [Fact]
    public void First_start_shows_the_first_level_text_waits_for_the_camera_then_waits_for_a_touch()
    {
        var s = new TestGameScene(Course(11));
        Assert.Equal(GameStates.Init, s.Game.GameState);
        Assert.Contains("Game Controller Init", s.Log.Lines);

        s.Game.StartGame(0);

        Assert.Equal(GameStates.WaitForUserEndGame, s.Game.GameState);
        Assert.Equal("<size=65>TOUCH TO OPEN UMBRELLA\nDRAG TO MOVE", s.UI.Instructions.Value);
        Assert.True(s.InstructionsHolder.ActiveSelf);
        Assert.Equal(0f, s.Game.CurrLevelZeroPoint);
        Assert.Equal(0f, s.LevelHolder.Transform.LocalPosition.Y);

        // The camera still travels up to the astro at the top of the level.
        s.Host.StepSeconds(0.3f);
        Assert.Equal(GameStates.WaitForUserEndGame, s.Game.GameState);
        Assert.False(s.Camera.m_cameraStandingStill);

        // The 10 is a limit on the wait, not a fixed delay.
        s.StepUntil(() => s.Game.GameState == GameStates.WaitForUserStart, 10f);
        Assert.True(s.Camera.m_cameraStandingStill);
        Assert.True(s.UI.InGameHUD.ActiveSelf);
        Assert.Equal("LEVEL: 1", s.UI.LevelText.Value);
        Assert.Equal(new Vector2(0f, -9.8f), s.Scene.Physics.Gravity);
        Assert.False(s.Game.LevelCompleteSuccess);
    }

    /// <summary>
    /// The cases sit on both sides of the limit. A third of 30 is 10, so 10 stars fail and 11 pass;
    /// a third of 10 is 3.33, so 4 are needed; a third of 2 is 0.67, so a single star is enough.
    /// </summary>
    [Theory]
    [InlineData(30, 10, false)]
    [InlineData(30, 11, true)]
    [InlineData(10, 3, false)]
    [InlineData(10, 4, true)]
    [InlineData(2, 0, false)]
    [InlineData(2, 1, true)]
    public void A_level_passes_with_more_than_a_third_of_its_chain_stars(int total, int eaten, bool passes)
    {
        var s = new TestGameScene(Course(11, stars: total));
        s.StartAndSettle();
        EatStars(s, eaten);

        s.Game.LevelComplete();

        // A failed level is rebuilt where the camera already rests, so it is ready at once.
        Assert.Equal(passes ? GameStates.TransitionToNextLevel : GameStates.WaitForUserStart, s.Game.GameState);
        Assert.Equal(passes ? 1 : 0, s.Game.CurrLevelIndex);
        Assert.Equal(passes ? 1 : 0, s.Played("pass_line"));
        Assert.Equal(passes ? 0 : 1, s.Played("try_again"));
        Assert.False(s.UI.ComboHolder.ActiveSelf);
    }

    [Fact]
    public void A_failed_level_is_rebuilt_at_the_same_zero_point_with_a_fresh_astro_and_the_score_kept()
    {
        var s = new TestGameScene(Course(11, stars: 30));
        s.StartAndSettle(1);
        var firstAstro = s.Astro;
        var firstHolder = s.LevelHolder;
        // Five of 30 is below the third needed, so the level fails, yet the points must outlive
        // the rebuild.
        EatStars(s, 5); // worth 1 + 2 + 3 + 4 + 5 as one combo
        Assert.Equal(15, s.Game.TotalStarsCollected);

        s.Game.LevelComplete();

        // Holder and astro are both replaced on a failure, so a reference taken before
        // LevelComplete points at a destroyed object afterwards.
        Assert.True(firstHolder.IsDestroyed);
        Assert.True(firstAstro.SceneObject.IsDestroyed);
        Assert.NotSame(firstAstro, s.Astro);
        Assert.Equal(0f, s.Game.CurrLevelZeroPoint);
        Assert.Equal(15, s.Game.TotalStarsCollected);
        // Not the first level: the failure text stays up until the next touch.
        Assert.Equal("Level failed\n<size=55>Tap to continue", s.UI.Instructions.Value);
        s.StepUntil(() => s.Game.GameState == GameStates.WaitForUserStart, 10f);
        // The counts of the level start over while the total above stays at 15.
        Assert.Equal(0, s.Game.CurrLevelStarsCollected);
        Assert.Equal(1, s.Game.CurrCombo);
    }

    [Fact]
    public void Passing_the_eleventh_level_loads_the_first_lower_by_its_length_plus_the_gap()
    {
        var s = new TestGameScene(Course(11, stars: 3));
        s.StartAndSettle(10);
        // Two of three stars is more than a third, so the level passes.
        EatStars(s, 2);

        s.Game.LevelComplete();

        Assert.Equal(0, s.Game.CurrLevelIndex);
        // The last level stood at zero; the first is 30 long and the gap is 20, so its zero point
        // lies at -50. The length that counts is that of the level being loaded, not the 40 of the
        // one just passed.
        Assert.Equal(-(30f + 20f), s.Game.CurrLevelZeroPoint);
        Assert.Equal(-50f, s.LevelHolder.Transform.LocalPosition.Y);
        Assert.True(s.Summary.SceneObject.ActiveSelf);
        Assert.Equal("Stars Collected: 2/3", s.Summary.ElevationText.Value);
        Assert.Equal("Longest Combo: 2", s.Summary.StarsText.Value);
        Assert.Equal("Combo Score: 1", s.Summary.ComboScoreText.Value);
        Assert.Equal(new Vector3(0f, -13.75f, 0f), s.Background.TransitionBG.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, -60f, 0f), s.Background.StartBG.Transform.LocalPosition);
        Assert.Equal(new Vector2(5.7f, 42.5f), s.Background.StartBG.Size);
        Assert.Equal("ramp0", s.Background.StartBG.Sprite!.Name);
    }

    /// <summary>
    /// Recomputes the transition's clock beside the game's, step by step, and checks both the
    /// slowed counter and the exact step at which the astro is let go.
    /// </summary>
    [Fact]
    public void The_transition_eases_out_near_its_end_and_releases_the_astro_within_a_quarter_unit()
    {
        var s = new TestGameScene(Course(11, stars: 3));
        s.StartAndSettle();
        var astro = s.Astro;
        EatStars(s, 3);
        s.Game.LevelComplete();
        Assert.Equal(BodyType.Kinematic, astro.Rigidbody2D.BodyType);
        var target = s.Game.TargetPosition;
        // Level 1 is 31 long, so its zero point is -(31 + 20) = -51, and the astro is carried to
        // its top, 31 above that, at -20.
        Assert.Equal(new Vector3(0f, -51f + 31f, 0f), target);

        float dt = s.Scene.Clock.FixedDeltaTime;
        float expected = 0f;
        s.Host.FrameDelta = dt; // one physics step per frame
        while (s.Game.GameState == GameStates.TransitionToNextLevel)
        {
            float yBefore = astro.Transform.LocalPosition.Y;
            s.Host.Step();
            float counter = s.Game.TransitionTimeCounter;
            expected += dt;
            float rest = GameController.TRANSITION_TIME - expected;
            // Within the last 0.6 s part of each step is taken back. With 0.3 s left the counter
            // gains only dt * (1 - 0.3) = 0.7 dt. The floor of 0.015 caps what is taken back at
            // 0.585 dt, so the counter keeps advancing even past the full time.
            if (rest < 0.6f) expected -= dt * (0.6f - MathF.Max(0.015f, rest));
            if (s.Game.GameState == GameStates.TransitionToNextLevel)
            {
                Assert.Equal(expected, counter, 4);
                // The height is read before the step because the step judges arrival by where the
                // astro stood when it began; a height read afterwards would be one step too late.
                Assert.True(yBefore > target.Y + 0.25f);
            }
            else
            {
                Assert.True(yBefore <= target.Y + 0.25f);
            }
        }
        Assert.Equal(GameStates.WaitForUserStart, s.Game.GameState);
        // A pass carries the same astro on, unlike a failure, which makes a new one.
        Assert.Same(astro, s.Astro);
        Assert.Equal(new Vector3(0f, -51f, 0f), s.SideColliders.Transform.LocalPosition);
        // Arrived: the old ramp's copy goes, the top ramp (2 x 36 high) stands 3 x 36 - 5 above -51.
        Assert.False(s.Background.AuxStartBG.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(5.7f, 72f), s.Background.TopBG.Size);
        Assert.Equal(new Vector3(0f, 52f, 0f), s.Background.TopBG.Transform.LocalPosition);
        Assert.Equal("ramp1", s.Background.TopBG.Sprite!.Name);
        Assert.InRange(expected, 2.9f, 3.5f);
    }

    [Fact]
    public void A_transition_that_starts_within_a_quarter_unit_of_its_target_ends_at_the_first_step()
    {
        var s = new TestGameScene(Course(11, stars: 3));
        s.StartAndSettle();
        EatStars(s, 3);
        // 0.2 above the target is inside the quarter unit, so no travel is needed before the
        // release.
        s.Astro.Transform.LocalPosition = new Vector3(0f, -20f + 0.2f, 0f); // the next level's top is -51 + 31
        s.Game.LevelComplete();

        s.Host.FrameDelta = s.Scene.Clock.FixedDeltaTime;
        s.Host.Step();

        Assert.Equal(GameStates.WaitForUserStart, s.Game.GameState);
    }

    /// <summary>
    /// The turn goes the shorter way to upright: 90 drops to 89.75, while 270 is 90 the other way
    /// and rises to 270.25. Within one degree nothing is done, which keeps a nearly upright astro
    /// from being turned back and forth across zero.
    /// </summary>
    [Theory]
    [InlineData(90f, 89.75f)]
    [InlineData(270f, 270.25f)]
    [InlineData(0.9f, 0.9f)]
    [InlineData(359.1f, 359.1f)]
    [InlineData(-0.9f, -0.9f)]
    // Exactly one degree either way stays; a little beyond it is turned back.
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(1.05f, 0.8f)]
    [InlineData(-1.05f, -0.8f)]
    [InlineData(0.95f, 0.95f)]
    [InlineData(-0.95f, -0.95f)]
    [InlineData(359f, 359f)]
    [InlineData(358.95f, 359.2f)]
    public void A_tilted_astro_is_turned_back_upright_by_a_quarter_degree_a_frame(float tilt, float after)
    {
        var s = new TestGameScene(Course(11));
        s.StartAndSettle();
        s.TouchAt(0f);
        s.Host.Step();
        // The finger is lifted first because a held one sets the rotation itself and would hide
        // the slow turn back.
        s.Release();
        s.Host.Step();
        s.Astro.SetRotation(tilt);

        s.Host.Step();

        // The physics may hand the angle back in another turn of the circle.
        Assert.Equal(0f, Astrofall.Engine.Mathematics.MathUtil.DeltaAngle(after, s.Astro.Transform.LocalRotation), 3);
    }

    [Fact]
    public void The_fall_is_cut_to_twenty_units_a_second_in_play_but_not_during_a_transition()
    {
        var s = new TestGameScene(Course(11, stars: 3));
        s.StartAndSettle();
        s.TouchAt(0f);
        s.Host.Step();
        s.Release();
        s.Astro.Rigidbody2D.Velocity = new Vector2(1f, -35f);
        s.Host.Step();
        // Only the downward part is cut; the sideways 1 is left as it was.
        Assert.Equal(new Vector2(1f, -20f), s.Astro.Rigidbody2D.Velocity);

        EatStars(s, 3);
        s.Game.LevelComplete();
        // Set after LevelComplete, so the frame that follows runs wholly in the transition, where
        // the speed must stay uncut.
        s.Astro.Rigidbody2D.Velocity = new Vector2(0f, -35f);
        s.Host.Step();
        Assert.Equal(GameStates.TransitionToNextLevel, s.Game.GameState);
        Assert.Equal(-35f, s.Astro.Rigidbody2D.Velocity.Y);
    }

    [Fact]
    public void The_touch_that_starts_play_makes_the_astro_dynamic_and_steers_from_where_it_began()
    {
        var s = new TestGameScene(Course(11));
        s.StartAndSettle();
        var astro = s.Astro;
        Assert.True(s.InstructionsHolder.ActiveSelf);
        astro.CloseUmbrella(); // as an astro carried over from a passed level may be

        s.TouchAt(0.5f);
        s.Host.Step();

        Assert.Equal(GameStates.Active, s.Game.GameState);
        Assert.Equal(BodyType.Dynamic, astro.Rigidbody2D.BodyType);
        Assert.True(astro.Collider2D.Enabled);
        Assert.True(astro.UmbrellaOpen);
        Assert.False(s.InstructionsHolder.ActiveSelf);
        // The drag is measured from this point, not from the middle of the screen or from the
        // astro.
        Assert.Equal(0.5f, s.Game.StartDragX, 4);

        // A finger held 1.5 units right of where it touched steers by 1.5 every frame, moving or not.
        s.MoveTo(2f);
        for (int frame = 0; frame < 3; frame++)
        {
            // Cleared before each frame, so the 1.5 must be set anew by that frame and cannot be
            // left over or summed up.
            astro.Rigidbody2D.Velocity = Vector2.Zero;
            s.Host.Step();
            Assert.Equal(1.5f, astro.Rigidbody2D.Velocity.X, 3);
            // The tilt follows the same offset, here two degrees a unit: 1.5 gives 3.
            Assert.Equal(3f, astro.Transform.LocalRotation, 2);
        }

        s.Release(2f);
        s.Host.Step();
        Assert.False(astro.UmbrellaOpen);
    }

    [Fact]
    public void The_summary_is_hidden_when_play_starts_but_the_instructions_only_if_shown()
    {
        var s = new TestGameScene(Course(11));
        s.StartAndSettle(2); // not the first level: no instructions shown
        // A hide would call the instructions' done callback.
        int hides = 0;
        // Counting this callback shows whether a hide was asked for at all; the holder's state
        // alone would look the same either way.
        s.UI.ShowInstructionsDone = () => hides++;
        s.Summary.Init("2/3", "2", "1", 1); // as the level before left it

        s.TouchAt(0f);
        s.Host.Step();

        Assert.Equal(0, hides);
        Assert.False(s.Summary.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Goes through the states in order, lifting the finger between touches so that each one is a
    /// new press. The umbrella, the body type and the drag flag show whether a touch was taken.
    /// </summary>
    [Fact]
    public void Touches_outside_play_and_the_wait_for_it_change_nothing()
    {
        var s = new TestGameScene(Course(11, stars: 3));
        s.TouchAt(0f); // Init: nothing is loaded yet
        s.Host.Step();
        Assert.Equal(GameStates.Init, s.Game.GameState);
        s.Release();
        s.Host.Step();

        s.Game.StartGame(0);
        var astro = s.Astro;
        // Closed by hand, so that a touch wrongly taken would show as an open umbrella.
        astro.CloseUmbrella();
        s.TouchAt(0f); // waiting for the camera
        s.Host.Step();
        Assert.Equal(GameStates.WaitForUserEndGame, s.Game.GameState);
        Assert.False(astro.UmbrellaOpen);
        Assert.Equal(BodyType.Kinematic, astro.Rigidbody2D.BodyType);
        Assert.False(s.Game.IsDragging);
        s.Release();
        s.Host.Step();

        s.StepUntil(() => s.Game.GameState == GameStates.WaitForUserStart, 10f);
        s.TouchAt(0f);
        s.Host.Step();
        EatStars(s, 3);
        s.Game.LevelComplete();
        Assert.Equal(GameStates.TransitionToNextLevel, s.Game.GameState);
        // The release is checked against whatever the umbrella was at this moment, so the test
        // does not depend on how a level's end leaves it.
        bool open = astro.UmbrellaOpen;
        s.Release();
        s.Host.Step(); // a release during the transition does not close the umbrella
        Assert.Equal(open, astro.UmbrellaOpen);
        s.TouchAt(0f);
        s.Host.Step();
        Assert.Equal(GameStates.TransitionToNextLevel, s.Game.GameState);
        Assert.False(s.Game.IsDragging);
    }

    [Fact]
    public void A_finger_still_down_when_a_level_ends_does_not_steer_the_next_level()
    {
        var s = new TestGameScene(Course(11, stars: 3));
        s.StartAndSettle();
        s.TouchAt(0f);
        s.Host.Step();
        s.Game.CurrAstro!.Transform.LocalPosition = new Vector3(0f, 30f, 0f);
        // No star was eaten, so this fails the level and a new astro is built.
        s.Game.LevelComplete(); // failed: rebuilt with the finger still down
        s.StepUntil(() => s.Game.GameState == GameStates.WaitForUserStart, 10f);
        // Had the old drag lived on, this offset of 3 would give the new astro a sideways speed.
        s.MoveTo(3f);
        s.Host.Step();
        Assert.Equal(Vector2.Zero, s.Astro.Rigidbody2D.Velocity);
        Assert.False(s.Game.IsDragging);
    }

    // The course is every level loaded: it wraps after the last of them, however many.
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(11, 10)]
    [InlineData(12, 11)]
    public void The_course_wraps_after_the_last_loaded_level(int loaded, int last)
    {
        var s = new TestGameScene(Course(loaded, stars: 3));
        Assert.DoesNotContain(s.Log.Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
        // Starts on the last index loaded, so one pass must lead back to index 0, even for a
        // course of a single level.
        s.StartAndSettle(last);
        EatStars(s, 3);

        s.Game.LevelComplete();

        Assert.Equal(0, s.Game.CurrLevelIndex);
        Assert.Same(ModelManager.Instance.Levels[0], s.Game.CurrLevel);
    }

    /// <summary>
    /// With three levels the valid indices are 0 to 2, so 3 is the first one past the end. -2 is
    /// ignored too, whereas -1 has a meaning of its own and reloads the current level.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(-2)]
    public void A_jump_to_a_level_that_was_not_loaded_is_ignored(int index)
    {
        var s = new TestGameScene(Course(3));
        s.StartAndSettle(1);
        var holder = s.LevelHolder;

        s.Game.StartGame(index);

        Assert.Equal(1, s.Game.CurrLevelIndex);
        // The same holder shows that nothing was rebuilt; the index alone could not tell a reload
        // from a jump ignored.
        Assert.Same(holder, s.LevelHolder);
        Assert.Equal(GameStates.WaitForUserStart, s.Game.GameState);
    }

    [Fact]
    public void The_start_button_reloads_the_current_level()
    {
        var s = new TestGameScene(Course(3));
        s.StartAndSettle(2);
        var holder = s.LevelHolder;

        // -1 stands for the current level, so the index stays at 2 while the holder is replaced.
        s.Game.StartGame(-1);

        Assert.Equal(2, s.Game.CurrLevelIndex);
        Assert.True(holder.IsDestroyed);
    }
}
