using Astrofall.Engine;
using Astrofall.Engine.Rendering;

namespace Astrofall.Levels;

/// <summary>Resolves the names that level files use for sprites, templates and ramps. On failure
/// the error says why in a few words, for the authoring report.</summary>
public interface ILevelAssets
{
    bool TryGetSprite(string name, out Sprite sprite, out string error);
    bool TryGetTemplate(string name, out Template template, out string error);
    bool TryReadRamp(string name, out RampAsset ramp, out string error);
}
