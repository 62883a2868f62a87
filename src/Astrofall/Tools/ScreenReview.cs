using Astrofall.Effects;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Player;
using Astrofall.Scenes;
using Astrofall.Settings;

namespace Astrofall.Tools;

/// <summary>
/// The <c>screens</c> command: renders the splash, the player-select screen, the game HUD and the
/// summary panel in a real window on three phone shapes and saves them as PNGs for a person to look
/// at after a change to the canvas (under xvfb-run on a machine without a desktop). With
/// <c>--languages</c> it renders the screens in every language instead, each with the toast of the
/// language just chosen, to check the accents and the fit. With <c>--feel</c> it renders the
/// astro's white hit flash and a shaken view. With <c>--play</c> it plays the shipped levels by
/// script and saves moments of play: a level waiting, a combo, the summary, a failure, the round banner.
/// With <c>--menus</c> it walks the menus over a folder with some progress: title, quit question,
/// level select, settings, pause.
/// </summary>
public static partial class ScreenReview
{
    public const string Usage = "usage: screens OUTPUT_FOLDER [WIDTHxHEIGHT ...] [--languages | --feel | --play | --menus | --designer]   (default 1080x1920 1080x2340 1536x2048)";

    private static readonly (int Width, int Height)[] DefaultShapes = [(1080, 1920), (1080, 2340), (1536, 2048)];
    // The languages besides English, with the key that switches to each.
    private static readonly (string Language, Key Key)[] Languages =
        GameLanguage.All.Where(l => l.Code != "en").OrderBy(l => l.Code, StringComparer.Ordinal).Select(l => (l.Code, l.Key)).ToArray();

    /// <param name="content">Makes the content catalogue of each capture (a scene registers its templates in it).</param>
    public static int Run(string[] args, Func<ContentCatalog> content, TextWriter output, TextWriter errors)
    {
        if (args.Length < 1 || args[0].StartsWith('-'))
        {
            errors.WriteLine(Usage);
            return 2;
        }
        string folder = args[0];
        var shapes = new List<(int, int)>();
        bool languages = false, feel = false, play = false, menus = false, designer = false;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--languages")
            {
                languages = true;
                continue;
            }
            if (args[i] == "--play")
            {
                play = true;
                continue;
            }
            if (args[i] == "--feel")
            {
                feel = true;
                continue;
            }
            if (args[i] == "--menus")
            {
                menus = true;
                continue;
            }
            if (args[i] == "--designer")
            {
                designer = true;
                continue;
            }
            if (!LaunchOptions.TryParseSize(args[i], out int w, out int h))
            {
                errors.WriteLine($"screens: '{args[i]}' is not a screen size such as 1080x1920");
                return 2;
            }
            shapes.Add((w, h));
        }
        if (shapes.Count == 0) shapes.AddRange(languages || feel || menus ? [(1080, 1920)] : DefaultShapes);
        if (Engine.Storage.SafeFile.CheckFolderWritable(folder) is { } why)
        {
            errors.WriteLine(Engine.Core.LogExtensions.ForConsole($"screens: '{folder}' {why}"));
            return 2;
        }
        try
        {
            if (play)
            {
                foreach (string file in CapturePlay(content(), folder)) output.WriteLine(file);
                return 0;
            }
            if (designer)
            {
                foreach (string file in CaptureCourseGrows(content(), folder)) output.WriteLine(file);
                return 0;
            }
            foreach (var (width, height) in shapes)
            {
                if (feel)
                    foreach (string file in CaptureFeel(content(), folder, width, height)) output.WriteLine(file);
                else if (menus)
                    foreach (string file in CaptureMenus(content(), folder, width, height)) output.WriteLine(file);
                else if (!languages)
                    foreach (string file in Capture(content(), folder, width, height)) output.WriteLine(file);
                else
                    foreach (var (language, key) in Languages)
                        foreach (string file in CaptureLanguage(content(), folder, width, height, language, key)) output.WriteLine(file);
            }
        }
        catch (InvalidOperationException e)
        {
            errors.WriteLine("screens: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine(Engine.Core.LogExtensions.ForConsole("screens: " + Engine.Storage.SafeFile.Why(e)));
            return 1;
        }
        return 0;
    }

