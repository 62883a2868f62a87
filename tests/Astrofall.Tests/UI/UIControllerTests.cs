/*
 * Exercises the UI controller on a fresh test scene for each case, so no state passes from one
 * test to the next. A test calls the controller directly or presses a key, lets the headless host
 * advance time where an effect needs frames, and then reads texts, active flags and game state.
 * Times are simulated seconds, chosen to fall on either side of a fade or a delay.
 */
using System.Globalization;
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Tests.Game;
using static Astrofall.Tests.Game.TestGameScene;

namespace Astrofall.Tests.UI;

/// <summary>The HUD's texts and panels, the popup, the developer keys, on the real canvas.</summary>
public class UIControllerTests
{
    /// <summary>
    /// Eleven levels, so that the indices 0 to 10 used in these tests all exist.
    /// </summary>
    private static TestGameScene Scene() => new(TestLevels(11));

    private static TestLevel[] TestLevels(int count)
    {
        var levels = new TestLevel[count];
        for (int i = 0; i < count; i++) levels[i] = TestLevel.WithStars(30f, 3);
        return levels;
    }

    /// <summary>
    /// The size starts at 60 and grows by two thirds per combo step: 1 gives 60.66667, 3 gives 62
    /// and 60 reaches 100. From there it stays, so 75 also gives 100 while the count goes on.
    /// </summary>
    [Theory]
    [InlineData(1, "COMBO\n<size=60.66667>+1")]
    [InlineData(2, "COMBO\n<size=61.33333>+2")]
    [InlineData(3, "COMBO\n<size=62>+3")]
    [InlineData(60, "COMBO\n<size=100>+60")]
    [InlineData(75, "COMBO\n<size=100>+75")]
    public void The_combo_count_grows_until_size_100_written_the_same_in_every_culture(int counter, string expected)
    {
        // The culture is ambient state of the running thread, so it is restored even when the call
        // throws; otherwise code run later could format its numbers the French way.
        var s = Scene();
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // A decimal comma culture would write 61,33333, which no size tag reads.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            s.UI.UpdateComboText(counter);
        }
        finally { CultureInfo.CurrentCulture = culture; }

