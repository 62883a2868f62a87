using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Rendering;

namespace Astrofall.Levels;

/// <summary>Resolves the names that level files use for sprites, templates and ramps. On failure
/// the error says why in a few words, for the authoring report.</summary>
public interface ILevelAssets
{
    /// <summary>The sprite <paramref name="name"/>, turning about <paramref name="pivot"/> (a fraction of
    /// its size from the bottom-left; the centre when not given).</summary>
    bool TryGetSprite(string name, out Sprite sprite, out string error, Vector2? pivot = null);
    bool TryGetTemplate(string name, out Template template, out string error);
    bool TryReadRamp(string name, out RampAsset ramp, out string error);
    /// <summary>Whether the file at <paramref name="fullPath"/> lies inside the content folder by its name.</summary>
    bool Holds(string fullPath);
    /// <summary>The text of the file at <paramref name="fullPath"/>, only when it lies inside the content
    /// folder (links followed); no other file is opened.</summary>
    bool TryReadFile(string fullPath, out string text, out string error);
}
