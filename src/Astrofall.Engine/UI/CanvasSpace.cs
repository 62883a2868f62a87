using System.Numerics;

namespace Astrofall.Engine.UI;

/// <summary>Objects under a canvas live in screen pixels, the rest in world units. This tells the
/// two apart and maps a pose between them through the main camera.</summary>
public static class CanvasSpace
{
    /// <summary>True if <paramref name="t"/> (or an object above it) carries a canvas.</summary>
    public static bool Contains(Transform? t) => Rendering.ScreenSpace.Contains(t);

    /// <summary>Maps a world position and scale to screen pixels (<paramref name="toScreen"/>) or back.</summary>
    public static void Convert(Scene scene, bool toScreen, ref Vector3 position, ref Vector3 scale)
    {
        var camera = Rendering.WorldRenderer.Of(scene).MainCamera;
        if (camera == null) return;
        float pixelsPerUnit = 1f / camera.UnitsPerPixel;
        if (toScreen)
        {
            var p = camera.WorldToScreenPoint(position);
            position = new Vector3(p.X, p.Y, 0f);
            scale = new Vector3(scale.X * pixelsPerUnit, scale.Y * pixelsPerUnit, scale.Z);
        }
        else
        {
            var p = camera.ScreenToWorldPoint(new Vector3(position.X, position.Y, 0f));
            position = new Vector3(p.X, p.Y, 0f);
            scale = new Vector3(scale.X / pixelsPerUnit, scale.Y / pixelsPerUnit, scale.Z);
        }
    }
}
