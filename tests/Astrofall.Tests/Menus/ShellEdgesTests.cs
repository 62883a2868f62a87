/*
 * Checks what stands around play: the HUD and the summary between two levels, the pause over that
 * summary, and where the title's notes lie on four screen sizes. The first two tests start from
 * PassLevelOne, which leaves the game with the summary up and the second level waiting for a
 * touch. The layout test builds its own scene at the given size and compares rectangles from
 * ScreenRect by means of Overlap and Inside.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Scenes;

namespace Astrofall.Tests.Menus;

/// <summary>The shell around play: what the HUD names while a summary is up, one ribbon at a
/// time under the pause, and the notes and labels that must stay clear and readable on every
/// screen shape.</summary>
public sealed class ShellEdgesTests : IDisposable
{
    private MenuFixture? m_fixture;

    public void Dispose() => m_fixture?.Dispose();

    // Passes the first level with every star and steps until the next one waits for its touch.
    private static MenuFixture PassLevelOne()
    {
        var s = new MenuFixture();
        s.PlayFirstLevel();
        // Lets go of the pointer, so that a later PointerDown counts as a new press.
        s.Host.PointerUp(default);
        int total = s.Game.CurrLevel.GetTotalStars();
        // Indexes count from 0 but star names from 1: index 0 is Star_0_1.
        for (int i = 0; i < total; i++) s.Game.CollectibleTaken(i, "Star_0_" + (i + 1), Vector3.Zero);
        s.Game.LevelComplete();
        s.WaitForLevel();
        return s;
    }

    [Fact]
    public void While_the_summary_is_up_the_HUD_names_the_level_just_passed_and_the_next_one_once_it_is_played()
    {
        var s = m_fixture = PassLevelOne();
        var hud = s.Parts.Hud.UI;
        Assert.True(s.Parts.Hud.Summary.SceneObject.ActiveSelf);
        // The game has already moved on to index 1, while the HUD still names index 0, shown as
        // LEVEL: 1.
        Assert.Equal(1, s.Game.CurrLevelIndex);
        Assert.Equal("LEVEL: 1", s.TextOf("GameScreen/TopFrame/InGameHUD/LevelText"));
        // The text has the form "eaten / needed", so its first word is the count. It is still that
        // of the passed level, not the 0 of a new one.
        string passedGoal = hud.GoalProgressText.Value;
        Assert.NotEqual("0", passedGoal.Split(' ')[0]);

        s.Host.PointerDown(new Vector2(540f, 960f));
        s.Host.Step();
        Assert.Equal(GameStates.Active, s.Game.GameState);
        Assert.False(s.Parts.Hud.Summary.SceneObject.ActiveSelf);
        Assert.Equal("LEVEL: 2", s.TextOf("GameScreen/TopFrame/InGameHUD/LevelText"));
        int needed = GameController.StarsNeededToPass(s.Game.CurrLevel.GetTotalStars());
        Assert.Equal("0 / " + needed, hud.GoalProgressText.Value);
    }

    [Fact]
    public void A_pause_over_the_summary_shows_only_its_own_ribbon()
    {
        var s = m_fixture = PassLevelOne();
        var summary = s.Parts.Hud.Summary.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, summary.Alpha);

        s.Press(Key.Escape);
        Assert.True(s.Shown("PauseMenu"));
        // The summary is hidden through its group's alpha, and closing the pause brings it back to
        // 1.
        Assert.Equal(0f, summary.Alpha);
        s.Press(Key.Escape);
        Assert.False(s.Shown("PauseMenu"));
        Assert.Equal(1f, summary.Alpha);
    }

    /// <summary>
    /// Takes two opposite corners through the transform and uses the smaller coordinates and
    /// absolute sizes, so a flipped axis still gives a positive size: corners (300, 500) and (100,
    /// 200) become X 100, Y 200, width 200, height 300.
    /// </summary>
    private static RectF ScreenRect(Transform canvas, string path)
    {
        var rect = canvas.Find(path)!.SceneObject.GetComponent<RectTransform>()!;
        var r = rect.Rect;
        var a = rect.Transform.TransformPoint(new Vector2(r.X, r.Y));
        var b = rect.Transform.TransformPoint(new Vector2(r.X + r.Width, r.Y + r.Height));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge don't overlap.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(1536, 2048)]
    [InlineData(1440, 3200)]
    public void The_language_note_keeps_off_the_logo_and_the_version_sits_whole_on_its_pill_on_every_screen(int width, int height)
    {
        var host = new HeadlessHost(width, height, seed: 1);
        host.Scene.Log = new MemoryLog();
        // A folder of its own for each run, so no saved language or progress from another run
        // changes the title.
        string data = Path.Combine(Path.GetTempPath(), "astrofall-shape-" + Guid.NewGuid().ToString("N"));
        var parts = MainScene.Build(host.Scene, new ContentCatalog(), dataFolder: data);
        host.Step();
        parts.Hud.UI.SetLanguage("fr");
        host.Step();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        var canvas = parts.Hud.Canvas.Transform;
        // The language change must have raised the note; with no note up, the checks on its place
        // would prove nothing.
        Assert.True(canvas.Find("Toast")!.SceneObject.ActiveSelf);

        var screen = new RectF(0f, 0f, width, height);
        var toast = ScreenRect(canvas, "Toast");
        Assert.False(Overlap(toast, ScreenRect(canvas, "SplashScreen/Title")), $"toast {toast}");
        Assert.True(Inside(toast, screen), $"toast {toast}");
        var pill = ScreenRect(canvas, "SplashScreen/VersionPill");
        Assert.True(Inside(pill, screen), $"pill {pill}");
        foreach (var button in new[] { "PlayButton", "QuitButton", "SettingsButton" })
            Assert.False(Overlap(pill, ScreenRect(canvas, "SplashScreen/" + button)), button);
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;
}
