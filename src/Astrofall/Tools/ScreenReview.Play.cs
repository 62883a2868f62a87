using Astrofall.Autoplay;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Player;

namespace Astrofall.Tools;

// Moments of scripted play on the shipped levels: played headless, each moment drawn by a real window.
public static partial class ScreenReview
{
    /// <summary>Saves a level waiting for its first touch (goal line, tap hint), a combo with the
    /// progress counter, the summary with earned stars waiting for the touch, a failed level with
    /// its reason, its new start with "Drag to steer", the note a held finger gets when the astro
    /// is freed, and the round banner when the course starts over; returns the files written.</summary>
    public static List<string> CapturePlay(ContentCatalog content, string folder)
    {
        var files = new List<string>();
        var course = AutoplayCourse.Create(seed: 7, content: content);
        var host = course.Host;
        var game = course.Game;
        var ui = course.Parts.Hud.UI;
        using var window = new WindowHost(new WindowHostOptions
        {
            ScreenWidth = host.Scene.Screen.Width, ScreenHeight = host.Scene.Screen.Height,
            WindowWidth = host.Scene.Screen.Width / 2, WindowHeight = host.Scene.Screen.Height / 2,
            FixedFrameDelta = 1f / 60f, VSync = false, Sound = false, FullResolution = true,
        });
        void Save(string name) => SaveWindowShot(window, host, files, Path.Combine(folder, "play_" + name));
        void StepUntil(Func<bool> condition, float seconds, string what) => StepUntilReached(host, condition, seconds, what);

        StepUntil(() => game.GameState == GameStates.WaitForUserStart, 10f, "the first level's wait for a touch");
        host.StepSeconds(0.8f); // the tap hint at the top of its pulse
        Save("level0-waiting.png");

        var steering = course.Steering();
        steering.Start();
        while (steering.Playing && !(ui.ComboHolder.ActiveSelf && ui.GoalEaten >= 3 && ui.ComboText.Value.Length > 0))
            steering.PlayFrame();
        Save("combo.png");
        while (steering.Playing) steering.PlayFrame();
        if (!game.LevelCompleteSuccess) throw new InvalidOperationException("the steering player did not pass the first level");
        StepUntil(() => game.GameState == GameStates.WaitForUserStart, 10f, "the second level's wait for a touch");
        host.StepSeconds(0.5f);
        Save("summary.png");

        // A player who never steers misses the chains laid away from the fall's column; the first
        // level it fails is shown.
        bool failed = false;
        for (int level = 1; level < 11 && !failed; level++)
        {
            course.StartLevel(level);
            var attempt = course.Passive().PlayLevel();
            failed = attempt.Judged && !attempt.Passed;
        }
        if (!failed) throw new InvalidOperationException("the player who never steers passed every level");
        host.StepSeconds(0.5f);
        Save("failed.png");
        // Failed without a drag: the next start says how to steer.
        StepUntil(() => game.GameState == GameStates.WaitForUserStart, 15f, "the failed level's new start");
        host.StepSeconds(0.3f);
        Save("drag-hint.png");

        // A finger held down whatever holds the astro: the first time the guard frees it, the note.
        int hints = game.LetGoHintsShown;
        for (int level = 1; level < 11 && game.LetGoHintsShown == hints && hints < 3; level++)
        {
            course.StartLevel(level);
            var holding = new HoldingPlayer(host, game);
            holding.Start();
            while (holding.Playing && holding.Played < 90f && game.LetGoHintsShown == hints) holding.PlayFrame();
        }
        if (game.LetGoHintsShown > hints)
        {
            host.StepSeconds(0.2f);
            Save("let-go-hint.png");
        }

        bool passed = false;
        for (int attempt = 0; attempt < 8 && !passed; attempt++)
        {
            course.StartLevel(10); // afresh each time: an attempt that hangs on an obstacle is not judged
            passed = course.Steering().PlayLevel().Passed;
        }
        if (!passed) throw new InvalidOperationException("the steering player did not pass the eleventh level");
        host.StepSeconds(0.6f);
        Save("round.png");
        return files;
    }

    /// <summary>A level designer's loop: a copy of the shipped levels played in edit mode, a twelfth
    /// file dropped into it while the eleventh is played (the overlay names it), the eleventh passed
    /// by the steering player and the twelfth coming after it; returns the files written.</summary>
    public static List<string> CaptureCourseGrows(ContentCatalog content, string folder)
    {
        var files = new List<string>();
        string levels = Path.Combine(Path.GetTempPath(), "astrofall-course-grows-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(levels);
        try
        {
            foreach (var file in Directory.GetFiles(Path.Combine(content.Root, "levels"))) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
            var host = new HeadlessHost(1080, 1920, seed: 7);
            host.Scene.Log = new MemoryLog();
            var parts = Scenes.MainScene.Build(host.Scene, content, levels, editMode: true);
            host.Step();
            var game = parts.Game;
            // The window has a scene of its own: the course's controllers are asked of the course's scene.
            int Levels() => host.Scene.Services.Get<ModelManager>()!.Levels.Count;
            using var window = new WindowHost(new WindowHostOptions
            {
                ScreenWidth = 1080, ScreenHeight = 1920, WindowWidth = 540, WindowHeight = 960,
                FixedFrameDelta = 1f / 60f, VSync = false, Sound = false, FullResolution = true,
            });
            void Save(string name) => SaveWindowShot(window, host, files, Path.Combine(folder, "designer_" + name));
            void StepUntil(Func<bool> condition, float seconds, string what) => StepUntilReached(host, condition, seconds, what);

            host.Scene.MakeCurrent();
            parts.Hud.Flow.StartLevel(10);
            StepUntil(() => game.GameState == GameStates.WaitForUserStart, 10f, "the eleventh level's wait for a touch");
            string twelfth = Path.Combine(levels, "level_11.tmj");
            File.Copy(Path.Combine(levels, "level_01.tmj"), twelfth);
            parts.LiveReload!.NoteChanged(twelfth);
            StepUntil(() => Levels() == 12, 5f, "the twelfth level joining the course");
            Save("twelfth-added.png");

            bool passed = false;
            for (int attempt = 0; attempt < 8 && !passed; attempt++)
            {
                host.Scene.MakeCurrent();
                if (attempt > 0) game.StartGame(10);
                passed = new SteeringPlayer(host, game).PlayLevel().Passed;
            }
            if (!passed) throw new InvalidOperationException("the steering player did not pass the eleventh level");
            StepUntil(() => game.GameState == GameStates.WaitForUserStart && game.CurrLevelIndex == 11, 15f, "the twelfth level after the eleventh");
            host.StepSeconds(0.8f);
            Save("twelfth-level.png");
        }
        finally
        {
            try { Directory.Delete(levels, recursive: true); } catch (IOException) { }
        }
        return files;
    }

    // The play captures draw the headless scene into a real window and save what it shows.
    private static void SaveWindowShot(WindowHost window, HeadlessHost host, List<string> files, string file)
    {
        window.DrawScene(host.Scene);
        window.SaveScreenshot(file);
        files.Add(file);
    }

    private static void StepUntilReached(HeadlessHost host, Func<bool> condition, float seconds, string what)
    {
        for (float t = 0f; t < seconds && !condition(); t += host.FrameDelta) host.Step();
        if (!condition()) throw new InvalidOperationException(what + " was not reached within " + seconds + " s");
    }
}
