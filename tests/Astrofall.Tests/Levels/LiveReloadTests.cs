/*
 * Runs the main scene on a headless host with two level files in a folder, rewrites one of them
 * during play and checks what the reload makes of it. Start writes the files, builds the scene and
 * steps it to the point where the first level waits for the player. A test then saves a changed
 * file, triggers the reload with F5 or through the folder watcher, and steps frames, since the
 * game advances only when the host is stepped. The number of stars in play tells which version is
 * loaded: ChainA starts with 10 stars, so each edit shifts the total by a known amount.
 */
using System.Text.Json.Nodes;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Input;
using Astrofall.Game;
using Astrofall.Scenes;

namespace Astrofall.Tests.Levels;

/// <summary>Live level editing: a level file saved while the game runs replaces its level, the level
/// in play is rebuilt, a faulty object is left out with its problem shown, and a file that cannot be
/// read keeps its last loaded version in play.</summary>
public sealed class LiveReloadTests : IDisposable
{
    private readonly BrokenLevelFiles m_files = new();

    public void Dispose() => m_files.Dispose();

    /// <summary>
    /// The property is declared as int whatever is passed, so a number gives a valid chain and a
    /// text such as "many" gives a mistyped one.
    /// </summary>
    private static string WithChainStars(string fixture, JsonNode? stars) =>
        Edit(fixture, map => BrokenLevelFiles.SetProperty(BrokenLevelFiles.Object(map, "ChainA"), "m_numStars", "int", stars));

    private static string Edit(string fixture, Action<JsonNode> edit)
    {
        var root = JsonNode.Parse(BrokenLevelFiles.FixtureText(fixture))!;
        edit(root);
        return root.ToJsonString();
    }

    /// <summary>
    /// The order matters: both files must exist before MainScene.Build reads the folder, and the
    /// game must be waiting for its first touch before a test counts stars. ChainA is written with
    /// 10 stars so that later totals can be worked out from it.
    /// </summary>
    private (HeadlessHost Host, MainSceneParts Parts, LevelLiveReload Reload) Start(bool watch, bool developerKeys = true)
    {
        m_files.Write("level_00.tmj", WithChainStars(TestContent.FixtureA, 10));
        m_files.Write("level_01.tmj", BrokenLevelFiles.FixtureText(TestContent.FixtureB));
        var host = new HeadlessHost(1080, 1920, seed: 4);
        host.Scene.Log = new MemoryLog();
        var parts = MainScene.Build(host.Scene, new ContentCatalog(), levelsFolder: m_files.Directory, watchLevels: watch, developerKeys: developerKeys);
        host.Step();
        // A problem already present at start-up would blur the later checks, so the starting files
        // must load without one.
        Assert.Equal(0, parts.LevelProblemCount);
        parts.Hud.UI.StartGameClicked();
        StepUntil(host, () => parts.Game.GameState == GameStates.WaitForUserStart);
        // The component may sit under whichever root of the scene, so all are searched; First
        // throws if none has it.
        var reload = host.Scene.Roots.Select(r => r.GetComponentInChildren<LevelLiveReload>()).First(r => r != null)!;
        return (host, parts, reload);
    }

    private static void StepUntil(HeadlessHost host, Func<bool> done, float seconds = 20f)
    {
        // Time is counted in simulated frames and not by the clock, so the limit of 20 seconds
        // does not depend on the machine's speed. The condition is tested before the first step,
        // so a state already reached costs no frame.
        for (float t = 0f; !done(); t += host.FrameDelta)
        {
            Assert.True(t < seconds, "timed out");
            host.Step();
        }
    }

    private static int StarsInPlay(GameController game) => game.CurrLevel.GetTotalStars();

