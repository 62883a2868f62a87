/*
 * Builds the menu screens and connects their buttons to ScreenFlow, which decides what a press
 * leads to. BeginMenus has to run first, because the other builders pass methods of m_flow as
 * click handlers and store their finished screens in it. Each menu starts from MenuScreen, which
 * returns a hidden, dimmed screen, and is then filled using the small helpers at the end of the
 * class. Screens with changing content also get a view component, which receives the created
 * labels, buttons and images through its Setup method.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Menus;
using Astrofall.Settings;

namespace Astrofall.Scenes;

// The menus around play: the title's buttons, the pause menu, the level select, the settings and
// the quit question, each a dimmed screen with a panel, and the ring the keys move between buttons.
public sealed partial class CanvasBuilder
{
    /// <summary>
    /// Also the scale at which a button label has its full MENU_LABEL_SIZE; MenuButton sizes other
    /// labels in proportion to it.
    /// </summary>
    private const float MENU_BUTTON_SCALE = 0.9f;
    private const float MENU_LABEL_SIZE = 50f;
    // Dark enough that the labels of the screen behind a menu do not read through it.
    private static readonly Color DIM = new(0.04f, 0.02f, 0.12f, 0.9f);
    // One page of the level select: three across, four down; a longer course turns pages.
    private const int LEVEL_TILES = 12;

    /// <summary>
    /// Both stay null until BeginMenus runs, and the null! only quiets the compiler. A builder
    /// called earlier would fail when it reads a handler from m_flow.
    /// </summary>
    private ScreenFlow m_flow = null!;
    private MenuFocus m_focus = null!;

    private void BeginMenus(UIController ui, SceneObject canvasObject)
    {
        m_flow = canvasObject.AddComponent<ScreenFlow>();
        m_flow.UI = ui;
        m_focus = canvasObject.AddComponent<MenuFocus>();
        m_flow.Focus = m_focus;
        // Ties the two together by event: when the UI controller raises TitleShown, the flow
        // brings up its title menu.
        ui.TitleShown += m_flow.ShowTitle;
    }

    private void BuildMenus(Transform root)
    {
        // Order matters, as later siblings draw over earlier ones. Settings can be opened from the
        // pause menu, so it has to come after it.
        BuildPauseMenu(root);
        BuildLevelSelect(root);
        BuildSettings(root);
        BuildMissions(root);
        BuildQuitConfirm(root);
        // Created after all the menus, so the ring draws on top of whichever one is open. It
        // starts hidden and is handed to MenuFocus, along with a normal and a small sprite.
        var ring = Picture("FocusRing", root, "ui_focus_ring", Vector2.Zero);
        ring.SceneObject.SetActive(false);
        m_focus.Ring = ring.GetComponent<RectTransform>()!;
        m_focus.SetRingSprites(m_art.GetSprite("ui_focus_ring"), m_art.GetSprite("ui_focus_ring_small"));
    }

    // ---------------------------------------------------------------- title and pig choice

    private void BuildTitleMenu(Transform screen, UIController ui)
    {
        var (cont, contRect) = MenuButton("ContinueButton", screen, Vector2.Zero, "menuContinue", m_flow.ContinueClicked, primary: true);
        // The label moves up to make room for the level it continues from.
        cont.Transform.Find("Label")!.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, 18f);
        // At -34 this second line sits below the main label, which was just raised to 18; the two
        // positions belong together.
        var level = LocalLabel("Level", cont.Transform, new Vector2(0f, -34f), new Vector2(520f, 50f), m_medium, 34f, "menuContinueLevel");
        var (_, play) = MenuButton("PlayButton", screen, Vector2.Zero, "menuPlay", m_flow.PlayClicked, primary: true);
        var (_, pig) = MenuButton("ChoosePigButton", screen, Vector2.Zero, "choosePig", m_flow.OpenPigSelect);
        var (_, levels) = MenuButton("LevelsButton", screen, Vector2.Zero, "menuLevels", m_flow.OpenLevels);
        var (endlessButton, endless) = MenuButton("EndlessButton", screen, Vector2.Zero, "endless", m_flow.EndlessClicked);
        var endlessBest = LocalLabel("Best", endlessButton.Transform, new Vector2(0f, -34f), new Vector2(520f, 50f), m_medium, 34f, "levelBest");
        var (todayButton, today) = MenuButton("TodayButton", screen, Vector2.Zero, "endlessToday", m_flow.TodayClicked);
        var todayBest = LocalLabel("Best", todayButton.Transform, new Vector2(0f, -34f), new Vector2(520f, 50f), m_medium, 34f, "levelBest");
        var (_, settings) = MenuButton("SettingsButton", screen, Vector2.Zero, "menuSettings", m_flow.OpenSettings);
        // Quit shares the Back handler with the back buttons and does not end the game directly;
        // QuitGame is bound to the button of the quit question.
        var (_, quit) = MenuButton("QuitButton", screen, Vector2.Zero, "menuQuit", m_flow.Back);

        var hint = Picture("TapHint", screen, "ui_tap_hint", Vector2.Zero, 0.8f).SceneObject;
        screen.SceneObject.AddComponent<Effects.SplashController>().ClickIndication = hint;
        var title = screen.SceneObject.AddComponent<TitleMenu>();
        // All eight buttons were created at Vector2.Zero, so their places are left to TitleMenu,
        // which gets the rectangles in this order. Add a new title button to this list as well, or
        // it stays at the centre.
        title.Setup([contRect, play, pig, levels, endless, today, settings, quit], 20f, level,
            m_art.GetSprite("ui_menu_button_primary"), m_art.GetSprite("ui_menu_button"), hint.Transform);
        title.EndlessBest = endlessBest;
        title.TodayBest = todayBest;
        // Stands where Play would when not one level file could be loaded.
        var noLevels = Picture("NoLevels", screen, "ui_instructions_panel", Vector2.Zero).GetComponent<RectTransform>()!;
        LocalLabel("Text", noLevels.Transform, Vector2.Zero, noLevels.SizeDelta, m_medium, 44f, "noLevels");
        title.NoLevelsNote = noLevels;
        // The first refresh comes after the best labels and the note have been assigned, so that
        // it can reach them.
        title.Refresh(null);
        m_flow.Title = title;
    }

    private void BuildPigBack(Transform screen)
    {
        MenuButton("BackButton", screen, new Vector2(0f, -620f), "menuBack", m_flow.Back);
    }

    // ---------------------------------------------------------------- pause

    private void BuildPauseMenu(Transform root)
    {
        var screen = MenuScreen("PauseMenu", root);
        var panel = Picture("Panel", screen, "ui_summary_panel", new Vector2(0f, 0f), 0.8f).Transform;
        MenuTitle(panel, new Vector2(0f, 410f), "pauseTitle");
        // The four buttons are 170 apart: 190, 20, -150 and -320. A fifth would need a new spacing
        // or a taller panel.
        MenuButton("ResumeButton", panel, new Vector2(0f, 190f), "pauseResume", m_flow.Resume, primary: true);
        MenuButton("RestartButton", panel, new Vector2(0f, 20f), "pauseRestart", m_flow.RestartLevel);
        MenuButton("SettingsButton", panel, new Vector2(0f, -150f), "menuSettings", m_flow.OpenSettings);
        MenuButton("QuitToTitleButton", panel, new Vector2(0f, -320f), "pauseQuitToTitle", m_flow.QuitToTitle);
        m_flow.PauseMenu = screen.SceneObject;
    }

    /// <summary>The pause button in the top bar, for the mouse and a finger (keys have Esc and P).</summary>
    private void BuildPauseButton(Transform top, float y)
    {
        PictureButton("PauseButton", top, "ui_button_pause", new Vector2(20f, y), m_flow.Pause, 0.9f);
    }

    // ---------------------------------------------------------------- level select

    private void BuildLevelSelect(Transform root)
    {
        var screen = MenuScreen("LevelSelect", root);
        var panel = Picture("Panel", screen, "ui_summary_panel", new Vector2(0f, -10f)).Transform;
        MenuTitle(panel, new Vector2(0f, 470f), "levelsTitle");
        // The stars earned over the course, out of all there are.
        Picture("TotalIcon", panel, "ui_star_counter_icon", new Vector2(-125f, 345f), 0.5f);
        var total = Label("Total", panel, new Vector2(35f, 345f), new Vector2(240f, 60f), m_bold, 46f, "", HorizontalAlignment.Left);
        total.Color = GOLD;
        var open = m_art.GetSprite("ui_level_tile");
        var locked = m_art.GetSprite("ui_level_tile_locked");
        var tiles = new LevelSelectView.Tile[LEVEL_TILES];
        // Declared before the tiles because their click handlers capture it. A lambda captures the
        // variable, not its value, so presses see the view that is assigned further down, once the
        // tiles it needs exist.
        LevelSelectView view = null!;
        for (int i = 0; i < LEVEL_TILES; i++)
        {
            // A copy for the click handler: a for loop has one variable shared by all its lambdas,
            // so without the copy every tile would report 12, the value after the loop.
            int level = i;
            // The remainder picks the column and the whole division the row. Tile 4 gives column 1
            // and row 1, so (0, 60); the last, tile 11, gives (265, -300).
            var position = new Vector2((i % 3 - 1) * 265f, 240f - i / 3 * 180f);
            // The index only names a place on the page. LevelOfTile turns it into a level at the
            // moment of the press, so the same button works on any page, and Pressed receives
            // StartLevel as the action to use.
            var button = PictureButton("Level_" + i, panel, "ui_level_tile", position, () => view.Pressed(view.LevelOfTile(level), m_flow.StartLevel), 0.74f);
            var number = Label("Number", button.Transform, new Vector2(0f, 38f), new Vector2(210f, 80f), m_bold, 68f,
                (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            var stars = new Image[StateController.MAX_LEVEL_STARS];
            for (int s = 0; s < stars.Length; s++)
            {
                // The middle star stands a little higher, as on the summary.
                stars[s] = Picture("Star_" + s, button.Transform, "ui_summary_star_empty", new Vector2((s - 1) * 42f, s == 1 ? -12f : -18f), 0.22f);
            }
            var best = LocalLabel("Best", button.Transform, new Vector2(0f, -60f), new Vector2(210f, 40f), m_medium, 28f, "levelBest");
            best.GetComponent<Text>()!.Color = GOLD;
            // Hides lettering and shadow together, so a tile shows no best score until the view
            // turns it on.
            LabelOf(best).SetActive(false);
            var lockIcon = Picture("Lock", button.Transform, "ui_lock", new Vector2(58f, -34f), 0.55f).SceneObject;
            tiles[i] = new LevelSelectView.Tile(button, button.GetComponent<Image>()!, lockIcon, number, best, stars);
        }
        MenuButton("BackButton", panel, new Vector2(0f, -478f), "menuBack", m_flow.Back, scale: 0.7f);
        // Only when the course has more levels than a page holds.
        SmallButton(panel, "PreviousPage", new Vector2(-330f, -478f), "<", () => view.TurnPage(-1));
        SmallButton(panel, "NextPage", new Vector2(330f, -478f), ">", () => view.TurnPage(1));
        var pageLabel = Label("Page", panel, new Vector2(0f, -395f), new Vector2(300f, 50f), m_medium, 34f, "");
        // Over the tiles for a moment when a locked one is pressed; presses go through it.
        var note = Picture("LockedNote", panel, "ui_instructions_panel", new Vector2(0f, -30f), 0.62f);
        var noteGroup = note.SceneObject.AddComponent<CanvasGroup>();
        noteGroup.BlocksRaycasts = false;
        var noteText = LocalLabel("Text", note.Transform, Vector2.Zero, note.GetComponent<RectTransform>()!.SizeDelta - new Vector2(60f, 0f), m_bold, 46f, "levelLocked");
        view = screen.SceneObject.AddComponent<LevelSelectView>();
        // Runs only after the tiles, the total and the note exist, since the view gets them all
        // here and has no other link to them.
        view.Setup(tiles, open, locked, m_art.GetSprite("ui_summary_star_full"), m_art.GetSprite("ui_summary_star_empty"), total, noteText, noteGroup);
        // SmallButton returns nothing, so the two buttons are looked up by name. The names must
        // match those given above; after a rename on one side only, Find would give null and this
        // line would throw.
        view.SetupPages(panel.Find("PreviousPage")!.SceneObject.GetComponent<Button>()!, panel.Find("NextPage")!.SceneObject.GetComponent<Button>()!, pageLabel);
        m_flow.Levels = view;
    }

    // ---------------------------------------------------------------- settings

    private const float ROW_LABEL_X = -215f;
    /// <summary>
    /// The column of the switches, also used by the button for the previous language so that it
    /// lines up with them.
    /// </summary>
    private const float SWITCH_X = 50f;

    private void BuildSettings(Transform root)
    {
        var screen = MenuScreen("SettingsScreen", root);
        var panel = Picture("Panel", screen, "ui_summary_panel", new Vector2(0f, -10f)).Transform;
        MenuTitle(panel, new Vector2(0f, 470f), "settingsTitle");
        // Added before the rows, because the switches take methods of this object as handlers. Its
        // Setup has to wait until the end, when all the labels it writes to have been created.
        var menu = screen.SceneObject.AddComponent<SettingsMenu>();

        // Each row uses y and then moves it down by 118, giving 300, 182, 64, -54, -172 and -290.
        // A seventh row would land at -408, close to the back button at -470.
        float y = 300f;
        const float row = 118f;
        RowLabel(panel, "SoundLabel", y, "settingsSound");
        var sound = SwitchButton(panel, "SoundSwitch", y, menu.ToggleSound);
        var soundVolume = VolumeControl(panel, "SoundVolume", y, step => menu.SoundVolumeBy(step));
        y -= row;
        RowLabel(panel, "MusicLabel", y, "settingsMusic");
        var music = SwitchButton(panel, "MusicSwitch", y, menu.ToggleMusic);
        var musicVolume = VolumeControl(panel, "MusicVolume", y, step => menu.MusicVolumeBy(step));
        y -= row;
        RowLabel(panel, "LanguageLabel", y, "settingsLanguage");
        SmallButton(panel, "LanguagePrevious", new Vector2(SWITCH_X, y), "<", () => menu.LanguageBy(-1));
        var language = Label("Language", panel, new Vector2(210f, y), new Vector2(210f, 80f), m_bold, 40f);
        SmallButton(panel, "LanguageNext", new Vector2(365f, y), ">", () => menu.LanguageBy(1));
        y -= row;
        RowLabel(panel, "FullscreenLabel", y, "settingsFullscreen");
        var fullscreen = SwitchButton(panel, "FullscreenSwitch", y, menu.ToggleFullscreen);
        y -= row;
        RowLabel(panel, "ReduceMotionLabel", y, "settingsReduceMotion");
        var reduceMotion = SwitchButton(panel, "ReduceMotionSwitch", y, menu.ToggleReduceMotion);
        y -= row;
        RowLabel(panel, "GhostsLabel", y, "settingsGhosts");
        var ghosts = SwitchButton(panel, "GhostsSwitch", y, menu.ToggleGhosts);

        MenuButton("BackButton", panel, new Vector2(0f, -470f), "menuBack", m_flow.Back, scale: 0.75f);
        // The arguments follow the rows from top to bottom. Several share a type, so two swapped
        // ones would still compile and leave a switch showing another setting's state.
        menu.Setup(m_localization, sound, soundVolume, music, musicVolume, language, fullscreen, reduceMotion, ghosts);
        m_flow.SettingsMenu = menu;
    }

    private void RowLabel(Transform panel, string name, float y, string term) =>
        LocalLabel(name, panel, new Vector2(ROW_LABEL_X, y), new Vector2(420f, 90f), m_bold, 40f, term, HorizontalAlignment.Left);

    /// <summary>
    /// Returns the label rather than the button, as the caller needs only the text that shows the
    /// state. It starts with the term for "on" until the menu writes the real one.
    /// </summary>
    private LocalizedText SwitchButton(Transform panel, string name, float y, Action onClick)
    {
        var button = PictureButton(name, panel, "ui_button_small", new Vector2(SWITCH_X, y), onClick, 0.9f);
        return LocalLabel("Label", button.Transform, new Vector2(0f, 4f), new Vector2(130f, 80f), m_bold, 40f, "settingOn");
    }

    /// <summary>
    /// Both buttons use the same callback, with the step negated for the lower one, so no limit is
    /// applied here. The returned label starts without text, and SettingsMenu gets it through
    /// Setup.
    /// </summary>
    private Text VolumeControl(Transform panel, string name, float y, Action<float> by)
    {
        SmallButton(panel, name + "Down", new Vector2(165f, y), "-", () => by(-GameSettings.VOLUME_STEP));
        var value = Label(name, panel, new Vector2(265f, y), new Vector2(110f, 80f), m_bold, 38f);
        SmallButton(panel, name + "Up", new Vector2(365f, y), "+", () => by(GameSettings.VOLUME_STEP));
        return value;
    }

    /// <summary>
    /// The sign is a plain label, not a localised one, so it stays the same in every language.
    /// </summary>
    private void SmallButton(Transform panel, string name, Vector2 position, string sign, Action onClick)
    {
        var button = PictureButton(name, panel, "ui_button_small", position, onClick, 0.7f);
        Label("Label", button.Transform, new Vector2(0f, 4f), new Vector2(100f, 80f), m_bold, 54f, sign);
    }

    // ---------------------------------------------------------------- quit question

    private void BuildQuitConfirm(Transform root)
    {
        var screen = MenuScreen("QuitConfirm", root);
        var panel = Picture("Panel", screen, "ui_summary_panel", Vector2.Zero, 0.7f).Transform;
        LocalLabel("Question", panel, new Vector2(0f, 200f), new Vector2(600f, 160f), m_bold, 64f, "quitQuestion");
        // Staying is the first choice, so a stray Enter does not end the game.
        MenuButton("StayButton", panel, new Vector2(0f, 10f), "quitStay", m_flow.Back, primary: true, scale: 0.8f);
        // Drawn with the ordinary button sprite and placed second, while the staying button above
        // has the primary one.
        MenuButton("QuitButton", panel, new Vector2(0f, -160f), "menuQuit", m_flow.QuitGame, scale: 0.8f);
        m_flow.QuitConfirm = screen.SceneObject;
    }

    // ---------------------------------------------------------------- pieces

    /// <summary>The object of the whole label (lettering and shadow) a localised text writes.</summary>
    internal static SceneObject LabelOf(LocalizedText text) => text.Transform.Parent!.SceneObject;

    /// <summary>A hidden full-screen menu: a dim over whatever is below, which also stops presses.</summary>
    private Transform MenuScreen(string name, Transform root)
    {
        var screen = Screen(name, root);
        // The dim is the first child, so a panel added later by the caller draws above it and its
        // buttons get the presses.
        var dim = Screen("Dim", screen.Transform).SceneObject.AddComponent<Image>();
        dim.Color = DIM;
        dim.RaycastTarget = true;
        // Hidden at once, so the caller has to pass the screen or its view to ScreenFlow, or
        // nothing could open it.
        screen.SceneObject.SetActive(false);
        return screen.Transform;
    }

    private void MenuTitle(Transform panel, Vector2 position, string term)
    {
        var banner = Picture("Title", panel, "ui_summary_banner", position).Transform;
        LocalLabel("Text", banner, new Vector2(0f, 12f), new Vector2(700f, 120f), m_bold, 70f, term);
    }

    private (Button Button, RectTransform Rect) MenuButton(string name, Transform parent, Vector2 position, string term, Action onClick,
        bool primary = false, float scale = MENU_BUTTON_SCALE)
    {
        var button = PictureButton(name, parent, primary ? "ui_menu_button_primary" : "ui_menu_button", position, onClick, scale);
        var size = button.GetComponent<RectTransform>()!.SizeDelta;
        // The label box is the button's size less a margin of 60 by 20, and the lettering shrinks
        // with the button: 50 at scale 0.9, about 39 at 0.7.
        LocalLabel("Label", button.Transform, new Vector2(0f, 6f), new Vector2(size.X - 60f, size.Y - 20f), m_bold, MENU_LABEL_SIZE * scale / MENU_BUTTON_SCALE, term);
        return (button, button.GetComponent<RectTransform>()!);
    }

    /// <summary>A <see cref="LocalizedLabel"/>, handed back as the part that keeps its text.</summary>
    private LocalizedText LocalLabel(string name, Transform parent, Vector2 position, Vector2 size, Engine.Rendering.Font font,
        float fontSize, string term, HorizontalAlignment align = HorizontalAlignment.Center) =>
        LocalizedLabel(name, parent, position, size, font, fontSize, term, align).GetComponent<LocalizedText>()!;
}
