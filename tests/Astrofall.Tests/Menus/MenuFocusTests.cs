/*
 * Works the title, the pig choice and the level select with keys and pad buttons, and checks which
 * button has the focus after each press. A button holds the focus from the start, but its ring is
 * hidden: the first arrow or d-pad press only shows the ring, and the next ones move it. So a walk
 * begun with the ring hidden takes one press more than the steps it makes. The tests read the
 * focus through m_s.Flow.Focus, and xUnit builds a new fixture for each test.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Tests.Menus;

/// <summary>The menus without a mouse: arrows and the d-pad move a visible focus, Enter and A press.</summary>
public sealed class MenuFocusTests : IDisposable
{
    /// <summary>
    /// LevelReached counts from 0: Level_4 is open, Level_5 is the first locked one, and Continue
    /// stands on the title as the first focus.
    /// </summary>
    private readonly MenuFixture m_s = new("{\"LevelReached\": 4, \"Level_0_Score\": 31}");

    public void Dispose() => m_s.Dispose();

    private Button? Focused => m_s.Flow.Focus.Focused;
    private Button ButtonAt(string path) => m_s.Find<Button>(path);
    /// <summary>
    /// Needs both the focus's own flag and an active FocusRing child on the button; a button
    /// without that child counts as having no ring.
    /// </summary>
    private bool RingOn(Button b) => m_s.Flow.Focus.RingShown && b.Transform.Find("FocusRing") is { } ring && ring.SceneObject.ActiveSelf;

    [Fact]
    public void The_first_arrow_shows_the_focus_the_next_ones_move_it_and_Enter_presses_it()
    {
        Assert.Same(ButtonAt("SplashScreen/ContinueButton"), Focused);
        Assert.False(m_s.Flow.Focus.RingShown);

        m_s.Press(Key.Down);
        Assert.Same(ButtonAt("SplashScreen/ContinueButton"), Focused);
        Assert.True(RingOn(Focused!));
        Assert.True(Focused!.Transform.LocalScale.X > 1f);

        // Three steps down from Continue: Play, ChoosePig, Levels.
        m_s.Press(Key.Down);
        m_s.Press(Key.Down);
        m_s.Press(Key.Down);
        Assert.Same(ButtonAt("SplashScreen/LevelsButton"), Focused);
        Assert.Equal(1f, ButtonAt("SplashScreen/ContinueButton").Transform.LocalScale.X);
        m_s.Press(Key.Up);
        Assert.Same(ButtonAt("SplashScreen/ChoosePigButton"), Focused);

        m_s.Press(Key.Enter);
        Assert.True(m_s.Shown("PlayerSelectScreen"));
        // The pig choice takes the keys now: Left and Right go across the cards.
        var first = Focused!;
        m_s.Press(Key.Right);
        Assert.NotSame(first, Focused);
        m_s.Press(Key.Enter);
        Assert.False(m_s.Shown("PlayerSelectScreen"));
        Assert.NotEqual(GameStates.Init, m_s.Game.GameState);
    }

    [Fact]
    public void The_pad_works_the_menus_and_a_pointer_press_takes_the_ring_away()
    {
        PadPress(PadButton.DpadDown);
        PadPress(PadButton.DpadDown);
        Assert.Same(ButtonAt("SplashScreen/PlayButton"), Focused);
        Assert.True(m_s.Flow.Focus.RingShown);

        m_s.Host.Tap(new Vector2(5f, 5f));
        Assert.False(m_s.Flow.Focus.RingShown);
        Assert.False(RingOn(ButtonAt("SplashScreen/PlayButton")));

        PadPress(PadButton.DpadDown); // shows the ring again where the focus was
        PadPress(PadButton.DpadDown);
        PadPress(PadButton.DpadDown);
        PadPress(PadButton.A);
        Assert.True(m_s.Shown("LevelSelect"));
        PadPress(PadButton.B);
        Assert.False(m_s.Shown("LevelSelect"));
    }

    [Fact]
    public void In_the_level_select_the_arrows_go_round_the_grid_and_a_locked_level_says_what_opens_it()
    {
        m_s.Tap("SplashScreen/LevelsButton");
        Assert.Same(ButtonAt("LevelSelect/Panel/Level_0"), Focused);

        m_s.Press(Key.Right); // shows the ring
        m_s.Press(Key.Right);
        Assert.Same(ButtonAt("LevelSelect/Panel/Level_1"), Focused);
        // The grid is three wide: Right adds 1 to the index, and Down adds 3, here from 1 to 4.
        m_s.Press(Key.Down);
        Assert.Same(ButtonAt("LevelSelect/Panel/Level_4"), Focused);
        // Level 6 and the ones after it are locked: the keys reach them, and Enter on one
        // tells what opens it instead of starting it.
        m_s.Press(Key.Right);
        Assert.Same(ButtonAt("LevelSelect/Panel/Level_5"), Focused);
        m_s.Press(Key.Enter);
        Assert.True(m_s.Shown("LevelSelect/Panel/LockedNote"));
        Assert.Equal(GameStates.Init, m_s.Game.GameState);
        m_s.Press(Key.Left);
        // Down the same column, past Level_7 and Level_10 to Back; the three Ups further on return
        // to Level_4.
        m_s.Press(Key.Down);
        m_s.Press(Key.Down);
        m_s.Press(Key.Down);
        Assert.Same(ButtonAt("LevelSelect/Panel/BackButton"), Focused);

        m_s.Press(Key.Up);
        m_s.Press(Key.Up);
        m_s.Press(Key.Up);
        Assert.Same(ButtonAt("LevelSelect/Panel/Level_4"), Focused);
        m_s.Press(Key.Enter);
        m_s.WaitForLevel();
        Assert.Equal(4, m_s.Game.CurrLevelIndex);
    }

    /// <summary>
    /// Holds the button for one frame and lets go for one. Without the release step, two presses of
    /// the same button in a row would look like one long hold.
    /// </summary>
    private void PadPress(PadButton button)
    {
        m_s.Host.SetPadButton(button, true);
        m_s.Host.Step();
        m_s.Host.SetPadButton(button, false);
        m_s.Host.Step();
    }
}