    [Fact]
    public void F5_rebuilds_the_level_in_play_and_a_broken_save_keeps_the_last_good_version()
    {
        var (host, parts, reload) = Start(watch: false);
        var game = parts.Game;
        int before = StarsInPlay(game);

        m_files.Write("level_00.tmj", WithChainStars(TestContent.FixtureA, 4));
        host.PressKey(Key.F5);
        host.Step();
        StepUntil(host, () => game.GameState == GameStates.WaitForUserStart);

        Assert.Empty(reload.LastProblems);
        // The chain went from 10 stars to 4, so the total drops by 6.
        Assert.Equal(before - 6, StarsInPlay(game));
        Assert.Equal(0, game.CurrLevelIndex);
        Assert.True(reload.Overlay.ActiveSelf);
        Assert.Contains("Reloaded level_00.tmj", reload.OverlayText.Value);

        m_files.Write("level_00.tmj", WithChainStars(TestContent.FixtureA, "many"));
        host.PressKey(Key.F5);
        host.Step();

        var problem = Assert.Single(reload.LastProblems, p => p.File == "level_00.tmj");
        Assert.Equal("m_numStars", problem.Field);
        Assert.True(reload.Overlay.ActiveSelf);
        Assert.Contains("level_00.tmj", reload.OverlayText.Value);
        Assert.Contains("m_numStars", reload.OverlayText.Value);
        // As at start-up, the faulty object is left out and the rest of the level plays.
        StepUntil(host, () => game.GameState == GameStates.WaitForUserStart);
        // The whole chain is gone, not just its count, so all 10 of its stars are missing compared
        // with the start.
        Assert.Equal(before - 10, StarsInPlay(game));

        // A file that cannot be read at all keeps its last loaded version in play.
        m_files.Write("level_00.tmj", "{ not json");
        host.PressKey(Key.F5);
        host.Step(30);
        Assert.Contains(reload.LastProblems, p => p.File == "level_00.tmj" && p.Message.StartsWith("not valid JSON"));
        // The unreadable file must not remove its level from the list: both remain, and the first
        // still has the star count of the previous load, without ChainA.
        Assert.Equal(2, ModelManager.Instance.Levels.Count);
        Assert.Equal(before - 10, ModelManager.Instance.Levels[0].GetTotalStars());
    }

    [Fact]
    public void F5_in_a_players_game_reloads_nothing()
    {
        var (host, parts, reload) = Start(watch: false, developerKeys: false);
        int before = StarsInPlay(parts.Game);

        m_files.Write("level_00.tmj", WithChainStars(TestContent.FixtureA, 4));
        host.PressKey(Key.F5);
        // Runs 30 frames, so that a reload which took effect only some frames after the key would
        // show up too.
        host.Step(30);

        Assert.Equal(before, StarsInPlay(parts.Game));
        Assert.False(reload.Overlay.ActiveSelf);
    }

    [Fact]
    public void Saving_a_file_while_the_game_runs_reloads_it_without_a_key()
    {
        var (host, parts, reload) = Start(watch: true);
        int before = StarsInPlay(parts.Game);

        m_files.Write("level_00.tmj", WithChainStars(TestContent.FixtureA, 7));
        // The watcher reports from its own thread; the frame picks the change up once saving settles.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // This wait goes by the real clock, because the change is noticed outside the simulated
        // frames. If nothing arrives in 10 seconds the loop ends and the star count below fails.
        while (StarsInPlay(parts.Game) == before && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            host.Step();
        }

        // ChainA went from 10 stars to 7.
        Assert.Equal(before - 3, StarsInPlay(parts.Game));
        Assert.Empty(reload.LastProblems);
    }

    [Theory]
    [InlineData("fifo", "is a FIFO")]
    [InlineData("300 MB", "more than the 16 MiB a level file may")]
    public void A_level_replaced_by_a_FIFO_or_grown_huge_keeps_its_last_version_and_costs_nothing(string what, string said)
    {
        // The mkfifo command used below belongs to Unix-like systems.
        if (OperatingSystem.IsWindows()) return;
        var (host, parts, reload) = Start(watch: false);
        int before = StarsInPlay(parts.Game);
        string path = Path.Combine(m_files.Directory, "level_00.tmj");
        // The old file has to go first: mkfifo refuses an existing path, and FileMode.CreateNew
        // throws on one.
        File.Delete(path);
        if (what == "fifo")
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
        else
            using (var file = new FileStream(path, FileMode.CreateNew)) file.SetLength(300L * 1024 * 1024);

        // Counts the allocations of this thread, the one that steps the frames, so a reload that
        // read the file here would show in the difference. Opening a FIFO for reading normally
        // waits for a writer, and there is none, so such an attempt would hang the steps below.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        host.PressKey(Key.F5);
        host.Step(10); // the frame loop goes on
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        var problem = Assert.Single(reload.LastProblems, p => p.File == "level_00.tmj");
        Assert.Contains(said, problem.ToString());
        Assert.Equal(before, StarsInPlay(parts.Game));
        // The big file is 314,572,800 bytes long, so reading it into memory would far exceed this
        // bound of 16,777,216.
        Assert.True(allocated < 16 * 1024 * 1024, $"the refused file cost {allocated} bytes");
    }
}
