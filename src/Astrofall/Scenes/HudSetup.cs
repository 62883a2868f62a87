using Astrofall.Engine.Content;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Menus;

namespace Astrofall.Scenes;

/// <summary>The screen-space canvas with its screens, wired to the game: the play surface turns
/// touches into the game's pointer events, and the game fills and hides the summary panel.</summary>
public static class HudSetup
{
    public static HudParts Build(Engine.Core.Scene scene, ContentCatalog content, GameController game)
    {
        var localization = GameText.NewLocalization(scene.Log);
        var parts = CanvasBuilder.Build(scene, content, localization);
        parts.PlaySurface.PointerDown += _ => game.PointerDown();
        parts.PlaySurface.PointerUp += _ => game.PointerUp();
        game.LevelSummaryView = parts.Summary;
        parts.Flow.Game = game;
        new EffectTemplates(content).BuildDevModePanel(parts.Canvas.Transform, content.GetFont("Quicksand-Bold"));
        return new HudParts(parts.Canvas, parts.UI, parts.Summary, localization, parts.Flow);
    }
}

/// <summary>The canvas, its controller, the summary panel, the language the texts follow and the menus.</summary>
public sealed record HudParts(Canvas Canvas, UIController UI, LevelSummaryView Summary, Localization Localization, ScreenFlow Flow);
