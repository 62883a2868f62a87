/*
 * Plays the real scene without a window up to the moment a level waits for its first touch, then
 * compares the places of HUD elements in screen pixels. StartedLevel brings the scene to that
 * point for both tests, and ScreenBox turns a canvas element into edges that can be compared with
 * each other or with a world point sent through the main camera.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Input;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Scenes;

namespace Astrofall.Tests.UI;

/// <summary>The HUD of the real scene on phones of several shapes, at a level's start.</summary>
public class HudLayoutTests
{
    private static (HeadlessHost Host, MainSceneParts Parts) StartedLevel(int width, int height)
    {
        var host = new HeadlessHost(width, height, seed: 5, draw: true); // drawing lays the canvas out
        host.Scene.Log = new MemoryLog();
        var parts = MainScene.Build(host.Scene, new ContentCatalog());
        host.StepSeconds(0.5f); // wide screens finish their start-up 0.2 s in
        parts.Hud.UI.StartGameClicked();
        // The cap of 600 steps turns a level that never gets ready into a failed assert below
        // instead of an endless loop.
        for (int i = 0; i < 600 && parts.Game.GameState != GameStates.WaitForUserStart; i++) host.Step();
        Assert.Equal(GameStates.WaitForUserStart, parts.Game.GameState);
        return (host, parts);
    }

    // Screen-pixel box of an element (canvas world space is screen pixels, y up).
    private static (float Bottom, float Top, float Left, float Right) ScreenBox(Transform element)
    {
        // Two opposite corners are enough for an element that is not rotated; the Min and Max keep
        // the edges in order even if a negative scale swaps the corners.
        var r = element.SceneObject.GetComponent<RectTransform>()!.Rect;
        var a = element.TransformPoint(new Vector2(r.X, r.Y));
        var b = element.TransformPoint(new Vector2(r.X + r.Width, r.Y + r.Height));
        return (MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y), MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(1536, 2048)]
    [InlineData(720, 1600)]
    public void The_top_bar_leaves_the_umbrella_tip_in_sight_at_the_level_start(int width, int height)
    {
        var (host, parts) = StartedLevel(width, height);
        var canvas = parts.Hud.Canvas.Transform;
        var bar = ScreenBox(canvas.Find("GameScreen/TopFrame/TopPanel")!);

        var umbrella = parts.Game.CurrAstro!.Transform.Find("Hand")!.Find("Umbrella")!;
        var sprite = umbrella.SceneObject.GetComponent<SpriteRenderer>()!;
        var size = sprite.Size;
        var pivot = sprite.Sprite!.Pivot;
        // Offsets are measured from the pivot, so this is the middle of the sprite's top edge:
        // with a pivot of (0.5, 0.5) it lies half the height straight above the origin.
        var tip = umbrella.TransformPoint(new Vector2((0.5f - pivot.X) * size.X, (1f - pivot.Y) * size.Y));
        var tipOnScreen = host.Scene.MainCamera!.WorldToScreenPoint(new Vector3(tip, 0f));

        Assert.True(tipOnScreen.Y < bar.Bottom, $"the umbrella tip at {tipOnScreen.Y} is under the bar, which ends at {bar.Bottom}");
        // The bar must also reach the top of the screen, within 20 px: on a 1920 px screen its
        // upper edge lies at 1900 or higher.
        Assert.True(bar.Top >= height - 20f, $"the bar ends {height - bar.Top} px below the top edge");
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    public void The_frame_rate_panel_keeps_clear_of_the_level_label(int width, int height)
    {
        var (host, parts) = StartedLevel(width, height);
        host.PressKey(Key.F1);
        host.Step();
        var canvas = parts.Hud.Canvas.Transform;
        var panelObject = canvas.Find("DevModeHolder/DevModePanel")!;
        // An inactive panel could pass the overlap check without ever being seen, so it must first
        // be shown to be open.
        Assert.True(panelObject.SceneObject.ActiveInHierarchy);

        var panel = ScreenBox(panelObject);
        var label = ScreenBox(canvas.Find("GameScreen/TopFrame/InGameHUD/LevelText")!);
        // Boxes overlap only if they cross on both axes; the strict comparisons let edges that
        // just touch pass.
        bool overlap = panel.Left < label.Right && label.Left < panel.Right && panel.Bottom < label.Top && label.Bottom < panel.Top;
        Assert.False(overlap, "the frame-rate panel covers the level label");
    }
}
