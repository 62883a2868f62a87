using Astrofall.Engine;

namespace Astrofall.Levels;

/// <summary>A background ramp asset (content/ramps/*.json). Only the gradient is read in play.</summary>
public sealed class RampAsset
{
    public Gradient gradient = new();
    public int size = 16;
    public bool up = false;
    public bool overwriteExisting = true;
}
