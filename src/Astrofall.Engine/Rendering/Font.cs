namespace Astrofall.Engine.Rendering;

/// <summary>A TrueType font file; the drawing backend rasterises it at the sizes it needs.</summary>
public sealed class Font
{
    public Font(string name, string path)
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }
    public string Path { get; }
    public object? BackendHandle { get; set; }
}
