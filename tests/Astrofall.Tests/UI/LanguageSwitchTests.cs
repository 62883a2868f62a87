/*
 * Switches the language of the real scene, by key press or through SetLanguage, and reads the
 * resulting texts and toast back from the canvas. The constructor builds a fresh scene for each
 * test case, since xUnit creates a new instance every time, so a language chosen in one case does
 * not reach the next. Key presses take effect in a following step, while the tests that call
 * SetLanguage check the texts straight after it.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Scenes;

namespace Astrofall.Tests.UI;

/// <summary>A language key, in the real scene, turns every text on screen (and the hidden ones
/// waiting) at once and names the language in a toast that then goes.</summary>
public class LanguageSwitchTests
{
    private readonly HeadlessHost m_host;
    private readonly MainSceneParts m_parts;

    public LanguageSwitchTests()
    {
        m_host = new HeadlessHost(1080, 1920, seed: 3);
        m_host.Scene.Log = new MemoryLog();
        m_parts = MainScene.Build(m_host.Scene, new ContentCatalog());
        // One frame runs before any test body, so the tests act on a scene that is already
        // running.
        m_host.Step();
    }

    private Transform Canvas => m_parts.Hud.Canvas.Transform;
    /// <summary>
    /// The path names the label's holder; the string itself is read from the Text on its child
    /// "Face".
    /// </summary>
    private string TextAt(string path) => TranslationTests.Named(Canvas, path).Find("Face")!.SceneObject.GetComponent<Text>()!.Value;
    private ToastView Toast => Canvas.Find("Toast")!.SceneObject.GetComponent<ToastView>()!;

    private void Tap(string path)
    {
        // Canvas world space is screen pixels, so the element's position serves directly as the
        // touch point.
        var p = Canvas.Find(path)!.Position;
        m_host.Tap(new Vector2(p.X, p.Y));
    }

    [Theory]
    [InlineData(Key.D, "Deutsch", "Ein Schwein. Ein Schirm. Das ganze All.", "WÄHLE DEIN SCHWEIN", "KEKS")]
    [InlineData(Key.S, "Español", "Un cerdo. Un paraguas. Todo el espacio.", "ELIGE TU CERDITO", "GALLETA")]
    [InlineData(Key.F, "Français", "Un cochon. Un parapluie. Tout l’espace.", "CHOISIS TON COCHON", "BISCUIT")]
    [InlineData(Key.I, "Italiano", "Un maiale. Un ombrello. Tutto lo spazio.", "SCEGLI IL MAIALINO", "BISCOTTO")]
    public void A_language_key_turns_shown_and_hidden_screens_and_names_the_language(Key key, string toast, string tagline,
        string choose, string tanPig)
    {
        m_host.PressKey(key);
        m_host.Step();

        Assert.Equal(tagline, TextAt("SplashScreen/Tagline"));
        Assert.Equal(choose, TextAt("SplashScreen/ChoosePigButton/Label"));
        // The player-select screen is hidden yet already reads right when it comes up.
        Assert.Equal(choose, TextAt("PlayerSelectScreen/Title"));
        Assert.Equal(tanPig, TextAt("PlayerSelectScreen/Name_tan"));
        Assert.True(Toast.IsShowing);
        Assert.Equal(toast, Toast.Text.Value);
    }

    /// <summary>
    /// Times are fractions of the toast's own constants, so the test still holds when those are
    /// tuned.
    /// </summary>
    [Fact]
    public void The_toast_holds_then_fades_and_goes_and_a_second_key_restarts_it()
    {
        m_host.PressKey(Key.D);
        m_host.Step();
        var group = Toast.Group;
        m_host.StepSeconds(ToastView.SHOW_TIME * 0.9f);
        Assert.Equal(1f, group.Alpha);

        m_host.PressKey(Key.S);
        m_host.Step();
        // By now 1.8 times SHOW_TIME has passed since the first key, so full alpha here proves
        // that the second key restarted the hold.
        m_host.StepSeconds(ToastView.SHOW_TIME * 0.9f);
        Assert.True(Toast.IsShowing);
        Assert.Equal("Español", Toast.Text.Value);
        Assert.Equal(1f, group.Alpha);

        // The remaining tenth of the hold plus half the fade lands near the middle of the fade;
        // the wide range leaves room for rounding to whole frames.
        m_host.StepSeconds(ToastView.SHOW_TIME * 0.1f + ToastView.FADE_TIME * 0.5f);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        // Another full fade from the halfway point ends well past the toast's life.
        m_host.StepSeconds(ToastView.FADE_TIME);
        Assert.False(Toast.IsShowing);
    }

    [Fact]
    public void Texts_with_figures_are_written_again_in_the_new_language()
    {
        Tap("SplashScreen/PlayButton");
        // The level is playable, and its number shown, once the camera rests.
        for (int frame = 0; frame < 600 && m_parts.Game.GameState != GameStates.WaitForUserStart; frame++) m_host.Step();
        Assert.Equal(GameStates.WaitForUserStart, m_parts.Game.GameState);
        var ui = m_parts.Hud.UI;
        Assert.Equal("LEVEL: 1", TextAt("LevelText"));
        Assert.Equal("<size=65>TOUCH TO OPEN UMBRELLA\nDRAG TO MOVE", TextAt("InstructionsText"));
        // The combo and summary get their figures before the switch and are not set again, so the
        // new texts can only be right if the figures were kept and formatted anew.
        ui.UpdateComboText(3);
        m_parts.Hud.Summary.Init("12/30", "5", "5", 1);

        ui.SetLanguage("de");

        Assert.Equal("LEVEL: 1", TextAt("LevelText")); // German says it the same way
        Assert.Equal("<size=65>TIPPEN ÖFFNET DEN SCHIRM\nZIEHEN ZUM STEUERN", TextAt("InstructionsText"));
        Assert.Equal("KOMBO\n<size=62>+3", TextAt("ComboText"));
        Assert.Equal("Gesammelte Sterne: 12/30", m_parts.Hud.Summary.ElevationText.Value);
        Assert.Equal("Längste Kombo: 5", m_parts.Hud.Summary.StarsText.Value);
        Assert.Equal("Kombopunkte: 5", m_parts.Hud.Summary.ComboScoreText.Value);
        // Only the last word of the title is compared, so whatever stands before it does not
        // matter.
        Assert.Equal("GESCHAFFT", TextAt("LevelSummary/Title/Text").Split(' ')[^1]);

        // The level label reads the same in English and German, so only a switch to French shows
        // that it is rewritten too.
        ui.SetLanguage("fr");
        Assert.Equal("NIVEAU : 1", TextAt("LevelText"));
    }

    /// <summary>
    /// A refused code is reported by a false return, and the scene stays in English, the language
    /// it started in.
    /// </summary>
    [Fact]
    public void An_unknown_language_changes_nothing_and_shows_no_toast()
    {
        Assert.False(m_parts.Hud.UI.SetLanguage("pt"));
        Assert.Equal("en", m_parts.Hud.UI.Localization.CurrentLanguage);
        Assert.False(Toast.IsShowing);
    }
}
