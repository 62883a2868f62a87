/*
 * Names three vertical placements; Top is zero, hence the default value.
 */
namespace Astrofall.Engine.UI;

public enum VerticalAlignment { Top, Middle, Bottom }
