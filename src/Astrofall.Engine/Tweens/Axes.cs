namespace Astrofall.Engine.Tweens;

/// <summary>Which components of a vector a tween drives; the others are left alone.</summary>
[Flags]
public enum Axes
{
    X = 1,
    Y = 2,
    Z = 4,
    XY = X | Y,
    XZ = X | Z,
    All = X | Y | Z,
}
