namespace Astrofall.Engine.Rendering;

/// <summary>A multiplier that runs straight from <see cref="Start"/> at a particle's birth to
/// <see cref="End"/> at its death.</summary>
public readonly record struct LifetimeCurve(float Start, float End)
{
    public static readonly LifetimeCurve One = new(1f, 1f);

    public float Evaluate(float t) => Start + (End - Start) * t;
}
