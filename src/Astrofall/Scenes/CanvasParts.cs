using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Menus;

namespace Astrofall.Scenes;

/// <summary>What the main scene wires after the canvas is built: the HUD controller (on the
/// canvas object), the canvas that start-up measures, the play surface whose presses go to the
/// game controller, the level summary panel and the menus' screen flow.</summary>
public sealed record CanvasParts(UIController UI, Canvas Canvas, PointerSurface PlaySurface, LevelSummaryView Summary, ScreenFlow Flow);
