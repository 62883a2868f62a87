using System.Numerics;

namespace Astrofall.Engine.Rendering;

/// <summary>One frame's mapping from world units to pixels of the render target (origin top-left,
/// y down), taken from the main camera. The camera's own screen mapping is y up; the target's is y down.</summary>
public readonly struct WorldView
{
    public WorldView(Vector2 center, float pixelsPerUnit, int targetWidth, int targetHeight)
    {
        Center = center;
        PixelsPerUnit = pixelsPerUnit;
        TargetWidth = targetWidth;
        TargetHeight = targetHeight;
    }

    /// <summary>The view of <paramref name="camera"/> on a target of the given size.</summary>
    public static WorldView Of(Camera camera, int targetWidth, int targetHeight)
    {
        // Where the camera is drawn: a camera moved in physics steps glides between them.
        var p = camera.Transform.DrawPosition;
        return new WorldView(new Vector2(p.X, p.Y) + camera.ViewOffset, targetHeight / (2f * camera.OrthographicSize), targetWidth, targetHeight);
    }

    public Vector2 Center { get; }
    public float PixelsPerUnit { get; }
    public int TargetWidth { get; }
    public int TargetHeight { get; }

    public Vector2 ToTarget(Vector2 world) =>
        new((world.X - Center.X) * PixelsPerUnit + TargetWidth * 0.5f, TargetHeight * 0.5f - (world.Y - Center.Y) * PixelsPerUnit);

    /// <summary>True if a circle of <paramref name="radius"/> target pixels about <paramref name="point"/> touches the target.</summary>
    public bool Touches(Vector2 point, float radius) =>
        point.X + radius >= 0f && point.Y + radius >= 0f && point.X - radius <= TargetWidth && point.Y - radius <= TargetHeight;
}
