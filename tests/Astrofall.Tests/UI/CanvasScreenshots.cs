using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Scenes;
using Astrofall.Tests.Levels;
using Xunit.Abstractions;

namespace Astrofall.Tests.UI;

/// <summary>
/// Renders the splash, the player-select screen, the game HUD and the summary panel in a real
/// window on three phone shapes and saves them as PNGs for a person to look at. Runs only when
/// ASTROFALL_UI_SHOTS names an output folder (under xvfb-run on a machine without a desktop).
/// </summary>
public class CanvasScreenshots(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(1536, 2048)]
    public void Screens_are_saved_for_review(int width, int height)
    {
        var folder = Environment.GetEnvironmentVariable("ASTROFALL_UI_SHOTS");
        Skip.If(string.IsNullOrEmpty(folder), "ASTROFALL_UI_SHOTS is not set: no screenshots taken.");

        using var host = new WindowHost(new WindowHostOptions
        {
            ScreenWidth = width,
            ScreenHeight = height,
            WindowWidth = width / 2,
            WindowHeight = height / 2,
            FixedFrameDelta = 1f / 60f,
            VSync = false,
            FullResolution = true,
        });
        var parts = MainScene.Build(host.Scene, new ContentCatalog(TestContent.ContentDir));
        var ui = parts.Hud.UI;
        string prefix = Path.Combine(folder, width + "x" + height + "_");

        Frames(host, 30);
        host.SaveScreenshot(prefix + "splash.png");

        ui.ChoosePlayerClicked();
        Frames(host, 5);
        host.SaveScreenshot(prefix + "player_select.png");

        ui.PlayerSelectedClicked(1);
        for (int i = 0; i < 600 && parts.Game.GameState != GameStates.WaitForUserStart; i++) host.RunFrame();
        parts.Game.TotalStarsCollected = 1234;
        ui.CoinsCollected(1);
        ui.ShowHideCombo(true);
        ui.UpdateComboText(12);
        ui.ShowLastBombScore("+250");
        Frames(host, 20);
        host.SaveScreenshot(prefix + "hud.png");

        ui.HideInstructions();
        ui.ShowHideCombo(false);
        parts.Hud.Summary.Init("12/30", "5", "5", 1);
        Frames(host, 90); // past its five fades
        host.SaveScreenshot(prefix + "summary.png");
    }

    private static void Frames(WindowHost host, int count)
    {
        for (int i = 0; i < count; i++) host.RunFrame();
    }
}
