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

    public void SetColor(string property, Color color)
    {
        m_colors[property] = color;
        if (IsCornerProperty(property)) IsFourCorner = true;
    }

    /// <summary>True once any corner colour is set: the sprite is painted as a blend of the four
    /// corners (an unset corner is white), multiplied by the renderer's colour.</summary>
    public bool IsFourCorner { get; private set; }

    /// <summary>A material painting the four given corner colours.</summary>
    public static Material FourCorner(string name, Color topLeft, Color topRight, Color bottomLeft, Color bottomRight)
    {
        var m = new Material(name);
        m.SetColor(TopLeftColor, topLeft);
        m.SetColor(TopRightColor, topRight);
        m.SetColor(BottomLeftColor, bottomLeft);
        m.SetColor(BottomRightColor, bottomRight);
        return m;
    }

    private static bool IsCornerProperty(string property) =>
        property is TopLeftColor or TopRightColor or BottomLeftColor or BottomRightColor;

    public Color GetColor(string property) => m_colors.TryGetValue(property, out var c) ? c : Color.White;

    public bool HasColor(string property) => m_colors.ContainsKey(property);

    public Material Clone()
    {
        var copy = new Material(Name);
        foreach (var pair in m_colors) copy.SetColor(pair.Key, pair.Value);
        return copy;
    }
}
