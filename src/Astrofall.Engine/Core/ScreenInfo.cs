namespace Astrofall.Engine.Core;

/// <summary>The screen the game draws for: the phone screen being emulated, in pixels, and the
/// frame rate it asks for. The window host letterboxes this picture into its window.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    public float Aspect => (float)Width / Height;
    public int TargetFrameRate { get; set; } = 60;
}
