namespace Astrofall.Engine.Core;

/// <summary>The screen the game draws for: the phone screen being emulated, in pixels, and the
/// frame rate it asks for. The window host letterboxes this picture into its window. The game
/// also asks the host for full screen and to close here, and the host reports whether its window
/// has the focus or is minimised (a headless run is always focused).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
    public float Aspect => (float)Width / Height;
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Asked for by the game; the window host follows it before its next frame.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Set by the game to end the run; the host closes after the current frame.</summary>
    public bool CloseRequested { get; set; }

    /// <summary>Whether the window has the keyboard focus (set by the host each frame).</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Whether the window is minimised (set by the host each frame).</summary>
    public bool Minimized { get; set; }
}
