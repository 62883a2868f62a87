using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Audio;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Menus;
using Astrofall.Scenes;

namespace Astrofall.Tests.Menus;

/// <summary>The real scene over a temporary data folder, played through its menus with taps and
/// keys. A second <see cref="Launch"/> over the same folder is a restart of the game.</summary>
public sealed class MenuFixture : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "astrofall-menus-" + Guid.NewGuid().ToString("N"));
    public MemoryLog Log { get; } = new();
    public HeadlessHost Host { get; private set; } = null!;
    public MainSceneParts Parts { get; private set; } = null!;
    public RecordingAudioBackend Audio { get; private set; } = null!;

    private readonly string? m_levelsFolder;
    private readonly bool m_developerKeys;

    public MenuFixture(string? progressJson = null, string? levelsFolder = null, bool developerKeys = false)
    {
        m_levelsFolder = levelsFolder;
        m_developerKeys = developerKeys;
        Directory.CreateDirectory(Folder);
        if (progressJson != null) File.WriteAllText(Path.Combine(Folder, "progress.json"), progressJson);
        Launch();
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true);
    }

    public Scene Scene => Host.Scene;
    public ScreenFlow Flow => Parts.Hud.Flow;
    public GameController Game => Parts.Game;
    public Transform Canvas => Parts.Hud.Canvas.Transform;

    public void Launch()
    {
        Host = new HeadlessHost(seed: 2);
        Host.Scene.Log = Log;
        Audio = new RecordingAudioBackend(Host.Scene.Clock);
        Host.Scene.Audio.Backend = Audio;
        Parts = MainScene.Build(Host.Scene, new ContentCatalog(), m_levelsFolder, dataFolder: Folder, developerKeys: m_developerKeys);
        Host.Step();
    }

    public bool Shown(string path) => Canvas.Find(path)!.SceneObject.ActiveInHierarchy;

    public T Find<T>(string path) where T : class => Canvas.Find(path)!.SceneObject.GetComponent<T>()!;

    public string TextOf(string labelPath) => Find<Engine.UI.Text>(labelPath + "/Face").Value;

    /// <summary>Taps the middle of the element at <paramref name="path"/> under the canvas.</summary>
    public void Tap(string path)
    {
        var p = Canvas.Find(path)!.Position;
        Host.Tap(new Vector2(p.X, p.Y));
    }

    public void Press(Key key)
    {
        Host.PressKey(key);
        Host.Step();
    }

    /// <summary>Steps until the level asks for its first touch.</summary>
    public void WaitForLevel()
    {
        for (int i = 0; i < 1200 && Game.GameState != GameStates.WaitForUserStart; i++) Host.Step();
        Assert.Equal(GameStates.WaitForUserStart, Game.GameState);
    }

    /// <summary>From the title: Play, wait for the level, touch to start it (the finger stays down).</summary>
    public void PlayFirstLevel()
    {
        Tap("SplashScreen/PlayButton");
        WaitForLevel();
        Host.PointerDown(new Vector2(Scene.Screen.Width / 2f, Scene.Screen.Height / 2f));
        Host.Step();
        Assert.Equal(GameStates.Active, Game.GameState);
    }
}
