using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Scenes;

/// <summary>The screen-space canvas: the play surface that turns touches into the game's pointer
/// events, and the HUD with its controller.</summary>
public static class HudSetup
{
    public static HudParts Build(Engine.Scene scene, GameArt art, GameController game)
    {
        _ = art;
        var canvasObject = new SceneObject(scene, "Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.DefaultFont = new Font("Quicksand-Bold", Path.Combine(ContentFolder.Find(), "fonts", "Quicksand-Bold.ttf"));

        var surfaceObject = new SceneObject(scene, "PlaySurface", canvasObject.Transform);
        surfaceObject.AddComponent<RectTransform>().StretchToParent();
        var surface = surfaceObject.AddComponent<PointerSurface>();
        surface.PointerDown += _ => game.PointerDown();
        surface.PointerUp += _ => game.PointerUp();

        var ui = new SceneObject(scene, "UIController", canvasObject.Transform).AddComponent<UIController>();
        var instructions = new SceneObject(scene, "Instructions", canvasObject.Transform);
        var instructionsText = instructions.AddComponent<Text>();
        instructions.AddComponent<RectTransform>().SizeDelta = new Vector2(1000f, 300f);
        instructionsText.Value = "";
        instructions.SetActive(false);
        ui.InstructionsHolder = instructions;

        var summaryObject = new SceneObject(scene, "LevelSummary", canvasObject.Transform);
        var summary = summaryObject.AddComponent<LevelSummaryView>();
        summaryObject.SetActive(false);
        game.LevelSummaryView = summary;

        var dynamicHolder = new SceneObject(scene, "DynamicHolder", canvasObject.Transform);
        dynamicHolder.AddComponent<RectTransform>().StretchToParent();
        ui.DynamicHolder = dynamicHolder.Transform;
        return new HudParts(canvas, ui, summary);
    }
}

public sealed record HudParts(Canvas Canvas, UIController UI, LevelSummaryView Summary);
