namespace Astrofall.Objects;

/// <summary>Drawing groups of the world, back to front.</summary>
public static class SortingLayers
{
    public const int Background = 0;
    public const int StarField = 5;
    public const int LevelObjects = 10;
    public const int Collectibles = 15;
    public const int Astro = 20;
    public const int Effects = 30;
}
