using System.Globalization;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.UI;
using Astrofall.Settings;

namespace Astrofall.Menus;

/// <summary>The settings screen: a switch and a volume for the effects and for the music, the
/// language, full screen, reduce motion and ghost runs. Every press changes the setting at once
/// (it is applied and saved by the settings themselves) and the screen shows the new value.</summary>
public sealed class SettingsMenu : Component
{
    private Localization m_localization = null!;
    private LocalizedText m_sound = null!, m_music = null!, m_fullscreen = null!, m_reduceMotion = null!, m_ghosts = null!;
    private Text m_soundVolume = null!, m_musicVolume = null!, m_language = null!;

    internal void Setup(Localization localization, LocalizedText sound, Text soundVolume, LocalizedText music, Text musicVolume,
        Text language, LocalizedText fullscreen, LocalizedText reduceMotion, LocalizedText ghosts)
    {
        m_localization = localization;
        (m_sound, m_soundVolume, m_music, m_musicVolume, m_language) = (sound, soundVolume, music, musicVolume, language);
        (m_fullscreen, m_reduceMotion, m_ghosts) = (fullscreen, reduceMotion, ghosts);
        localization.LanguageChanged += Refresh;
    }

    private GameSettings Settings => SettingsController.For(Scene);

    public void ToggleSound() => Change(s => s.SoundOn = !s.SoundOn);
    public void SoundVolumeBy(float step) => Change(s => s.SoundVolume += step);
    public void ToggleMusic() => Change(s => s.MusicOn = !s.MusicOn);
    public void MusicVolumeBy(float step) => Change(s => s.MusicVolume += step);
    public void ToggleFullscreen() => Change(s => s.Fullscreen = !s.Fullscreen);
    public void ToggleReduceMotion() => Change(s => s.ReduceMotion = !s.ReduceMotion);
    public void ToggleGhosts() => Change(s => s.GhostRuns = !s.GhostRuns);

    /// <summary>The next (or, with -1, the previous) language of the list, round and round.</summary>
    public void LanguageBy(int step)
    {
        var languages = GameLanguage.Codes;
        int at = 0;
        for (int i = 0; i < languages.Count; i++)
            if (languages[i] == Settings.Language) at = i;
        Change(s => s.Language = languages[((at + step) % languages.Count + languages.Count) % languages.Count]);
    }

    private void Change(Action<GameSettings> change)
    {
        change(Settings);
        Refresh();
    }

    /// <summary>Shows every value as the settings hold it now.</summary>
    public void Refresh()
    {
        if (m_localization == null) return;
        var s = Settings;
        SetSwitch(m_sound, s.SoundOn);
        SetSwitch(m_music, s.MusicOn);
        SetSwitch(m_fullscreen, s.Fullscreen);
        SetSwitch(m_reduceMotion, s.ReduceMotion);
        SetSwitch(m_ghosts, s.GhostRuns);
        m_soundVolume.Value = Percent(s.SoundVolume);
        m_musicVolume.Value = Percent(s.MusicVolume);
        m_language.Value = LanguageName(s.Language);
    }

    /// <summary>A language's own name for itself ("Français"), from its own translations.</summary>
    private static string LanguageName(string code) => GameLanguage.Find(code)?.Name ?? code;

    private static void SetSwitch(LocalizedText label, bool on)
    {
        string term = on ? "settingOn" : "settingOff";
        if (label.Term != term) label.Term = term;
    }

    private static string Percent(float volume) =>
        ((int)MathF.Round(volume * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    protected override void OnDestroy()
    {
        if (m_localization != null) m_localization.LanguageChanged -= Refresh;
    }
}
