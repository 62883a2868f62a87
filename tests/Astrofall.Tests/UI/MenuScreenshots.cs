using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Scenes;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.UI;

/// <summary>
/// Renders the menus in a real window, driven through the screen flow as a player would, over a
/// data folder with some progress in it: the title with Continue, the level select, the settings
/// (with the keys' focus ring) and the pause menu over a level. Runs only when ASTROFALL_UI_SHOTS
/// names an output folder (under xvfb-run on a machine without a desktop).
/// </summary>
public class MenuScreenshots
{
    [SkippableFact]
    public void Menus_are_saved_for_review()
    {
        var folder = Environment.GetEnvironmentVariable("ASTROFALL_UI_SHOTS");
        Skip.If(string.IsNullOrEmpty(folder), "ASTROFALL_UI_SHOTS is not set: no screenshots taken.");

        var data = Path.Combine(Path.GetTempPath(), "astrofall-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "progress.json"),
            "{\"Level\": 4, \"LevelReached\": 5, \"TotalStars\": 212, \"Level_0_Score\": 31, \"Level_1_Score\": 44, " +
            "\"Level_2_Score\": 27, \"Level_3_Score\": 58, \"Level_4_Score\": 40}");
        try
        {
            using var host = new WindowHost(new WindowHostOptions
            {
                ScreenWidth = 1080,
                ScreenHeight = 1920,
                WindowWidth = 540,
                WindowHeight = 960,
                FixedFrameDelta = 1f / 60f,
                VSync = false,
                Sound = false,
                FullResolution = true,
            });
            var parts = MainScene.Build(host.Scene, new ContentCatalog(TestContent.ContentDir), dataFolder: data);
            var flow = parts.Hud.Flow;

            Frames(host, 30);
            host.SaveScreenshot(Path.Combine(folder, "title-continue.png"));

            flow.Back(); // on the title: the quit question
            Frames(host, 5);
            host.SaveScreenshot(Path.Combine(folder, "quit-confirm.png"));
            flow.Back();

            flow.OpenLevels();
            Frames(host, 5);
            host.SaveScreenshot(Path.Combine(folder, "level-select.png"));
            flow.Back();

            flow.OpenSettings();
            host.Scene.Input.PressKey(Key.Down);
            Frames(host, 2);
            host.Scene.Input.PressKey(Key.Down);
            Frames(host, 5);
            host.SaveScreenshot(Path.Combine(folder, "settings.png"));
            // The longest words of the five languages, for a look at the rows' room.
            parts.Settings.Settings.Language = "de";
            Frames(host, 3);
            host.SaveScreenshot(Path.Combine(folder, "settings-de.png"));
            parts.Settings.Settings.Language = "en";
            flow.Back();

            flow.ContinueClicked();
            for (int i = 0; i < 600 && parts.Game.GameState != GameStates.WaitForUserStart; i++) host.RunFrame();
            parts.Game.PointerDown(); // play starts: the pause shows a level in motion
            Frames(host, 50);
            host.Scene.Input.PressKey(Key.Escape);
            Frames(host, 5);
            host.SaveScreenshot(Path.Combine(folder, "pause.png"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Frames(WindowHost host, int count)
    {
        for (int i = 0; i < count; i++) host.RunFrame();
    }
}
