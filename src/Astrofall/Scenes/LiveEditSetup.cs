/*
 * Builds the overlay and the LevelLiveReload component that writes to it, and wires the two
 * together. The overlay is a tinted strip on the canvas with a text child; the component sits
 * under the controllers and receives the loader, the manager, the game and the switches that
 * MainScene.Build passes on. Nothing is reloaded here: the method only assembles the objects and
 * hands back the component.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Levels;

namespace Astrofall.Scenes;

/// <summary>The live level reload and its overlay: a dark strip at the top of the screen listing
/// the problems of the files just reloaded (hidden until a reload has something to say).</summary>
public static class LiveEditSetup
{
    public static LevelLiveReload Build(Scene scene, Transform controllers, Canvas canvas, ContentCatalog content,
        TiledLevelLoader loader, string levelsFolder, ManagerView manager, GameController game, bool watch, bool developerKeys,
        bool editMode = false)
    {
        var overlay = new SceneObject(scene, "LevelProblemsOverlay", canvas.Transform);
        var rect = overlay.AddComponent<RectTransform>();
        // Both anchors lie on the canvas's top edge, so the width follows the canvas less 40 while
        // the height stays 330. With the pivot at the top centre, the strip spans from 190 to 520
        // units below that edge.
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-40f, 330f);
        rect.AnchoredPosition = new Vector2(0f, -190f);
        var backing = overlay.AddComponent<Image>();
        backing.Color = new Color(0.05f, 0.03f, 0.12f, 0.82f);
        backing.RaycastTarget = false;

        var label = new SceneObject(scene, "ProblemsText", overlay.Transform);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.StretchToParent();
        labelRect.SizeDelta = new Vector2(-40f, -30f);
        var text = label.AddComponent<Text>();
        text.Font = content.GetFont("Quicksand-Medium");
        var metrics = new FontMetrics(text.Font.Path);
        text.FontSize = 30f;
        text.HorizontalAlignment = HorizontalAlignment.Left;
        text.VerticalAlignment = VerticalAlignment.Top;
        overlay.SetActive(false);

        // Placed under the controllers rather than the overlay, so hiding the strip does not
        // deactivate the component that has to show it again.
        var reload = new SceneObject(scene, "LevelLiveReload", controllers).AddComponent<LevelLiveReload>();
        reload.LevelsFolder = levelsFolder;
        reload.Loader = loader;
        reload.Manager = manager;
        reload.Game = game;
        reload.WatchFolder = watch;
        reload.DeveloperKeys = developerKeys;
        reload.EditMode = editMode;
        // The font size is read at each call, so a later change of size is measured correctly; the
        // metrics stay those of the font chosen above.
        reload.MeasureLine = line => metrics.Measure(line, text.FontSize).X;
        reload.Overlay = overlay;
        reload.OverlayText = text;
        return reload;
    }
}
