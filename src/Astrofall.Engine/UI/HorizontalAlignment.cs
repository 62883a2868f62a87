/*
 * Names three horizontal placements.
 */
namespace Astrofall.Engine.UI;

/// <summary>
/// Left is zero, so unset fields hold it.
/// </summary>
public enum HorizontalAlignment { Left, Center, Right }
