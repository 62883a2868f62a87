using Astrofall.Autoplay;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Xunit.Abstractions;

namespace Astrofall.Tests.UI;

/// <summary>
/// Moments of scripted play on the shipped levels, saved as PNGs for a person to look at: a level
/// waiting for its first touch (goal line, tap hint), a combo with the progress counter, a failed
/// level with its reason, the summary with earned stars waiting for the touch, and the round
/// banner when the course starts over. The play runs headless; a real window draws each moment.
/// Runs only when ASTROFALL_UI_SHOTS names an output folder (under xvfb-run without a desktop).
/// </summary>
[Collection(Astrofall.Tests.UI.WindowCollection.Name)]
public class PlayScreenshots(ITestOutputHelper output)
{
    [SkippableFact]
    public void Moments_of_play_are_saved_for_review()
    {
        var folder = Environment.GetEnvironmentVariable("ASTROFALL_UI_SHOTS");
        Skip.If(string.IsNullOrEmpty(folder), "ASTROFALL_UI_SHOTS is not set: no screenshots taken.");

        using var window = new WindowHost(new WindowHostOptions
        {
            WindowWidth = 540,
            WindowHeight = 960,
            FixedFrameDelta = 1f / 60f,
            VSync = false,
            Sound = false,
            FullResolution = true,
        });
        var course = AutoplayCourse.Create(seed: 7);
        var host = course.Host;
        var game = course.Game;
        void Save(string name)
        {
            window.DrawScene(host.Scene);
            window.SaveScreenshot(Path.Combine(folder!, name));
            output.WriteLine("saved " + name);
        }
        void StepUntil(Func<bool> condition, float seconds)
        {
            for (float t = 0f; t < seconds && !condition(); t += host.FrameDelta) host.Step();
            Assert.True(condition(), "not reached within " + seconds + " s");
        }

        StepUntil(() => game.GameState == GameStates.WaitForUserStart, 10f);
        host.StepSeconds(0.8f); // the tap hint at the top of its pulse
        Save("level0-waiting.png");

        var steering = course.Steering();
        steering.Start();
        var ui = course.Parts.Hud.UI;
        while (steering.Playing && !(ui.ComboHolder.ActiveSelf && ui.GoalEaten >= 3 && ui.ComboText.Value.Length > 0))
            steering.PlayFrame();
        Save("combo.png");
        while (steering.Playing) steering.PlayFrame();
        Assert.True(game.LevelCompleteSuccess, "the steering player did not pass level 1");
        StepUntil(() => game.GameState == GameStates.WaitForUserStart, 10f);
        host.StepSeconds(0.5f);
        Save("summary.png");

        // A player who keeps to the side of the course misses the chains; the first level it fails is shown.
        bool failed = false;
        foreach (int level in new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })
        {
            if (failed) break;
            course.StartLevel(level);
            var attempt = new SideHugger(host, game).PlayLevel(timeLimit: 90f);
            output.WriteLine("level " + (level + 1) + ": " + attempt);
            failed = attempt.Judged && !attempt.Passed;
        }
        Assert.True(failed, "the player keeping to the side passed every level");
        host.StepSeconds(0.5f);
        Save("failed.png");

        bool passed = false;
        for (int attempt = 0; attempt < 8 && !passed; attempt++)
        {
            course.StartLevel(10); // afresh each time: an attempt that hangs on an obstacle is not judged
            passed = course.Steering().PlayLevel().Passed;
        }
        Assert.True(passed, "the steering player did not pass level 11");
        host.StepSeconds(0.6f);
        Save("round.png");
    }
}

/// <summary>Holds the umbrella open and steers hard to the right the whole way down.</summary>
internal sealed class SideHugger(HeadlessHost host, GameController game) : ScriptedPlayer(host, game)
{
    protected override void OnStarted(Astrofall.Player.AstroView astro) => HoldAt(3f);

    protected override void BeforeFrame(Astrofall.Player.AstroView astro)
    {
        if (!Touching) Press();
        HoldAt(3f);
    }
}
