using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Scenes;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.UI;

/// <summary>
/// Renders the screens in every language in a real window, with the toast of the language just
/// chosen, and saves them as PNGs for a person to check the accents and the fit. Runs only when
/// ASTROFALL_UI_SHOTS names an output folder (under xvfb-run on a machine without a desktop).
/// </summary>
public class LanguageScreenshots
{
    [SkippableTheory]
    [InlineData("de", Key.D)]
    [InlineData("es", Key.S)]
    [InlineData("fr", Key.F)]
    [InlineData("it", Key.I)]
    public void Screens_in_each_language_are_saved_for_review(string language, Key key)
    {
        var folder = Environment.GetEnvironmentVariable("ASTROFALL_UI_SHOTS");
        Skip.If(string.IsNullOrEmpty(folder), "ASTROFALL_UI_SHOTS is not set: no screenshots taken.");

        using var host = new WindowHost(new WindowHostOptions
        {
            ScreenWidth = 1080, ScreenHeight = 1920, WindowWidth = 540, WindowHeight = 960,
            FixedFrameDelta = 1f / 60f, VSync = false, Sound = false, FullResolution = true,
        });
        var parts = MainScene.Build(host.Scene, new ContentCatalog(TestContent.ContentDir));
        var ui = parts.Hud.UI;
        string prefix = Path.Combine(folder!, language + "_");

        Frames(host, 20);
        host.Scene.Input.PressKey(key);
        Frames(host, 10);
        host.SaveScreenshot(prefix + "splash_toast.png");

        ui.ChoosePlayerClicked();
        Frames(host, 90); // the toast has gone
        host.SaveScreenshot(prefix + "player_select.png");

        ui.PlayerSelectedClicked(1);
        for (int i = 0; i < 600 && parts.Game.GameState != GameStates.WaitForUserStart; i++) host.RunFrame();
        ui.ShowHideCombo(true);
        ui.UpdateComboText(12);
        Frames(host, 20);
        host.SaveScreenshot(prefix + "hud.png");

        ui.ShowInstructions(ui.GetInstructions(10), 0f, null);
        Frames(host, 2);
        host.SaveScreenshot(prefix + "instructions.png");

        ui.HideInstructions();
        parts.Hud.Summary.Init("12/30", "5", "5", 1);
        Frames(host, 90); // past its five fades
        host.SaveScreenshot(prefix + "summary.png");
    }

    private static void Frames(WindowHost host, int count)
    {
        for (int i = 0; i < count; i++) host.RunFrame();
    }
}
