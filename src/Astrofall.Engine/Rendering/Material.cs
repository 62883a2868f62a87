namespace Astrofall.Engine.Rendering;

/// <summary>How a sprite is painted: colour properties set by name. A material with the four
/// corner properties paints a blend of the four colours across the sprite.</summary>
public sealed class Material
{
    public const string TopLeftColor = "_TopLeftColor";
    public const string TopRightColor = "_TopRightColor";
    public const string BottomLeftColor = "_BottomLeftColor";
    public const string BottomRightColor = "_BottomRightColor";

    private readonly Dictionary<string, Color> m_colors = new(StringComparer.Ordinal);

    public Material(string name) => Name = name;

    public string Name { get; }

    public void SetColor(string property, Color color) => m_colors[property] = color;

    public Color GetColor(string property) => m_colors.TryGetValue(property, out var c) ? c : Color.White;

    public bool HasColor(string property) => m_colors.ContainsKey(property);

    public Material Clone()
    {
        var copy = new Material(Name);
        foreach (var pair in m_colors) copy.m_colors[pair.Key] = pair.Value;
        return copy;
    }
}
