/*
 * Drives the real game in a window up to the point where it waits for the player, triggers each
 * effect and saves a picture while it is still visible. It asserts nothing about the images. The
 * fixed frame time ties each picture to a frame count, not to the speed of the machine, and the
 * shared window collection keeps xUnit from running it in parallel with that collection's other
 * tests.
 */
using Astrofall.Effects;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Player;
using Astrofall.Scenes;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Effects;

/// <summary>The astro's white hit flash and a shaken view in a real window, saved for a person to
/// look at. Runs only when ASTROFALL_UI_SHOTS names an output folder (under xvfb-run).</summary>
[Collection(Astrofall.Tests.UI.WindowCollection.Name)]
public class FeelScreenshots
{
    /// <summary>
    /// Skip.If needs a SkippableFact to report the test as skipped instead of failed.
    /// </summary>
    [SkippableFact]
    public void The_hit_flash_and_a_shake_are_saved_for_review()
    {
        var folder = Environment.GetEnvironmentVariable("ASTROFALL_UI_SHOTS");
        Skip.If(string.IsNullOrEmpty(folder), "ASTROFALL_UI_SHOTS is not set: no screenshots taken.");

        using var host = new WindowHost(new WindowHostOptions
        {
            ScreenWidth = 1080, ScreenHeight = 1920, WindowWidth = 540, WindowHeight = 960,
            FixedFrameDelta = 1f / 60f, VSync = false, Sound = false,
        });
        var parts = MainScene.Build(host.Scene, new ContentCatalog(TestContent.ContentDir));
        host.RunFrame(); // start-up
        parts.Hud.UI.StartGameClicked();
        // Waits up to 900 frames, which is 15 s of game time.
        for (int i = 0; i < 900 && parts.Game.GameState != GameStates.WaitForUserStart; i++) host.RunFrame();
        parts.Hud.UI.HideInstructions();

        parts.Game.CurrAstro!.GetComponent<HitFlash>()!.Flash();
        host.RunFrame();
        host.SaveScreenshot(Path.Combine(folder!, "hit_flash.png"));

        ScreenShake.Of(host.Scene)!.Shake(ScreenShake.BOMB_STRENGTH, ScreenShake.BOMB_TIME);
        // Four frames are about 0.07 s into the shake.
        for (int i = 0; i < 4; i++) host.RunFrame();
        host.SaveScreenshot(Path.Combine(folder!, "shaken.png"));
    }
}
