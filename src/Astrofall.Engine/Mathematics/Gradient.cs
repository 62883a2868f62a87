namespace Astrofall.Engine.Mathematics;

public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>A colour gradient: colour keys ordered by time from 0 to 1.</summary>
public sealed class Gradient
{
    private readonly List<GradientColorKey> m_keys = new();

    public Gradient() { }

    public Gradient(IEnumerable<GradientColorKey> keys)
    {
        m_keys.AddRange(keys);
        m_keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<GradientColorKey> ColorKeys => m_keys;

    /// <summary>The colour at <paramref name="time"/> (clamped to the first and last keys).</summary>
    public Color Evaluate(float time)
    {
        if (m_keys.Count == 0) return Color.White;
        if (time <= m_keys[0].Time) return m_keys[0].Color;
        for (int i = 1; i < m_keys.Count; i++)
        {
            var b = m_keys[i];
            if (time <= b.Time)
            {
                var a = m_keys[i - 1];
                float span = b.Time - a.Time;
                return Color.Lerp(a.Color, b.Color, span <= 0f ? 1f : (time - a.Time) / span);
            }
        }
        return m_keys[^1].Color;
    }
}
