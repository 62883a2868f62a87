using System.Numerics;

namespace Astrofall.Engine.Hosts;

/// <summary>Turns its object and, with a radius, carries it round a circle: the showcase's movers.</summary>
internal sealed class ShowcaseMotion : Component
{
    public float DegreesPerSecond { get; set; } = 90f;
    public float OrbitRadius { get; set; }
    public float OrbitDegreesPerSecond { get; set; }
    public Vector2 OrbitCentre { get; set; }

    protected internal override void Update()
    {
        Transform.LocalRotation += DegreesPerSecond * Time.DeltaTime;
        if (OrbitRadius <= 0f) return;
        float a = Time.Time * OrbitDegreesPerSecond * MathUtil.Deg2Rad;
        Transform.LocalPosition = new Vector3(OrbitCentre + OrbitRadius * new Vector2(MathF.Cos(a), MathF.Sin(a)), 0f);
    }
}
