/*
 * Plays the real scene on a headless host with keys, pad and pointer, and checks the umbrella, the
 * steering offset and the astro's sideways speed. Each test goes through ToFirstLevel to a level
 * that waits for its first input, then sets what is held and steps frames, because the game reacts
 * to held input only as frames run. Holds stay down until they are released, so a test can overlap
 * them or carry one over into a new level. The last test steers by a small chase loop in place of
 * a fixed script.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Objects;

namespace Astrofall.Tests.Menus;

/// <summary>Playing without the mouse: the keys and the pad hold the umbrella and steer with a
/// drag's speed rule, and they mix with a finger in one run.</summary>
public sealed class KeyboardPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no key, level or saved
    /// progress carries over from one to the next.
    /// </summary>
    private readonly MenuFixture m_s = new();

    public void Dispose() => m_s.Dispose();

    private GameController Game => m_s.Game;

    /// <summary>
    /// Leaves nothing held: WaitForLevel asserts WaitForUserStart, so the next input a test gives
    /// is the one that starts play.
    /// </summary>
    private void ToFirstLevel()
    {
        m_s.Tap("SplashScreen/PlayButton");
        m_s.WaitForLevel();
    }

    /// <summary>
    /// The strings are matched in Hold. A name without a case there would press nothing, so add
    /// both together.
    /// </summary>
    public static TheoryData<string> Holds => new() { "Space", "Down", "PadA" };

    private void Hold(string how, bool down)
    {
        switch (how)
        {
            case "Space": if (down) m_s.Host.HoldKey(Key.Space); else m_s.Host.ReleaseKey(Key.Space); break;
            case "Down": if (down) m_s.Host.HoldKey(Key.Down); else m_s.Host.ReleaseKey(Key.Down); break;
            case "PadA": m_s.Host.SetPadButton(PadButton.A, down); break;
        }
    }

    [Theory]
    [MemberData(nameof(Holds))]
    public void Holding_starts_play_with_the_umbrella_open_and_letting_go_closes_it(string how)
    {
        ToFirstLevel();
        Hold(how, true);
        m_s.Host.Step();
        Assert.Equal(GameStates.Active, Game.GameState);
        Assert.True(Game.CurrAstro!.UmbrellaOpen);

        m_s.Host.Step(20);
        Assert.True(Game.CurrAstro!.UmbrellaOpen);
        Hold(how, false);
        m_s.Host.Step();
        Assert.False(Game.CurrAstro!.UmbrellaOpen);

        // The first hold also started the level; this one shows that a press during play opens the
        // umbrella as well.
        Hold(how, true);
        m_s.Host.Step();
        Assert.True(Game.CurrAstro!.UmbrellaOpen);
    }

    [Fact]
    public void Steering_keys_move_a_finger_that_glides_out_and_back_and_the_astro_takes_its_speed()
    {
        ToFirstLevel();
        m_s.Host.HoldKey(Key.Right);
        m_s.Host.Step();
        Assert.Equal(GameStates.Active, Game.GameState); // a steering key alone holds the umbrella too
        Assert.True(Game.CurrAstro!.UmbrellaOpen);

        m_s.Host.StepSeconds(0.5f);
        // Compared without a tolerance: after half a second the glide must have landed on the
        // limit itself, not merely come near it.
        Assert.Equal(GameController.KEY_STEER_OFFSET, Game.KeyOffset);
        // As for a finger held that far to the right: the offset is the sideways speed.
        Assert.Equal(GameController.KEY_STEER_OFFSET, Game.CurrAstro!.Rigidbody2D.Velocity.X, 2);

        // Space goes down before the steering keys are let go, so the umbrella has a hold of its
        // own when the offset returns to zero. The same half second now has to cover twice the
        // way, from the full offset on the right to the full offset on the left.
        m_s.Host.ReleaseKey(Key.Right);
        m_s.Host.HoldKey(Key.Space);
        m_s.Host.HoldKey(Key.Left);
        m_s.Host.StepSeconds(0.5f);
        Assert.Equal(-GameController.KEY_STEER_OFFSET, Game.KeyOffset);
        Assert.Equal(-GameController.KEY_STEER_OFFSET, Game.CurrAstro!.Rigidbody2D.Velocity.X, 2);

        m_s.Host.ReleaseKey(Key.Left);
        m_s.Host.StepSeconds(0.5f);
        Assert.Equal(0f, Game.KeyOffset);
        Assert.True(Game.CurrAstro!.UmbrellaOpen); // Space still holds it
    }

    [Fact]
    public void The_pad_stick_steers_in_proportion_past_its_dead_zone()
    {
        ToFirstLevel();
        // A push of 0.1 lies inside the dead zone and must not even start the level.
        m_s.Host.SetPadStickX(0.1f);
        m_s.Host.Step();
        Assert.Equal(GameStates.WaitForUserStart, Game.GameState);

        m_s.Host.SetPadStickX(-0.6f);
        m_s.Host.StepSeconds(0.5f);
        Assert.Equal(GameStates.Active, Game.GameState);
        // The offset is the raw stick value times the full offset, so -0.6 gives 60% of it to the
        // left. It is not rescaled from the edge of the dead zone, which would give less.
        Assert.Equal(-0.6f * GameController.KEY_STEER_OFFSET, Game.KeyOffset, 4);
    }

    [Fact]
    public void A_finger_and_the_keys_mix_in_one_run()
    {
        ToFirstLevel();
        m_s.Host.HoldKey(Key.Right);
        m_s.Host.StepSeconds(0.5f);

        // The finger takes over where it touches: a touch at the middle steers nowhere.
        var middle = new Vector2(m_s.Scene.Screen.Width / 2f, m_s.Scene.Screen.Height / 2f);
        // The touch takes its X from the astro's own place on the screen, so there is no sideways
        // distance to steer by; only its height comes from the middle.
        var astroX = m_s.Scene.MainCamera!.WorldToScreenPoint(Game.CurrAstro!.Transform.Position).X;
        m_s.Host.PointerDown(new Vector2(astroX, middle.Y));
        m_s.Host.Step(2);
        Assert.Equal(0f, Game.CurrAstro!.Rigidbody2D.Velocity.X, 2);

        // It lifts while the key is still held: the keys hold the umbrella and steer again.
        m_s.Host.PointerUp(new Vector2(astroX, middle.Y));
        m_s.Host.StepSeconds(0.5f);
        Assert.True(Game.CurrAstro!.UmbrellaOpen);
        Assert.Equal(GameController.KEY_STEER_OFFSET, Game.CurrAstro!.Rigidbody2D.Velocity.X, 2);

        m_s.Host.ReleaseKey(Key.Right);
        m_s.Host.Step();
        Assert.False(Game.CurrAstro!.UmbrellaOpen);
    }

    [Fact]
    public void A_key_still_held_when_a_level_starts_does_not_start_it()
    {
        ToFirstLevel();
        m_s.Host.HoldKey(Key.Space);
        m_s.Host.Step();
        // Space is still down from the level before while the new one is built, and ten more
        // frames of that hold must not count as its first input.
        Game.StartGame(-1);
        m_s.WaitForLevel();
        m_s.Host.Step(10);
        Assert.Equal(GameStates.WaitForUserStart, Game.GameState);

        m_s.Host.ReleaseKey(Key.Space);
        // This step gives the game a frame with the key up, so that the hold after it is a new
        // press.
        m_s.Host.Step();
        m_s.Host.HoldKey(Key.Space);
        m_s.Host.Step();
        Assert.Equal(GameStates.Active, Game.GameState);
    }

    [Fact]
    public void The_first_level_is_played_and_passed_with_the_keys_alone()
    {
        ToFirstLevel();
        var stars = new List<CollectibleView>();
        Game.GameHolder.SceneObject.GetComponentsInChildren(stars);
        // Keeps only the stars whose name begins with "Star_"; the chase looks at nothing else.
        stars.RemoveAll(c => c.CollectibleType != CollectibleItem.CollectibleTypes.Star || !c.SceneObject.Name.StartsWith("Star_", StringComparison.Ordinal));
        int total = Game.CurrLevel.GetTotalStars();
        var astro = Game.CurrAstro!;

        // Chase the next star below: steer for it, holding the umbrella when it is near; a star
        // that brings no headway (behind a planet) is given up for a second of closed fall.
        var skipped = new HashSet<CollectibleView>();
        // The astro falls towards smaller Y. Starting at MaxValue makes the first frame set the
        // lowest point; stuck and dropping are timers in seconds.
        float lowest = float.MaxValue, stuck = 0f, dropping = 0f, dt = m_s.Host.FrameDelta;
        // The cap of 7200 frames, two minutes at 60 a second, ends a run that gets nowhere, and
        // the assert after the loop then fails.
        for (int frame = 0; frame < 60 * 120 && Game.GameState is GameStates.WaitForUserStart or GameStates.Active; frame++)
        {
            var at = astro.Transform.Position;
            // Only a new low by more than 0.3 counts as headway: with a lowest of 10, a Y of 9.8
            // adds to the stuck time and 9.6 clears it.
            if (at.Y < lowest - 0.3f) (lowest, stuck) = (at.Y, 0f);
            else stuck += dt;
            // Picks the highest star still in play between 0.3 above the astro and 12 below it,
            // which is the one it reaches first.
            CollectibleView? next = null;
            foreach (var star in stars)
                if (!skipped.Contains(star) && star.SceneObject.ActiveInHierarchy && star.Transform.Parent != null
                    && star.Transform.Position.Y < at.Y + 0.3f && star.Transform.Position.Y > at.Y - 12f
                    && (next == null || star.Transform.Position.Y > next.Transform.Position.Y))
                    next = star;
            if (stuck > 2.5f)
            {
                if (next != null) skipped.Add(next);
                (stuck, dropping) = (0f, 1f);
            }
            // While this timer is above zero there is no chase: below stays at MaxValue, the three
            // tests under it fail and every key is let go.
            dropping -= dt;
            bool chase = dropping <= 0f && next != null;
            float below = chase ? at.Y - next!.Transform.Position.Y : float.MaxValue;
            float dx = chase ? next!.Transform.Position.X - at.X : 0f;
            // Frame 0 holds Space whatever is near, since the level waits for an input. Later, a
            // star 5 below and 1 to the right holds Right alone, which opens the umbrella too.
            // Within 0.2 to either side no steering key is held.
            Set(Key.Space, below < 3.5f || frame == 0);
            Set(Key.Right, below < 8f && dx > 0.2f);
            Set(Key.Left, below < 8f && dx < -0.2f);
            m_s.Host.Step();
        }

        Assert.True(Game.LevelCompleteSuccess, $"ate {astro.StarsEaten} of {total}");
        // Level indexes count from zero, so passing level 0 leaves both the current and the
        // reached level at 1.
        Assert.Equal(1, Game.CurrLevelIndex);
        Assert.Equal(1, Game.Progress!.LevelReached);
    }

    /// <summary>
    /// Called each frame with the state wanted, so it repeats holds and releases that already
    /// stand.
    /// </summary>
    private void Set(Key key, bool down)
    {
        if (down) m_s.Host.HoldKey(key);
        else m_s.Host.ReleaseKey(key);
    }
}
