using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Scenes;

/// <summary>The screen-space canvas with its screens, wired to the game: the play surface turns
/// touches into the game's pointer events, and the game fills and hides the summary panel.</summary>
public static class HudSetup
{
    public static HudParts Build(Engine.Scene scene, GameArt art, string contentRoot, GameController game)
    {
        var parts = CanvasBuilder.Build(scene, art, contentRoot);
        parts.PlaySurface.PointerDown += _ => game.PointerDown();
        parts.PlaySurface.PointerUp += _ => game.PointerUp();
        game.LevelSummaryView = parts.Summary;
        return new HudParts(parts.Canvas, parts.UI, parts.Summary);
    }
}

public sealed record HudParts(Canvas Canvas, UIController UI, LevelSummaryView Summary);
