using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;

namespace Astrofall.Scenes;

/// <summary>
/// The game's start run once, unseen and headless, while the window opens (which keeps the main
/// thread waiting): the code of the start is then loaded and ready, the catalogue knows the
/// pictures, sounds and templates, and the first frame's pictures and font atlases are made. The
/// real scene is built afterwards as ever, so what it shows, logs and plays is unchanged.
/// </summary>
public static class StartupWarmup
{
    /// <summary>Builds a scene like the window's, with the levels of <paramref name="levelsFolder"/>
    /// (the content's when null), runs and draws its first frame, and names what that frame drew in
    /// <paramref name="preload"/>. Shares <paramref name="content"/> with the real start, which must
    /// not use it until this returns.</summary>
    public static void Run(ContentCatalog content, int screenWidth, int screenHeight, WindowPreload preload, string? levelsFolder = null)
    {
        var host = new HeadlessHost(screenWidth, screenHeight);
        // Quiet: the real start reports the same level problems, once.
        host.Scene.Log = new QuietLog();
        MainScene.Build(host.Scene, content, levelsFolder);
        host.Backend = preload.Recorder(screenWidth, screenHeight);
        host.Step(1);
    }

    private sealed class QuietLog : ILog
    {
        public void Write(LogLevel level, string message) { }
    }
}
