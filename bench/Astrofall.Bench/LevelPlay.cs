using System.Diagnostics;
using Astrofall.Autoplay;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Scenes;

namespace Astrofall.Bench;

/// <summary>The real game scene with one level in steered play, headless. When the level ends it
/// is started again, so any number of frames of play can be measured.</summary>
public sealed class LevelPlay
{
    private readonly int m_index;
    private readonly RecentLog m_log = new();

    public HeadlessHost Host { get; }
    public MainSceneParts Parts { get; }
    public SteeringPlayer Player { get; }
    public Scene Scene => Host.Scene;
    public GameController Game => Parts.Game;
    /// <summary>Times the level was started again after it ended.</summary>
    public int Restarts { get; private set; }

    public LevelPlay(int index, string? levelsFolder = null, float frameDelta = 0.02f, int seed = 9)
    {
        m_index = index;
        Host = new HeadlessHost(1080, 1920, seed, frameDelta);
        Host.Scene.Log = m_log;
        Parts = MainScene.Build(Host.Scene, new ContentCatalog(), levelsFolder);
        Host.Step();
        Player = new SteeringPlayer(Host, Parts.Game);
        Parts.Hud.UI.StartGameClicked(); // the splash's play button
        BeginLevel();
    }

    private void BeginLevel()
    {
        if (Game.CurrLevelIndex != m_index || Game.GameState != GameStates.WaitForUserStart) Game.StartGame(m_index);
        try
        {
            Player.Start(); // waits for the level to be ready and touches to start it
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException($"level {m_index}: {e.Message}; the scene's log: {string.Join(" | ", m_log.Lines())}", e);
        }
    }

    /// <summary>Runs one frame of play (starting the level again first if it ended) and returns
    /// the ticks the scene's frame took (input scripting and restarts are outside).</summary>
    public long Frame()
    {
        if (Game.GameState != GameStates.Active)
        {
            Restarts++;
            BeginLevel();
        }
        Player.ChooseInput();
        long start = Stopwatch.GetTimestamp();
        Scene.Tick(Host.FrameDelta);
        long ticks = Stopwatch.GetTimestamp() - start;
        Player.WatchFrame();
        return ticks;
    }
}

/// <summary>Keeps the latest lines only, in a ring, as the game's own log file costs nothing per
/// line kept: a list of every line would make a long run's log growth count as the game's.</summary>
public sealed class RecentLog : ILog
{
    private readonly string[] m_lines = new string[64];
    private long m_count;

    public void Write(LogLevel level, string message) => m_lines[m_count++ % m_lines.Length] = LogExtensions.Decorate(level, message);

    /// <summary>The kept lines, oldest first.</summary>
    public IEnumerable<string> Lines()
    {
        long kept = Math.Min(m_count, m_lines.Length);
        for (long i = m_count - kept; i < m_count; i++) yield return m_lines[i % m_lines.Length];
    }
}
