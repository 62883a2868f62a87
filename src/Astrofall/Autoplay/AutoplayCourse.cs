using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Levels;
using Astrofall.Scenes;

namespace Astrofall.Autoplay;

/// <summary>
/// The real game scene on a headless 1080 x 1920 host, past the splash, ready for scripted
/// players: <see cref="StartLevel"/> jumps to a level, a player's <see cref="ScriptedPlayer.PlayLevel"/>
/// plays it. Passed levels carry on to the next one as in the window.
/// </summary>
public sealed class AutoplayCourse
{
    private AutoplayCourse(HeadlessHost host, MainSceneParts parts)
    {
        Host = host;
        Parts = parts;
    }

    public HeadlessHost Host { get; }
    public MainSceneParts Parts { get; }
    public GameController Game => Parts.Game;

    /// <summary>Builds the scene with the levels in <paramref name="levelsFolder"/> (default: the
    /// shipped ones) and starts the game at level 0; the log goes to memory unless given.</summary>
    public static AutoplayCourse Create(int seed = 11, ContentCatalog? content = null, string? levelsFolder = null, ILog? log = null)
    {
        content ??= new ContentCatalog();
        return Create(seed, content, (loader, holder) => loader.LoadDirectory(levelsFolder ?? Path.Combine(content.Root, "levels"), holder), log);
    }

    /// <summary>Builds the scene with the levels <paramref name="loadLevels"/> loads (a generated
    /// one, say) and starts the game at level 0.</summary>
    public static AutoplayCourse Create(int seed, ContentCatalog content, Func<TiledLevelLoader, Transform, List<LevelProblem>> loadLevels, ILog? log = null)
    {
        var host = new HeadlessHost(1080, 1920, seed);
        host.Scene.Log = log ?? new MemoryLog();
        var parts = MainScene.Build(host.Scene, content, loadLevels);
        host.Step(); // start-up runs in the first frame
        var course = new AutoplayCourse(host, parts);
        parts.Hud.UI.StartGameClicked();
        return course;
    }

    /// <summary>Builds level <paramref name="index"/> afresh (as a digit key does); the next
    /// <see cref="ScriptedPlayer.PlayLevel"/> waits for it and plays it.</summary>
    public void StartLevel(int index) => Game.StartGame(index);

    public PassivePlayer Passive() => new(Host, Game);
    public SteeringPlayer Steering() => new(Host, Game);
    public DroppingPlayer Dropping() => new(Host, Game);
}
