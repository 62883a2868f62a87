using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Scenes;

namespace Astrofall.Tools;

// The menus, driven through the screen flow as a player would, over a data folder with some progress.
public static partial class ScreenReview
{
    /// <summary>Saves the title with Continue, the quit question, the level select, the settings
    /// (with the keys' focus ring, and in German for the longest words), the pause menu over a
    /// level in motion, and an endless run: its HUD and its run-over screen; returns the files written. The progress lives in a temporary folder: the
    /// player's own is never read or written.</summary>
    public static List<string> CaptureMenus(ContentCatalog content, string folder, int width, int height)
    {
        var files = new List<string>();
        var data = Path.Combine(Path.GetTempPath(), "astrofall-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "progress.json"),
            "{\"Level\": 4, \"LevelReached\": 5, \"TotalStars\": 212, \"Level_0_Score\": 31, \"Level_1_Score\": 44, " +
            "\"Level_2_Score\": 27, \"Level_3_Score\": 58, \"Level_4_Score\": 40, " +
            "\"Level_0_Stars\": 3, \"Level_1_Stars\": 2, \"Level_2_Stars\": 1, \"Level_3_Stars\": 3, \"Level_4_Stars\": 2, " +
            "\"Level_10_Score\": 20, \"EndlessBest\": 342}");
        try
        {
            using var host = new WindowHost(new WindowHostOptions
            {
                ScreenWidth = width, ScreenHeight = height, WindowWidth = width / 2, WindowHeight = height / 2,
                FixedFrameDelta = 1f / 60f, VSync = false, Sound = false, FullResolution = true,
            });
            var parts = MainScene.Build(host.Scene, content, dataFolder: data);
            var flow = parts.Hud.Flow;
            string prefix = Path.Combine(folder, "menus_" + width + "x" + height + "_");
            void Save(string name)
            {
                host.SaveScreenshot(prefix + name);
                files.Add(prefix + name);
            }

            Frames(host, 30);
            Save("title-continue.png");

            flow.Back(); // on the title: the quit question
            Frames(host, 5);
            Save("quit-confirm.png");
            flow.Back();

            flow.OpenLevels();
            Frames(host, 5);
            Save("level-select.png");
            // A press on a locked level: it shakes and says what opens it.
            parts.Hud.Canvas.Transform.Find("LevelSelect/Panel/Level_7")!.SceneObject.GetComponent<Engine.UI.Button>()!.Click();
            Frames(host, 4);
            Save("level-locked.png");
            flow.Back();

            flow.OpenSettings();
            host.Scene.Input.PressKey(Key.Down);
            Frames(host, 2);
            host.Scene.Input.PressKey(Key.Down);
            Frames(host, 5);
            Save("settings.png");
            // The longest words of the five languages, for a look at the rows' room.
            parts.Settings.Settings.Language = "de";
            Frames(host, 3);
            Save("settings-de.png");
            parts.Settings.Settings.Language = "en";
            flow.Back();
            // The language switched back names itself in a toast: let it go before the pause is shot.
            for (int i = 0; i < 600 && parts.Hud.UI.Toast?.IsShowing == true; i++) host.RunFrame();

            flow.ContinueClicked();
            for (int i = 0; i < 600 && parts.Game.GameState != GameStates.WaitForUserStart; i++) host.RunFrame();
            parts.Game.PointerDown(); // play starts: the pause shows a level in motion
            Frames(host, 50);
            host.Scene.Input.PressKey(Key.Escape);
            Frames(host, 5);
            Save("pause.png");

            // An endless run left to fall: the HUD of the course, then the run-over screen alone.
            flow.QuitToTitle();
            flow.EndlessClicked();
            for (int i = 0; i < 6000 && parts.Game.GameState != GameStates.WaitForUserStart; i++)
            {
                host.RunFrame();
                Thread.Sleep(1); // the worker proves the level in real time
            }
            parts.Game.PointerDown();
            parts.Game.PointerUp();
            Frames(host, 60);
            Save("endless-hud.png");
            for (int i = 0; i < 20000 && !parts.Game.EndlessRunOverShown; i++) host.RunFrame();
            Frames(host, 90);
            Save("endless-run-over.png");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        return files;
    }
}