    /// <summary>Saves the four screens at one phone shape; returns the files written.</summary>
    public static List<string> Capture(ContentCatalog content, string folder, int width, int height)
    {
        var files = new List<string>();
        using var host = new WindowHost(new WindowHostOptions
        {
            ScreenWidth = width,
            ScreenHeight = height,
            WindowWidth = width / 2,
            WindowHeight = height / 2,
            FixedFrameDelta = 1f / 60f,
            VSync = false,
            Sound = false,
            FullResolution = true,
        });
        var parts = MainScene.Build(host.Scene, content);
        var ui = parts.Hud.UI;
        string prefix = Path.Combine(folder, width + "x" + height + "_");
        void Save(string name)
        {
            host.SaveScreenshot(prefix + name);
            files.Add(prefix + name);
        }

        Frames(host, 30);
        Save("splash.png");

        ui.ChoosePlayerClicked();
        Frames(host, 5);
        Save("player_select.png");

        ui.PlayerSelectedClicked(1);
        for (int i = 0; i < 600 && parts.Game.GameState != GameStates.WaitForUserStart; i++) host.RunFrame();
        parts.Game.TotalStarsCollected = 1234;
        ui.CoinsCollected(1);
        ui.ShowHideCombo(true);
        ui.UpdateComboText(12);
        ui.ShowLastBombScore("+250");
        Frames(host, 20);
        Save("hud.png");

        ui.HideInstructions();
        ui.ShowHideCombo(false);
        parts.Hud.Summary.Init("12/30", "5", "5", 1);
        Frames(host, 90); // past its five fades
        Save("summary.png");
        return files;
    }

    /// <summary>Saves the screens in <paramref name="language"/>, switched to by <paramref name="key"/>
    /// on the splash, as a player would; returns the files written.</summary>
    public static List<string> CaptureLanguage(ContentCatalog content, string folder, int width, int height, string language, Key key)
    {
        var files = new List<string>();
        using var host = new WindowHost(new WindowHostOptions
        {
            ScreenWidth = width, ScreenHeight = height, WindowWidth = width / 2, WindowHeight = height / 2,
            FixedFrameDelta = 1f / 60f, VSync = false, Sound = false, FullResolution = true,
        });
        var parts = MainScene.Build(host.Scene, content);
        var ui = parts.Hud.UI;
        string prefix = Path.Combine(folder, language + "_" + width + "x" + height + "_");
        void Save(string name)
        {
            host.SaveScreenshot(prefix + name);
            files.Add(prefix + name);
        }

        Frames(host, 20);
        host.Scene.Input.PressKey(key);
        Frames(host, 10);
        Save("splash_toast.png");

        ui.ChoosePlayerClicked();
        Frames(host, 90); // the toast has gone
        Save("player_select.png");

        ui.PlayerSelectedClicked(1);
        for (int i = 0; i < 600 && parts.Game.GameState != GameStates.WaitForUserStart; i++) host.RunFrame();
        ui.ShowHideCombo(true);
        ui.UpdateComboText(12);
        Frames(host, 20);
        Save("hud.png");

        ui.ShowInstructions(ui.GetInstructions(10), 0f, null);
        Frames(host, 2);
        Save("instructions.png");

        ui.HideInstructions();
        parts.Hud.Summary.Init("12/30", "5", "5", 1);
        Frames(host, 90); // past its five fades
        Save("summary.png");
        return files;
    }

    /// <summary>Saves the astro flashing white from a shot, then a view shaken by a bomb; returns the files written.</summary>
    public static List<string> CaptureFeel(ContentCatalog content, string folder, int width, int height)
    {
        var files = new List<string>();
        using var host = new WindowHost(new WindowHostOptions
        {
            ScreenWidth = width, ScreenHeight = height, WindowWidth = width / 2, WindowHeight = height / 2,
            FixedFrameDelta = 1f / 60f, VSync = false, Sound = false, FullResolution = true,
        });
        var parts = MainScene.Build(host.Scene, content);
        string prefix = Path.Combine(folder, "feel_" + width + "x" + height + "_");
        host.RunFrame(); // start-up
        parts.Hud.UI.StartGameClicked();
        for (int i = 0; i < 900 && parts.Game.GameState != GameStates.WaitForUserStart; i++) host.RunFrame();
        parts.Hud.UI.HideInstructions();

        parts.Game.CurrAstro!.GetComponent<HitFlash>()!.Flash();
        host.RunFrame();
        host.SaveScreenshot(prefix + "hit_flash.png");
        files.Add(prefix + "hit_flash.png");

        Frames(host, 30); // the flash has gone
        ScreenShake.Of(host.Scene)!.Shake(ScreenShake.BOMB_STRENGTH, ScreenShake.BOMB_TIME);
        Frames(host, 3);
        host.SaveScreenshot(prefix + "shaken.png");
        files.Add(prefix + "shaken.png");
        return files;
    }

    private static void Frames(WindowHost host, int count)
    {
        for (int i = 0; i < count; i++) host.RunFrame();
    }
}
