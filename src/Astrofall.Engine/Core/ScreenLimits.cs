namespace Astrofall.Engine.Core;

/// <summary>The emulated phone screens the game accepts, wherever a size comes from (the command
/// line, a recording). Smaller screens leave no room for the layout; larger ones exceed what a
/// texture may hold.</summary>
public static class ScreenLimits
{
    public const int MIN_WIDTH = 90;
    public const int MIN_HEIGHT = 160;
    public const int MAX_SIDE = 8192;

    public static bool Accepts(int width, int height) =>
        width >= MIN_WIDTH && height >= MIN_HEIGHT && width <= MAX_SIDE && height <= MAX_SIDE;
}
