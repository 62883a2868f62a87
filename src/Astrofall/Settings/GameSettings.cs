using System.Globalization;
using Astrofall.Engine.Content;
using Astrofall.Engine.Storage;

namespace Astrofall.Settings;

/// <summary>
/// The player's settings, kept between runs in <c>settings.json</c> beside the progress, through
/// the same store: each change is saved at once (temporary file, flush, rename), and a file that
/// cannot be read is set aside with a warning and the defaults are used. Values out of range in a
/// hand-edited file are brought back into range. <see cref="Changed"/> tells whoever applies them.
/// </summary>
public sealed class GameSettings
{
    public const string FILE_NAME = "settings.json";
    /// <summary>Volume buttons move by this much.</summary>
    public const float VOLUME_STEP = 0.1f;

    private const string SOUND_ON = "SoundOn", SOUND_VOLUME = "SoundVolume", MUSIC_ON = "MusicOn", MUSIC_VOLUME = "MusicVolume";
    private const string LANGUAGE = "Language", FULLSCREEN = "Fullscreen", REDUCE_MOTION = "ReduceMotion", GHOST_RUNS = "GhostRuns";
    private const int DEFAULT_SOUND_PERCENT = 100, DEFAULT_MUSIC_PERCENT = 60;

    private readonly ProgressStore m_store;
    private bool m_soundOn, m_musicOn, m_fullscreen, m_reduceMotion, m_ghostRuns;
    private int m_soundPercent, m_musicPercent;
    private string m_language;

    /// <summary>Reads the settings from <paramref name="store"/>; <paramref name="defaultLanguage"/>
    /// is used until the player picks one (an unknown code means English).</summary>
    public GameSettings(ProgressStore store, string defaultLanguage = "en")
    {
        m_store = store;
        m_soundOn = store.Get(SOUND_ON, 1) != 0;
        m_soundPercent = Math.Clamp(store.Get(SOUND_VOLUME, DEFAULT_SOUND_PERCENT), 0, 100);
        m_musicOn = store.Get(MUSIC_ON, 1) != 0;
        m_musicPercent = Math.Clamp(store.Get(MUSIC_VOLUME, DEFAULT_MUSIC_PERCENT), 0, 100);
        m_fullscreen = store.Get(FULLSCREEN) != 0;
        m_reduceMotion = store.Get(REDUCE_MOTION) != 0;
        m_ghostRuns = store.Get(GHOST_RUNS, 1) != 0;
        m_language = SavedLanguage(store) ?? (Known(defaultLanguage) ? defaultLanguage : "en");
    }

    /// <summary>Settings that read and write no file: tests and runs that must leave the player's data alone.</summary>
    public static GameSettings InMemory() => new(ProgressStore.InMemory(FILE_NAME));

    /// <summary>The system's language when the game speaks it, else English.</summary>
    public static string SystemLanguage()
    {
        string code = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return Known(code) ? code : "en";
    }

    /// <summary>Raised after any value changed (and was saved).</summary>
    public event Action? Changed;

    public ProgressStore Store => m_store;

    /// <summary>Sound effects on or off.</summary>
    public bool SoundOn { get => m_soundOn; set => Set(ref m_soundOn, value, SOUND_ON); }

    /// <summary>Sound effects volume, 0 to 1.</summary>
    public float SoundVolume { get => m_soundPercent / 100f; set => SetPercent(ref m_soundPercent, value, SOUND_VOLUME); }

    public bool MusicOn { get => m_musicOn; set => Set(ref m_musicOn, value, MUSIC_ON); }

    /// <summary>Music volume, 0 to 1.</summary>
    public float MusicVolume { get => m_musicPercent / 100f; set => SetPercent(ref m_musicPercent, value, MUSIC_VOLUME); }

    /// <summary>One of <see cref="GameLanguage.Codes"/>; an unknown code is ignored.</summary>
    public string Language
    {
        get => m_language;
        set
        {
            int index = IndexOf(value);
            if (index < 0 || value == m_language) return;
            m_language = value;
            m_store.SetText(LANGUAGE, value);
            Saved();
        }
    }

    public bool Fullscreen { get => m_fullscreen; set => Set(ref m_fullscreen, value, FULLSCREEN); }

    /// <summary>No screen shake and gentler flashes.</summary>
    public bool ReduceMotion { get => m_reduceMotion; set => Set(ref m_reduceMotion, value, REDUCE_MOTION); }

    /// <summary>Whether the best earlier run is shown as a ghost.</summary>
    public bool GhostRuns { get => m_ghostRuns; set => Set(ref m_ghostRuns, value, GHOST_RUNS); }

    private void Set(ref bool field, bool value, string key)
    {
        if (field == value) return;
        field = value;
        m_store.Set(key, value ? 1 : 0);
        Saved();
    }

    private void SetPercent(ref int field, float value, string key)
    {
        int percent = Math.Clamp((int)MathF.Round(value * 100f), 0, 100);
        if (field == percent) return;
        field = percent;
        m_store.Set(key, percent);
        Saved();
    }

    // A failed write is logged by the store; the values still hold for the rest of this run.
    private void Saved()
    {
        m_store.Save();
        Changed?.Invoke();
    }

    private static bool Known(string code) => IndexOf(code) >= 0;

    // Kept as the language's code. Files of earlier versions kept its place in the list of that
    // time (en, fr, it, de, es), which is read as that language still.
    private static string? SavedLanguage(ProgressStore store)
    {
        if (store.GetText(LANGUAGE) is { } code) return Known(code) ? code : null;
        int index = store.Get(LANGUAGE, -1);
        return index >= 0 && index < EARLIER_LANGUAGE_ORDER.Length ? EARLIER_LANGUAGE_ORDER[index] : null;
    }

    private static readonly string[] EARLIER_LANGUAGE_ORDER = ["en", "fr", "it", "de", "es"];

    private static int IndexOf(string code)
    {
        var languages = GameLanguage.Codes;
        for (int i = 0; i < languages.Count; i++)
            if (languages[i] == code) return i;
        return -1;
    }
}