        Assert.Equal(expected, s.UI.ComboText.Value);
    }

    /// <summary>
    /// Showing the holder again must empty it, or a new combo would open with the count of the last
    /// one.
    /// </summary>
    [Fact]
    public void Showing_the_combo_after_a_combo_clears_its_text()
    {
        var s = Scene();
        s.UI.ShowHideCombo(true);
        s.UI.UpdateComboText(4);

        s.UI.ShowHideCombo(true);

        Assert.True(s.UI.ComboHolder.ActiveSelf);
        Assert.Equal("", s.UI.ComboText.Value);
        s.UI.ShowHideCombo(false);
        Assert.False(s.UI.ComboHolder.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "LEVEL: 1")]
    [InlineData(10, "LEVEL: 11")]
    public void The_level_text_counts_from_one(int level, string expected)
    {
        var s = Scene();
        s.UI.UpdateLevelIndication(level);
        Assert.Equal(expected, s.UI.LevelText.Value);
    }

    /// <summary>
    /// An index just outside either end, -1 or 11, gives an empty text instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "<size=55>Click under astro\nto place a bomb")]
    [InlineData(10, "<size=55>Will this level ever end?")]
    [InlineData(11, "")]
    [InlineData(-1, "")]
    public void Instructions_exist_for_the_eleven_levels_only(int level, string expected) =>
        Assert.Equal(expected, Scene().UI.GetInstructions(level));

    /// <summary>
    /// The second call has neither text nor delay, so it leaves the first text and its 0.5 s timer
    /// in force and replaces just the callback.
    /// </summary>
    [Fact]
    public void Instructions_keep_their_text_when_shown_without_one_and_hide_by_themselves_when_asked()
    {
        var s = Scene();
        int done = 0;
        s.UI.ShowInstructions("<size=55>Hello", 0.5f, () => done++);
        s.UI.ShowInstructions(null, 0f, () => done++);
        Assert.Equal("<size=55>Hello", s.UI.Instructions.Value);

        // 0.45 s is just short of the delay and 0.55 s just past it, which pins the hiding to the
        // first call's 0.5 s.
        s.Host.StepSeconds(0.45f);
        Assert.True(s.InstructionsHolder.ActiveSelf);
        s.Host.StepSeconds(0.1f);
        Assert.False(s.InstructionsHolder.ActiveSelf);
        Assert.Equal(1, done); // the later callback replaced the first

        // The callback is still held after the timed hide, so Reset runs it a second time.
        s.UI.Reset();
        Assert.Equal(2, done);
        Assert.False(s.UI.InGameHUD.ActiveSelf);
    }

    [Fact]
    public void The_counter_shows_the_game_total_with_a_coin_sound()
    {
        var s = Scene();
        Assert.Equal("0", s.UI.StarsCounterText.Value);
        s.Game.TotalStarsCollected = 42;

        // The argument is not added to the counter: the text comes from the game's total, 42, and
        // not from the 7 passed in. UpdateStarsCounter, by contrast, writes the number it is
        // given.
        s.UI.CoinsCollected(7);

        Assert.Equal("42", s.UI.StarsCounterText.Value);
        Assert.Equal("coins_balance", s.LastPlayed);
        s.UI.UpdateStarsCounter(5);
        Assert.Equal("5", s.UI.StarsCounterText.Value);
    }

    [Fact]
    public void A_second_bomb_score_replaces_the_first_at_once_and_each_fades_in_holds_and_goes()
    {
        var s = Scene();
        var topPanel = s.UI.GameTopPanel.Transform;

        s.UI.ShowLastBombScore("+10");
        // The newest popup is the panel's last child.
        var first = topPanel.GetChild(topPanel.ChildCount - 1).SceneObject;
        s.Host.StepSeconds(0.5f);
        s.UI.ShowLastBombScore("+20");

        Assert.True(first.IsDestroyed);
        // No frame has run since the second call, so the first popup must leave the panel
        // immediately. This also makes child 0 below certain to be the new one.
        Assert.Equal(1, topPanel.ChildCount);
        var popup = topPanel.GetChild(0).SceneObject;
        Assert.Equal(new Vector3(0f, -200f, 0f), popup.Transform.LocalPosition);
        Assert.Equal("+20", popup.GetComponent<Astrofall.Effects.ScoringTextView>()!.Text.Value);
        var group = popup.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);

        s.Host.StepSeconds(0.2f);
        Assert.Equal(1f, group.Alpha);
        s.Host.StepSeconds(1.15f); // 1.35 s: still held
        Assert.Equal(1f, group.Alpha);
        s.Host.StepSeconds(0.35f); // 1.7 s: halfway out
        Assert.InRange(group.Alpha, 0.2f, 0.8f);
        // Now at 2.05 s in total, past the end of the fade, when the popup removes its own object.
        s.Host.StepSeconds(0.35f);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void Digit_key_3_rebuilds_level_3_at_the_current_zero_point_with_a_fresh_astro()
    {
        var s = Scene();
        // The digit keys are tried with this switch on; the test sets it itself before starting a
        // level.
        s.UI.DeveloperKeys = true;
        s.StartAndSettle(1);
        var astro = s.Astro;
        float zero = s.Game.CurrLevelZeroPoint;

        // A key press takes effect in the next frame, hence the step before anything is checked.
        s.Host.PressKey(Key.D3);
        s.Host.Step();

        Assert.Equal(3, s.Game.CurrLevelIndex);
        Assert.Equal(zero, s.Game.CurrLevelZeroPoint);
        Assert.True(astro.SceneObject.IsDestroyed);
        Assert.NotSame(astro, s.Astro);
    }

    /// <summary>
    /// Each row starts in a language other than its target, so that the key must cause the change;
    /// English is therefore reached from French. The looked-up text shows that the table changed
    /// along with the language code.
    /// </summary>
    [Theory]
    [InlineData("en", Key.F, "fr", "Niveau raté")]
    [InlineData("en", Key.I, "it", "Livello fallito")]
    [InlineData("fr", Key.E, "en", "Level failed")]
    [InlineData("en", Key.D, "de", "Level nicht geschafft")]
    [InlineData("it", Key.S, "es", "Nivel fallido")]
    public void Letter_keys_switch_the_language(string before, Key key, string after, string levelFailed)
    {
        var s = Scene();
        var localization = s.UI.Localization;
        localization.SetLanguage(before);

        s.Host.PressKey(key);
        s.Host.Step();

        Assert.Equal(after, localization.CurrentLanguage);
        Assert.Equal(levelFailed, localization.Get("levelFailed"));
    }
}
