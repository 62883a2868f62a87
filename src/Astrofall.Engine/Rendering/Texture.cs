namespace Astrofall.Engine.Rendering;

/// <summary>A picture file. Its pixels are decoded on the CPU when asked (outlines, headless
/// checks); the drawing backend uploads it to the GPU on first use and keeps the handle.</summary>
public sealed class Texture
{
    private byte[]? m_rgba;

    public Texture(string name, int width, int height, string? path = null, byte[]? rgba = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Path = path;
        m_rgba = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The PNG on disk, if the texture came from one.</summary>
    public string? Path { get; }

    /// <summary>Set by the drawing backend once the texture is on the GPU.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Row-major RGBA bytes, top row first (decoded from <see cref="Path"/> on first use).</summary>
    public byte[] Rgba => m_rgba ??= TextureDecoder.DecodeRgba(Path ?? throw new InvalidOperationException($"Texture '{Name}' has no pixels."), Width, Height);
}
