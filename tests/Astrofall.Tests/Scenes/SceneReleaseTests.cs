using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Scenes;

namespace Astrofall.Tests.Scenes;

public class SceneReleaseTests
{
    // Scenes are dropped, not torn down, when a new one replaces them (a test, a rebuilt scene):
    // nothing the game keeps between scenes may hold the old one alive.
    [Fact]
    public void A_scene_replaced_by_another_is_collected()
    {
        var old = PlayAndDrop();
        var (host, _) = BuildAndPlay();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(old.IsAlive, "the replaced scene is still reachable");
        GC.KeepAlive(host);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference PlayAndDrop() => new(BuildAndPlay().Host.Scene);

    private static (HeadlessHost Host, MainSceneParts Parts) BuildAndPlay()
    {
        var host = new HeadlessHost(1080, 1920, seed: 5);
        host.Scene.Log = new MemoryLog();
        var parts = MainScene.Build(host.Scene, new ContentCatalog());
        host.StepSeconds(0.5f);
        parts.Hud.UI.StartGameClicked();
        host.StepSeconds(1f);
        return (host, parts);
    }
}
