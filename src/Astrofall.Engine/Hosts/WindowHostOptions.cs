namespace Astrofall.Engine.Hosts;

/// <summary>How the window host opens its window and how long it runs.</summary>
public sealed class WindowHostOptions
{
    public string Title { get; set; } = "Astrofall";
    /// <summary>Window size in logical pixels (portrait by default).</summary>
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public int MinWindowWidth { get; set; } = 180;
    public int MinWindowHeight { get; set; } = 320;
    /// <summary>The phone screen the game draws for; letterboxed into the window.</summary>
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public int Seed { get; set; }
    /// <summary>A PNG for the window icon (optional).</summary>
    public string? IconPath { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Opens the sound device (tests turn it off: they never touch audio hardware).</summary>
    public bool Sound { get; set; } = true;
    /// <summary>Frame time fed to the scene instead of the measured one (repeatable captures).</summary>
    public float? FixedFrameDelta { get; set; }
    /// <summary>Closes after this many frames (0: when the window is closed).</summary>
    public int ExitAfterFrames { get; set; }
    /// <summary>Saves the drawn screen as a PNG here after <see cref="ScreenshotAfterFrames"/> frames.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Draw the emulated screen at its full size even in a smaller window (screenshots
    /// are then at the screen's size; a screenshot path implies it).</summary>
    public bool FullResolution { get; set; }
    public int ScreenshotAfterFrames { get; set; } = 1;
    /// <summary>Where the scene, Raylib and the sound device report (default: the quiet console).</summary>
    public ILog? Log { get; set; }
    /// <summary>Work for a worker thread while the window opens, which keeps the main thread
    /// waiting (a warm-up run of the game, say). Nothing of the host exists yet, and the host waits
    /// for it before going on; it may name in the preload the pictures and font sizes its first frame
    /// draws. A failure is a debug line: the real start then does the work and reports.</summary>
    public Action<WindowPreload>? WhileOpening { get; set; }
}
