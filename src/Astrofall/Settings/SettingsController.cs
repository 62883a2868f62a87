using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Game;
using Astrofall.Sound;

namespace Astrofall.Settings;

/// <summary>
/// Applies the player's settings the moment they change: the effects through the sound
/// controller (everything off goes through its mixer switch), the language of every text, and
/// full screen through the host (F11 switches it too). A language picked by the language keys is
/// kept as the setting, so it survives a restart.
/// </summary>
public sealed class SettingsController : Component
{
    /// <summary>The current scene's settings controller (see <see cref="Scene.Current"/>), if it has one.</summary>
    public static SettingsController? Instance => Scene.Current?.Services.Get<SettingsController>();

    private GameSettings m_settings = GameSettings.InMemory();
    private Localization? m_localization;
    private UIController? m_ui;
    private bool m_started;

    /// <summary>The settings the game runs with; swapping them applies the new ones at once.</summary>
    public GameSettings Settings
    {
        get => m_settings;
        set
        {
            m_settings.Changed -= Apply;
            m_settings = value;
            m_settings.Changed += Apply;
            if (m_started) Apply();
        }
    }

    /// <summary>The texts' language, which follows the setting.</summary>
    public Localization? Localization
    {
        get => m_localization;
        set
        {
            if (m_localization != null) m_localization.LanguageChanged -= LanguagePicked;
            m_localization = value;
            if (m_localization != null) m_localization.LanguageChanged += LanguagePicked;
        }
    }

    /// <summary>Names a language the settings switch to in its toast (the switch itself goes through it).</summary>
    public UIController? UI { get => m_ui; set => m_ui = value; }

    /// <summary>The settings of <paramref name="scene"/>'s controller, or defaults when the scene
    /// has none (small test scenes): for the parts that only read them (music, screen shake).</summary>
    public static GameSettings For(Scene scene) =>
        scene.Services.Get<SettingsController>() is { IsDestroyed: false } mine ? mine.m_settings : s_defaults;

    private static readonly GameSettings s_defaults = GameSettings.InMemory();

    protected override void Awake()
    {
        Scene.Services.Set(this);
        m_settings.Changed += Apply;
    }

    protected override void Start()
    {
        Apply();
        m_started = true;
    }

    protected override void OnDestroy()
    {
        m_settings.Changed -= Apply;
        Localization = null;
        Scene.Services.Remove(this);
    }

    // F11 works over the pause menu too.
    protected override bool UpdatesWhilePaused => true;

    protected override void Update()
    {
        if (Input.IsKeyPressed(Key.F11)) m_settings.Fullscreen = !m_settings.Fullscreen;
    }

    /// <summary>Puts every setting into effect (cheap, and idempotent).</summary>
    public void Apply()
    {
        var s = m_settings;
        var sounds = SoundsController.Instance;
        if (sounds != null)
        {
            sounds.ApplyEffectSettings(s.SoundOn, s.SoundVolume);
            sounds.ApplyMusicSettings(s.MusicOn, s.MusicVolume);
            sounds.DisableEnableMixer(!s.SoundOn && !s.MusicOn);
        }
        // At start the saved language is simply taken; a change later is named in the toast.
        if (m_localization != null && m_localization.CurrentLanguage != s.Language)
        {
            if (m_ui != null && m_started) m_ui.SetLanguage(s.Language);
            else m_localization.SetLanguage(s.Language);
        }
        Scene.Screen.Fullscreen = s.Fullscreen;
    }

    private void LanguagePicked()
    {
        if (m_localization != null) m_settings.Language = m_localization.CurrentLanguage;
    }
}
