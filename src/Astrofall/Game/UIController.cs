using Astrofall.Endless;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Settings;

namespace Astrofall.Game;

/// <summary>
/// Owns the screen-space interface: the splash, the player-select screen and the game screen with
/// its top panel and in-game HUD. The game calls it to show texts and panels, the screens' buttons
/// call its click handlers, and every frame it reads the keys: digits jump to a level (any level
/// with the developer keys, else only one the player has reached), I / F / E / D / S switch the
/// language to Italian, French, English, German or Spanish.
/// </summary>
public sealed partial class UIController : Component
{
    public const float COLLECT_STAR_FLY_TIME = 0.24f;

    public enum ScreenMode
    {
        Splash = 0,
        Menu = 1,
        Game = 2,
    }

    private static readonly Key[] DIGIT_KEYS =
        [Key.D0, Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9];

    // D for Deutsch and S for español: letters no other control uses.

    /// <summary>The current scene's UIController (see <see cref="Scene.Current"/>): each scene has its own.</summary>
    public static UIController Instance { get => Scene.Current?.Services.Get<UIController>()!; private set => value.Scene.Services.Set(value); }

    // The digit keys 0 to 9, in that order.
    private readonly Key[] keyCodes = (Key[])DIGIT_KEYS.Clone();

    private SceneObject m_splashScreen = null!;
    private SceneObject m_playerSelectScreen = null!;
    private SceneObject m_gameScreen = null!;
    private SceneObject m_gameTopPanel = null!;
    private Localization m_localization = null!;
    private ToastView? m_toast;

    internal SceneObject SplashScreen { get => m_splashScreen; set => m_splashScreen = value; }
    internal SceneObject PlayerSelectScreen { get => m_playerSelectScreen; set => m_playerSelectScreen = value; }
    internal SceneObject GameScreen { get => m_gameScreen; set => m_gameScreen = value; }
    internal SceneObject GameTopPanel { get => m_gameTopPanel; set => m_gameTopPanel = value; }
    internal ToastView? Toast { get => m_toast; set => m_toast = value; }

    /// <summary>Digits jump to any level, locked or not (<c>--dev</c>, or a build from the repository).</summary>
    public bool DeveloperKeys { get; set; }

    /// <summary>The texts' language, switched by the language keys and <see cref="SetLanguage"/>.</summary>
    public Localization Localization
    {
        get => m_localization;
        internal set
        {
            if (m_localization != null) m_localization.LanguageChanged -= m_refreshTexts;
            m_localization = value;
            if (m_localization != null) m_localization.LanguageChanged += m_refreshTexts;
        }
    }

    public UIController() => m_refreshTexts = RefreshTexts;

    /// <summary>Switches every text to <paramref name="language"/> (the code of one of
    /// <see cref="GameLanguage.All"/>) and names the language in a short toast. The keys
    /// and the settings screen both come here.</summary>
    public bool SetLanguage(string language)
    {
        if (!m_localization.SetLanguage(language)) return false;
        m_toast?.Show(GameLanguage.Find(language)!.Name);
        return true;
    }

    protected override void Awake()
    {
        Instance = this;
        PrepareInvoke(nameof(HideInstructions));
    }

    protected override void OnDestroy()
    {
        if (m_localization != null) m_localization.LanguageChanged -= m_refreshTexts;
    }

    /// <summary>The end of start-up: the counter reads 0 and the splash is up.</summary>
    public void Init(int numLevels)
    {
        UpdateStarsCounter(0);
        m_splashScreen.SetActive(true);
        TitleShown?.Invoke();
    }

    // The language keys work over the pause menu too; the level keys wait for play to go on.
    protected override bool UpdatesWhilePaused => true;

    protected override void Update()
    {
        for (int i = 0; i < keyCodes.Length && !Scene.Paused; i++)
            if (Input.IsKeyPressed(keyCodes[i]) && MayJumpTo(i)) GameController.Instance.StartGame(i);
        var languages = GameLanguage.All;
        for (int i = 0; i < languages.Count; i++)
            if (Input.IsKeyPressed(languages[i].Key)) SetLanguage(languages[i].Code);
    }

    // A player jumps only as far as the level select would take them.
    private bool MayJumpTo(int level) =>
        DeveloperKeys || level <= (GameController.Instance.Progress?.HighestOpenLevel ?? 0);

    /// <summary>The splash's play button: straight into the game with the default astro.</summary>
    public void StartGameClicked()
    {
        m_splashScreen.SetActive(false);
        PlayerSelectedClicked(1);
    }

    /// <summary>Plays the endless course from <paramref name="startDepth"/>, on a course of its own
    /// (<paramref name="runSeed"/>; by default one drawn from the scene's random source).</summary>
    public void EndlessClicked(int? runSeed = null, int startDepth = 0)
    {
        m_splashScreen.SetActive(false);
        m_playerSelectScreen.SetActive(false);
        m_gameScreen.SetActive(true);
        m_gameTopPanel.SetActive(true);
        GameController.Instance.StartEndless(runSeed ?? Scene.Random.Range(0, int.MaxValue), startDepth);
    }

    /// <summary>Plays the course of <paramref name="day"/>: the same levels for every player that day.</summary>
    public void DailyClicked(DateOnly day, int startDepth = 0)
    {
        m_splashScreen.SetActive(false);
        m_playerSelectScreen.SetActive(false);
        m_gameScreen.SetActive(true);
        m_gameTopPanel.SetActive(true);
        GameController.Instance.StartEndless(EndlessCourse.DailySeed(day), startDepth, day);
    }

    /// <summary>A player-select card: plays with astro variant <paramref name="index"/>.</summary>
    public void PlayerSelectedClicked(int index)
    {
        ManagerView.Instance.AstroIndex = index;
        m_playerSelectScreen.SetActive(false);
        m_gameScreen.SetActive(true);
        m_gameTopPanel.SetActive(true);
        GameController.Instance.StartGame(0);
    }

    /// <summary>Plays the current level again.</summary>
    public void StartButtonClicked() => GameController.Instance.StartGame(-1);

    /// <summary>The splash's route to the player-select screen.</summary>
    public void ChoosePlayerClicked()
    {
        m_splashScreen.SetActive(false);
        m_playerSelectScreen.SetActive(true);
    }

    public void ShowHideStartButton(bool show) { }

    public void GenerateScoreStar() { }
}
