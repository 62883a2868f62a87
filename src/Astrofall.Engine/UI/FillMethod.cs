namespace Astrofall.Engine.UI;

/// <summary>How an <see cref="Image"/> shows only part of itself for its fill amount.</summary>
public enum FillMethod
{
    /// <summary>Always drawn whole.</summary>
    None,
    /// <summary>Filled from the left edge (from the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>Filled from the bottom edge (from the top with <see cref="Image.FillFromEnd"/>).</summary>
    Vertical,
}
