using System.Resources;

namespace Astrofall;

/// <summary>The game's translated texts (Resources/Strings*.resx), for the engine's localisation.</summary>
public static class GameText
{
    public static readonly ResourceManager Resources = new("Astrofall.Resources.Strings", typeof(GameText).Assembly);
}
