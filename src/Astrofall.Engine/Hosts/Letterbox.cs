using System.Numerics;

namespace Astrofall.Engine.Hosts;

/// <summary>Where the emulated screen sits in the window: scaled to fit whole, centred, with
/// bars on the two sides that are left over.</summary>
public readonly struct Letterbox
{
    public Letterbox(float windowWidth, float windowHeight, int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Scale = MathF.Min(windowWidth / screenWidth, windowHeight / screenHeight);
        Offset = new Vector2((windowWidth - screenWidth * Scale) * 0.5f, (windowHeight - screenHeight * Scale) * 0.5f);
    }

    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    /// <summary>Window pixels per screen pixel.</summary>
    public float Scale { get; }
    /// <summary>Top-left of the picture in the window.</summary>
    public Vector2 Offset { get; }

    /// <summary>A window point (origin top-left, y down) as a screen point (origin bottom-left, y up);
    /// false when it falls in a bar. The point is clamped to the screen either way.</summary>
    public bool TryMapToScreen(Vector2 window, out Vector2 screen)
    {
        float x = (window.X - Offset.X) / Scale, y = (window.Y - Offset.Y) / Scale;
        bool inside = x >= 0f && y >= 0f && x < ScreenWidth && y < ScreenHeight;
        screen = new Vector2(Math.Clamp(x, 0f, ScreenWidth), ScreenHeight - Math.Clamp(y, 0f, ScreenHeight));
        return inside;
    }
}
