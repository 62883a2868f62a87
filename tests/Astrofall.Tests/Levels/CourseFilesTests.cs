using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Scenes;

namespace Astrofall.Tests.Levels;

/// <summary>The course is the level files: a copy of the shipped folder plays as the game does, a
/// file dropped into it or taken out while the game runs joins or leaves the course at its place in
/// file-name order, and the level in play goes on being the level it is.</summary>
public sealed class CourseFilesTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "astrofall-course-" + Guid.NewGuid().ToString("N"));

    public CourseFilesTests()
    {
        Directory.CreateDirectory(m_folder);
        foreach (var file in Directory.GetFiles(Path.Combine(TestContent.ContentDir, "levels")))
            File.Copy(file, Path.Combine(m_folder, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        try { Directory.Delete(m_folder, recursive: true); } catch (IOException) { }
    }

    private sealed record Game(HeadlessHost Host, MainSceneParts Parts)
    {
        public GameController Controller => Parts.Game;
        public LevelLiveReload Reload => Parts.LiveReload!;
        public string HudLevel => Parts.Hud.UI.LevelText.Value;

        public void StepUntil(Func<bool> done, float seconds = 20f)
        {
            for (float t = 0f; !done(); t += Host.FrameDelta)
            {
                Assert.True(t < seconds, "timed out");
                Host.Step();
            }
        }

        /// <summary>Plays level <paramref name="index"/> from the level select up to its first touch.</summary>
        public void Start(int index)
        {
            Parts.Hud.Flow.StartLevel(index);
            StepUntil(() => Controller.GameState == GameStates.WaitForUserStart);
        }

        /// <summary>Eats enough of the level's stars and crosses the line; waits for the next level.</summary>
        public void Pass()
        {
            int needed = GameController.StarsNeededToPass(Controller.CurrLevel.GetTotalStars());
            for (int i = 0; i < needed; i++) Controller.CollectibleTaken(i, "Star_0_" + (i + 1), Vector3.Zero);
            Controller.LevelComplete();
            Assert.True(Controller.LevelCompleteSuccess);
            StepUntil(() => Controller.GameState == GameStates.WaitForUserStart);
        }
    }

    private Game Build(bool watch)
    {
        var host = new HeadlessHost(1080, 1920, seed: 3);
        host.Scene.Log = new MemoryLog();
        var parts = MainScene.Build(host.Scene, new ContentCatalog(), levelsFolder: m_folder, watchLevels: watch, editMode: true);
        host.Step();
        return new Game(host, parts);
    }

    private string Level(int index) => Path.Combine(m_folder, $"level_{index:00}.tmj");

    [Fact]
    public void A_twelfth_file_dropped_while_the_eleventh_is_played_comes_after_it_without_a_restart()
    {
        var g = Build(watch: true);
        g.Start(10);
        Assert.Equal(11, ModelManager.Instance.Levels.Count);

        // Dropped in as a designer would: the folder's watcher sees it, the frame loads it.
        File.Copy(Level(1), Level(11));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (ModelManager.Instance.Levels.Count < 12 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(10);
            g.Host.Step();
        }
        Assert.Equal(12, ModelManager.Instance.Levels.Count);
        Assert.Contains("Added level_11.tmj", g.Reload.OverlayText.Value);
        // The level in play is untouched by the new file.
        Assert.Equal(10, g.Controller.CurrLevelIndex);
        Assert.Equal(GameStates.WaitForUserStart, g.Controller.GameState);

        g.Pass();
        Assert.Equal(11, g.Controller.CurrLevelIndex);
        Assert.Same(ModelManager.Instance.Levels[11], g.Controller.CurrLevel);
        Assert.Equal("LEVEL: 12", g.HudLevel);
        Assert.Equal(1, g.Controller.Round);

        // After the twelfth the course starts over: a second round.
        g.Pass();
        Assert.Equal(0, g.Controller.CurrLevelIndex);
        Assert.Equal(2, g.Controller.Round);
        Assert.Equal("LEVEL: 1", g.HudLevel);
    }

    public enum Change { Add, Remove }

    [Theory]
    // The level in play's own file goes: it is finished, then the level after it comes.
    [InlineData(Change.Remove, "level_05.tmj", 5, 5, "LEVEL: 6", 5, "LEVEL: 6")]
    // A file before the level in play goes: the level keeps playing under its new number.
    [InlineData(Change.Remove, "level_02.tmj", 5, 4, "LEVEL: 5", 5, "LEVEL: 6")]
    // A file added before it: the same, one up.
    [InlineData(Change.Add, "level_04a.tmj", 5, 6, "LEVEL: 7", 7, "LEVEL: 8")]
    // A file added after it: nothing moves; it comes next.
    [InlineData(Change.Add, "level_05a.tmj", 5, 5, "LEVEL: 6", 6, "LEVEL: 7")]
    // The last level's file goes while it is played: the course starts over after it.
    [InlineData(Change.Remove, "level_10.tmj", 10, 10, "LEVEL: 11", 0, "LEVEL: 1")]
    public void A_file_added_or_removed_moves_the_course_around_the_level_in_play(
        Change change, string file, int playing, int indexAfter, string hudAfter, int nextIndex, string nextHud)
    {
        var g = Build(watch: false);
        g.Start(playing);
        var inPlay = g.Controller.CurrLevel;
        var path = Path.Combine(m_folder, file);
        if (change == Change.Add) File.Copy(Level(0), path);
        else File.Delete(path);

        g.Reload.NoteChanged(path);
        g.Host.StepSeconds(LevelLiveReload.SETTLE_SECONDS + 0.1f);

        Assert.Equal(change == Change.Add ? 12 : 10, ModelManager.Instance.Levels.Count);
        Assert.Equal(indexAfter, g.Controller.CurrLevelIndex);
        Assert.Equal(hudAfter, g.HudLevel);
        Assert.Same(inPlay, g.Controller.CurrLevel);
        Assert.Equal(GameStates.WaitForUserStart, g.Controller.GameState);

        g.Pass();
        Assert.Equal(nextIndex, g.Controller.CurrLevelIndex);
        Assert.Equal(nextHud, g.HudLevel);
        Assert.Same(ModelManager.Instance.Levels[nextIndex], g.Controller.CurrLevel);
    }

    [Fact]
    public void A_saved_level_reloads_alone_and_files_that_are_no_levels_reload_nothing()
    {
        var g = Build(watch: false);
        g.Start(3);
        var holder = g.Parts.Manager.LevelsHolder;
        var others = Enumerable.Range(0, holder.ChildCount).Select(holder.GetChild).ToArray();

        // Tiled writes its session and a temporary file beside the map it saves.
        g.Reload.NoteChanged(Path.Combine(m_folder, "astrofall.tiled-session"));
        g.Reload.NoteChanged(Path.Combine(m_folder, "level_03.tmj.Ab1234"));
        g.Reload.NoteChanged(Level(3));
        g.Host.StepSeconds(LevelLiveReload.SETTLE_SECONDS + 0.1f);

        Assert.Equal("Reloaded level_03.tmj", g.Reload.OverlayLines.Single().Replace("<color=#9CFFA0>", "").Replace("</color>", ""));
        // Only the saved file was read again: every other level keeps its loaded objects.
        for (int i = 0; i < holder.ChildCount; i++)
            if (i == 3) Assert.NotSame(others[i], holder.GetChild(i));
            else Assert.Same(others[i], holder.GetChild(i));
    }

    [Fact]
    public void In_edit_mode_focus_loss_does_not_pause_and_a_save_reloads_while_paused()
    {
        var g = Build(watch: false);
        g.Start(2);
        g.Host.Scene.Screen.Focused = false;
        g.Host.Step(3);
        Assert.False(g.Host.Scene.Paused);

        g.Parts.Hud.Flow.Pause();
        Assert.True(g.Host.Scene.Paused);
        var before = ModelManager.Instance.Levels[2];
        g.Reload.NoteChanged(Level(2));
        g.Host.StepSeconds(LevelLiveReload.SETTLE_SECONDS + 0.1f);
        Assert.NotSame(before, ModelManager.Instance.Levels[2]);
        Assert.True(g.Host.Scene.Paused);
    }

    [Fact]
    public void Every_overlay_line_fits_the_overlay_however_long_the_problem()
    {
        var g = Build(watch: false);
        g.Start(0);
        // A long object name and a long field value make problem lines far wider than the screen.
        var text = File.ReadAllText(Level(0)).Replace("\"m_levelLenght\"", "\"m_levelLenght_" + new string('x', 150) + "\"");
        File.WriteAllText(Level(0), text);
        g.Reload.NoteChanged(Level(0));
        g.Host.StepSeconds(LevelLiveReload.SETTLE_SECONDS + 0.1f);

        Assert.NotEmpty(g.Reload.LastProblems);
        var overlay = g.Reload.OverlayText;
        float width = overlay.GetComponent<Engine.UI.RectTransform>()!.Rect.Width;
        var metrics = new Engine.Rendering.FontMetrics(overlay.Font!.Path);
        Assert.True(g.Reload.OverlayLines.Count > 1);
        foreach (var line in g.Reload.OverlayLines)
        {
            var plain = System.Text.RegularExpressions.Regex.Replace(line, "<[^>]+>", "");
            Assert.True(metrics.Measure(plain, overlay.FontSize).X <= width, $"'{plain}' is wider than {width}");
        }
        // The long lines were wrapped, not dropped.
        Assert.Contains(g.Reload.OverlayLines, l => l.StartsWith("    ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(12, null, true)]
    [InlineData(12, 20f, true)]
    [InlineData(13, null, false)]
    public void Level_N_of_a_designers_folder_starts_that_level_and_from_puts_the_astro_at_that_height(int level, float? from, bool starts)
    {
        File.Copy(Level(1), Level(11));
        var o = LaunchOptions.Parse(from == null
            ? ["--level", level.ToString(), "--levels", m_folder]
            : ["--level", level.ToString(), "--levels", m_folder, "--from", from.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)], out _)!;
        var host = new HeadlessHost(1080, 1920, seed: 3);
        host.Scene.Log = new MemoryLog();
        var parts = MainScene.Build(host.Scene, new ContentCatalog(), levelsFolder: o.LevelsFolder, editMode: o.Edit);
        var errors = new StringWriter();

        Assert.Equal(starts, GameLauncher.StartWhereAsked(parts, o, errors));
        if (!starts)
        {
            Assert.Equal("astrofall: --level 13: the course has 12 levels", errors.ToString().Trim());
            return;
        }
        var g = new Game(host, parts);
        g.StepUntil(() => parts.Game.GameState == GameStates.WaitForUserStart);
        Assert.Equal(11, parts.Game.CurrLevelIndex);
        Assert.Equal("LEVEL: 12", g.HudLevel);
        float scale = parts.Manager.MainSceneScaleFactor;
        float astroHeight = parts.Game.CurrAstro!.Transform.Position.Y / scale - parts.Game.CurrLevelZeroPoint;
        Assert.Equal(from ?? parts.Game.CurrLevel.LevelLenght, astroHeight, 0.01f);
        // The camera is over the astro at once: the height the camera shows is where it starts.
        Assert.Equal(from ?? parts.Game.CurrLevel.LevelLenght, parts.Game.CameraLevelHeight(), 0.05f);
    }

    [Fact]
    public void The_restart_key_in_edit_mode_restarts_the_level_at_the_height_the_camera_shows()
    {
        var g = Build(watch: false);
        g.Start(4);
        // Let the astro fall a while, as a designer watching the level would.
        g.Host.Scene.Input.SetKeyDown(Key.Space, true);
        g.StepUntil(() => g.Controller.GameState == GameStates.Active);
        g.Host.ReleaseKey(Key.Space);
        g.Host.StepSeconds(3f);
        float shown = g.Controller.CameraLevelHeight();
        Assert.True(shown < g.Controller.CurrLevel.LevelLenght - 2f, $"the camera still shows the top ({shown})");

        g.Host.PressKey(GameController.RESTART_HERE_KEY);
        g.Host.Step();
        g.StepUntil(() => g.Controller.GameState == GameStates.WaitForUserStart);

        float scale = g.Parts.Manager.MainSceneScaleFactor;
        Assert.Equal(shown, g.Controller.CurrAstro!.Transform.Position.Y / scale - g.Controller.CurrLevelZeroPoint, 0.05f);
        Assert.Equal(4, g.Controller.CurrLevelIndex);
        Assert.Equal(0, g.Controller.CurrLevelStarsCollected);
    }
}
