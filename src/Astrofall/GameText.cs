using System.Resources;
using Astrofall.Engine.Content;
using Astrofall.Settings;

namespace Astrofall;

/// <summary>The game's translated texts (Resources/Strings*.resx), for the engine's localisation.</summary>
public static class GameText
{
    public static readonly ResourceManager Resources = new("Astrofall.Resources.Strings", typeof(GameText).Assembly);

    /// <summary>The game's texts in every language it speaks, starting in <paramref name="language"/>.</summary>
    public static Localization NewLocalization(ILog log, string language = "en") => new(Resources, GameLanguage.Codes, log, language);
}
