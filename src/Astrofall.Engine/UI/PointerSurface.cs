using System.Numerics;

namespace Astrofall.Engine.UI;

/// <summary>
/// The play surface: catches the presses that nothing above it on the canvas takes. Put it first
/// under the canvas (or on the canvas object itself, whose rectangle is the whole screen) so
/// everything else lies above it. The release of a press it caught comes back to it wherever the
/// pointer is then, so a drag that ends over a button still ends.
/// Positions are screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class PointerSurface : Component
{
    public event Action<Vector2>? PointerDown;
    public event Action<Vector2>? PointerUp;

    internal void RaiseDown(Vector2 screenPixel) => PointerDown?.Invoke(screenPixel);
    internal void RaiseUp(Vector2 screenPixel) => PointerUp?.Invoke(screenPixel);
}
