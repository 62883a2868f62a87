/*
 * Taps the buttons of the settings screen and checks that the stored setting, the text shown and
 * the part of the game it governs all agree. The switches and volumes are rows of one theory; the
 * language has its own test, which also restarts the game to see that the choice was saved. No
 * settings are prepared, so the expected values are one press away from the defaults.
 */
using Astrofall.Engine.Content;
using Astrofall.Settings;

namespace Astrofall.Tests.Menus;

/// <summary>The settings screen: every button changes its setting at once and shows the new value.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly MenuFixture m_s = new();

    public void Dispose() => m_s.Dispose();

    private GameSettings Settings => m_s.Parts.Settings.Settings;

    /// <summary>
    /// Button, setting to read, its value after one press, then the label's path and text joined by
    /// a colon. Volumes are compared without a tolerance, so the stored value must be exactly 0.9f
    /// or 0.7f.
    /// </summary>
    public static TheoryData<string, Func<GameSettings, object>, object, string> Presses => new()
    {
        { "SoundSwitch", s => s.SoundOn, false, "SoundSwitch/Label:OFF" },
        { "SoundVolumeDown", s => s.SoundVolume, 0.9f, "SoundVolume:90%" },
        { "MusicSwitch", s => s.MusicOn, false, "MusicSwitch/Label:OFF" },
        { "MusicVolumeUp", s => s.MusicVolume, 0.7f, "MusicVolume:70%" },
        { "FullscreenSwitch", s => s.Fullscreen, true, "FullscreenSwitch/Label:ON" },
        { "ReduceMotionSwitch", s => s.ReduceMotion, true, "ReduceMotionSwitch/Label:ON" },
        { "GhostsSwitch", s => s.GhostRuns, false, "GhostsSwitch/Label:OFF" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_button_changes_its_setting_and_shows_it(string button, Func<GameSettings, object> read, object expected, string shown)
    {
        m_s.Tap("SplashScreen/SettingsButton");
        m_s.Tap("SettingsScreen/Panel/" + button);

        Assert.Equal(expected, read(Settings));
        var (label, text) = (shown.Split(':')[0], shown.Split(':')[1]);
        Assert.Equal(text, m_s.TextOf("SettingsScreen/Panel/" + label));
        // Checked for every row, not just FullscreenSwitch: the screen must agree with the setting
        // whichever button was pressed.
        Assert.Equal(Settings.Fullscreen, m_s.Scene.Screen.Fullscreen);
    }

    [Fact]
    public void The_language_buttons_go_round_the_languages_and_every_menu_text_follows_at_once()
    {
        m_s.Tap("SplashScreen/SettingsButton");
        m_s.Tap("SettingsScreen/Panel/LanguageNext");

        Assert.Equal("fr", Settings.Language);
        Assert.Equal("fr", m_s.Parts.Hud.Localization.CurrentLanguage);
        Assert.Equal("Français", m_s.TextOf("SettingsScreen/Panel/Language"));
        Assert.Equal("RÉGLAGES", m_s.TextOf("SettingsScreen/Panel/Title/Text"));
        Assert.Equal("OUI", m_s.TextOf("SettingsScreen/Panel/SoundSwitch/Label"));
        Assert.Equal("JOUER", m_s.TextOf("SplashScreen/PlayButton/Label"));
        Assert.True(m_s.Find<Astrofall.Game.ToastView>("Toast").IsShowing);

        // A restart takes the saved language without announcing it.
        m_s.Launch();
        Assert.Equal("fr", m_s.Parts.Hud.Localization.CurrentLanguage);
        Assert.False(m_s.Find<Astrofall.Game.ToastView>("Toast").IsShowing);
        m_s.Tap("SplashScreen/SettingsButton");

        m_s.Tap("SettingsScreen/Panel/LanguagePrevious");
        // The press before this one goes from fr back to the first language; this one goes round
        // the end to the last code.
        m_s.Tap("SettingsScreen/Panel/LanguagePrevious");
        Assert.Equal(GameLanguage.Codes[^1], Settings.Language);
    }
}
