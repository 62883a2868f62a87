using System.Numerics;

namespace Astrofall.Engine.Rendering;

/// <summary>An orthographic camera looking down -z at its object's world position. Screen points
/// are pixels of the emulated screen, origin bottom-left, y up.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the height of the view, in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.05f, 0.04f, 0.12f, 1f);

    /// <summary>Shifts what is drawn, in world units, without moving the camera: a screen shake
    /// leaves the follow logic and the screen mapping of touches alone.</summary>
    public Vector2 ViewOffset { get; set; }

    public float Aspect => Scene.Screen.Aspect;
    public int PixelWidth => Scene.Screen.Width;
    public int PixelHeight => Scene.Screen.Height;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / PixelHeight;

    protected internal override void Awake()
    {
        var world = WorldRenderer.Of(Scene);
        if (world.MainCamera == null) world.MainCamera = this;
    }

    protected internal override void OnDestroy()
    {
        var world = WorldRenderer.Of(Scene);
        if (world.MainCamera == this) world.MainCamera = null;
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        float ppu = 1f / UnitsPerPixel;
        return new Vector3((world.X - c.X) * ppu + PixelWidth * 0.5f, (world.Y - c.Y) * ppu + PixelHeight * 0.5f, world.Z - c.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = Transform.Position;
        float upp = UnitsPerPixel;
        return new Vector3((screen.X - PixelWidth * 0.5f) * upp + c.X, (screen.Y - PixelHeight * 0.5f) * upp + c.Y, c.Z + screen.Z);
    }
}
