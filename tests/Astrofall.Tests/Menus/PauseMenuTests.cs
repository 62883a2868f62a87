/*
 * Pauses a running level in every listed way and checks that the scene stands still and that each
 * way out leads where it should. Pausing is a flag on the scene beside the game's state: GameState
 * stays Active under the pause menu. PlayFirstLevel leaves a finger down, so a test that needs a
 * fresh tap or a closed umbrella has to lift it first. Key presses go through Press, which runs a
 * frame, while changes to the screen or the pointer take effect on the next Step.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Game;

namespace Astrofall.Tests.Menus;

/// <summary>Pausing a level of the real scene: every way in, the picture standing still, and the
/// pause menu's four ways out.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly MenuFixture m_s = new();

    public void Dispose() => m_s.Dispose();

    /// <summary>
    /// Each name needs its case in the switch of the test below; without one nothing would pause
    /// and the asserts would fail.
    /// </summary>
    public static TheoryData<string> WaysToPause => new() { "Escape", "P", "Start", "FocusLost", "Minimized", "PauseButton" };

    [Theory]
    [MemberData(nameof(WaysToPause))]
    public void Each_way_in_pauses_play_under_the_pause_menu(string how)
    {
        m_s.PlayFirstLevel();
        m_s.Host.Step(20);
        var screen = m_s.Scene.Screen;
        switch (how)
        {
            case "Escape": m_s.Host.PressKey(Key.Escape); break;
            case "P": m_s.Host.PressKey(Key.P); break;
            case "Start": m_s.Host.SetPadButton(PadButton.Start, true); break;
            case "FocusLost": screen.Focused = false; break;
            case "Minimized": screen.Minimized = true; break;
            case "PauseButton":
                // The finger that started the level is still down. It is lifted and a frame is
                // run, so that the tap on the button is a press of its own.
                m_s.Host.PointerUp(Vector2.Zero);
                m_s.Host.Step();
                m_s.Tap("GameScreen/TopFrame/PauseButton");
                break;
        }
        m_s.Host.Step();

        Assert.True(m_s.Scene.Paused);
        Assert.True(m_s.Shown("PauseMenu"));
        // The level is not left or ended by a pause, so the game's own state must not change.
        Assert.Equal(GameStates.Active, m_s.Game.GameState);
    }

    [Fact]
    public void While_paused_the_level_stands_still_and_Escape_goes_on_exactly_from_there()
    {
        m_s.PlayFirstLevel();
        m_s.Host.Step(40);
        var astro = m_s.Game.CurrAstro!;
        // The tuple holds copies of the values and compares them one by one, so a single Equal
        // covers position, rotation, speed, camera and clock, with no tolerance.
        var camera = m_s.Parts.Camera.Transform;
        (Vector3, float, Vector2, Vector3, float) Picture() =>
            (astro.Transform.Position, astro.Transform.LocalRotation, astro.Rigidbody2D.Velocity, camera.Position, m_s.Scene.Clock.Time);

        m_s.Press(Key.Escape);
        var paused = Picture();
        // The host runs five seconds of frames here, yet the scene's clock must not move either.
        m_s.Host.StepSeconds(5f);
        Assert.Equal(paused, Picture());

        m_s.Press(Key.Escape);
        Assert.False(m_s.Scene.Paused);
        Assert.False(m_s.Shown("PauseMenu"));
        Assert.Equal(GameStates.Active, m_s.Game.GameState);
        m_s.Host.Step(2);
        Assert.NotEqual(paused.Item1, astro.Transform.Position);
        // The frame that resumed stood still too; the two after it moved the game on by two frames.
        Assert.Equal(paused.Item5 + 2f * m_s.Host.FrameDelta, m_s.Scene.Clock.Time, 4);
    }

    [Fact]
    public void A_finger_lifted_during_the_pause_closes_the_umbrella_on_resume_not_before()
    {
        m_s.PlayFirstLevel();
        m_s.Host.Step(10);
        var astro = m_s.Game.CurrAstro!;
        Assert.True(astro.UmbrellaOpen);

        m_s.Press(Key.Escape);
        // The lift comes while play stands still, so the umbrella keeps the state it had until the
        // game runs again.
        m_s.Host.PointerUp(Vector2.Zero);
        m_s.Host.Step();
        Assert.True(astro.UmbrellaOpen);

        // Resuming by a tap is the harder case: the tap is a pointer press too, and it must not be
        // taken for a finger that holds the umbrella.
        m_s.Tap("PauseMenu/Panel/ResumeButton");
        Assert.False(m_s.Scene.Paused);
        Assert.False(astro.UmbrellaOpen);
    }

    [Fact]
    public void Restart_builds_the_level_again_and_plays_on()
    {
        m_s.PlayFirstLevel();
        m_s.Host.Step(60);
        // Kept from before the restart: finding this object destroyed proves that the level was
        // built anew, not just set back.
        var firstAstro = m_s.Game.CurrAstro!;
        m_s.Press(Key.Escape);

        m_s.Tap("PauseMenu/Panel/RestartButton");

        Assert.False(m_s.Scene.Paused);
        Assert.False(m_s.Shown("PauseMenu"));
        Assert.True(firstAstro.IsDestroyed);
        Assert.Equal(0, m_s.Game.CurrLevelIndex);
        // The check is inside WaitForLevel, which fails if the rebuilt level does not ask for its
        // first touch within 1200 frames.
        m_s.WaitForLevel();
    }

    [Fact]
    public void Quit_to_title_ends_the_game_and_a_new_one_starts_from_the_title()
    {
        m_s.PlayFirstLevel();
        // Long enough to eat into the first chain, which lies under the start.
        m_s.Host.StepSeconds(3f);
        // Without a star eaten in this run, the zero expected from the next run would prove
        // nothing.
        Assert.True(m_s.Game.TotalStarsCollected > 0);
        var astro = m_s.Game.CurrAstro!;
        m_s.Press(Key.Escape);

        m_s.Tap("PauseMenu/Panel/QuitToTitleButton");
        m_s.Host.StepSeconds(1f); // a camera poll still pending finds nothing to wait for

        Assert.False(m_s.Scene.Paused);
        Assert.Equal(GameStates.Init, m_s.Game.GameState);
        Assert.True(astro.IsDestroyed);
        Assert.True(m_s.Shown("SplashScreen"));
        Assert.False(m_s.Shown("GameScreen"));
        // Esc on the title asks, it does not pause.
        m_s.Press(Key.Escape);
        Assert.True(m_s.Shown("QuitConfirm"));
        // Closes the quit question again, because PlayFirstLevel taps the Play button on the
        // title.
        m_s.Press(Key.Escape);

        m_s.PlayFirstLevel();
        // A new run's score starts from nothing, not from where the last one was left.
        Assert.Equal(0, m_s.Game.TotalStarsCollected);
        Assert.Equal("0", m_s.Parts.Hud.UI.StarsCounterText.Value);
    }

    [Fact]
    public void Settings_and_F11_work_over_the_pause_and_Escape_steps_back_to_it()
    {
        m_s.PlayFirstLevel();
        m_s.Press(Key.Escape);
        m_s.Press(Key.F11);
        Assert.True(m_s.Scene.Screen.Fullscreen);
        m_s.Tap("PauseMenu/Panel/SettingsButton");
        Assert.True(m_s.Shown("SettingsScreen"));

        m_s.Tap("SettingsScreen/Panel/SoundSwitch");
        Assert.False(m_s.Parts.Settings.Settings.SoundOn);
        Assert.Equal("OFF", m_s.TextOf("SettingsScreen/Panel/SoundSwitch/Label"));

        // Escape closes only the screen on top: the first press leaves the settings with the pause
        // still on, and the second ends the pause.
        m_s.Press(Key.Escape);
        Assert.False(m_s.Shown("SettingsScreen"));
        Assert.True(m_s.Shown("PauseMenu"));
        Assert.True(m_s.Scene.Paused);
        m_s.Press(Key.Escape);
        Assert.False(m_s.Scene.Paused);
    }

    [Fact]
    public void Going_to_the_background_pauses_once_and_a_resume_there_plays_on()
    {
        m_s.PlayFirstLevel();
        // It is the loss of focus that pauses, not the lack of it: after the resume, thirty frames
        // go by with Focused still false and no new pause comes.
        m_s.Scene.Screen.Focused = false;
        m_s.Host.Step();
        Assert.True(m_s.Scene.Paused);

        m_s.Press(Key.Escape);
        m_s.Host.Step(30);
        Assert.False(m_s.Scene.Paused);

        // Back in front and away again: a new pause.
        m_s.Scene.Screen.Focused = true;
        // The game needs a frame with the focus back; otherwise the next line would change nothing
        // it could notice.
        m_s.Host.Step();
        m_s.Scene.Screen.Focused = false;
        m_s.Host.Step();
        Assert.True(m_s.Scene.Paused);
    }

    [Fact]
    public void Nothing_pauses_outside_play()
    {
        // The fixture is still on the title here, where neither a lost focus nor the P key may
        // pause.
        m_s.Scene.Screen.Focused = false;
        m_s.Host.Step(3);
        Assert.False(m_s.Scene.Paused);
        m_s.Press(Key.P);
        Assert.False(m_s.Scene.Paused);
        Assert.False(m_s.Shown("PauseMenu"));
    }
}
