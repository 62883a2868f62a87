using System.Numerics;

namespace Astrofall.Engine.Rendering;

/// <summary>A region of a texture drawn as a picture in the world or on the canvas.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, float pixelsPerUnit = 100f, Vector2? pivot = null)
        : this(name, texture, new RectInt(0, 0, texture.Width, texture.Height), pixelsPerUnit, pivot) { }

    public Sprite(string name, Texture texture, RectInt region, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        Name = name;
        Texture = texture;
        Region = region;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Pixels of the texture, origin top-left.</summary>
    public RectInt Region { get; }
    /// <summary>The point the sprite turns about, as a fraction of its size from the bottom-left.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Natural size in world units.</summary>
    public Vector2 Size => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    public override string ToString() => Name;
}

public readonly record struct RectInt(int X, int Y, int Width, int Height);

/// <summary>A rectangle in float units: position of the top-left (or bottom-left, as the user says) and size.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height);
