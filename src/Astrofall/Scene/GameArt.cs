using System.Numerics;
using Astrofall.Engine.Rendering;

namespace Astrofall.Scenes;

/// <summary>The game's pictures by name (content/art/NAME.png), each texture read once and shared
/// by the sprites cut from it with different pivots.</summary>
public sealed class GameArt
{
    private readonly string m_artFolder;
    private readonly Dictionary<string, Texture> m_textures = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Vector2), Sprite> m_sprites = new();

    public GameArt(string contentRoot) => m_artFolder = Path.Combine(contentRoot, "art");

    /// <summary>The picture <paramref name="name"/>, turning about <paramref name="pivot"/>
    /// (a fraction of its size from the bottom-left; the centre when left out).</summary>
    public Sprite Get(string name, Vector2? pivot = null)
    {
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        if (m_sprites.TryGetValue((name, p), out var sprite)) return sprite;
        sprite = new Sprite(name, Texture(name), pivot: p);
        m_sprites.Add((name, p), sprite);
        return sprite;
    }

    /// <summary>The sprite whose pivot sits at pixel (<paramref name="x"/>, <paramref name="y"/>)
    /// counted from the picture's top-left, as the art notes give pivots.</summary>
    public Sprite GetWithPixelPivot(string name, float x, float y)
    {
        var t = Texture(name);
        return Get(name, new Vector2(x / t.Width, 1f - y / t.Height));
    }

    private Texture Texture(string name)
    {
        if (m_textures.TryGetValue(name, out var texture)) return texture;
        string path = Path.Combine(m_artFolder, name + ".png");
        if (!File.Exists(path)) throw new FileNotFoundException($"content: no picture '{name}' (looked for art/{name}.png)", path);
        var (w, h) = TextureDecoder.ReadSize(path);
        texture = new Texture(name, w, h, path);
        m_textures.Add(name, texture);
        return texture;
    }
}
