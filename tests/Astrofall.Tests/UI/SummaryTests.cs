/*
 * Checks the level summary panel by stepping a headless scene through time and reading the alpha
 * of its canvas groups and the sounds recorded by a fake audio backend. Most tests call Init on
 * the panel directly. The last one reaches it by completing a level in a TestGameScene, and the
 * draw order test switches the panel on by hand and draws into a backend that only remembers
 * textures. Expected times come from the view's own fade and hold constants, with a few frames of
 * slack because the clock moves in whole steps.
 */
using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Audio;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Game;
using Astrofall.Scenes;
using Astrofall.Tests.Game;

namespace Astrofall.Tests.UI;

/// <summary>The level summary panel of the real scene: its texts, its fades and their timing, and
/// how a touch gets past it to start the next level.</summary>
public sealed class SummaryTests
{
    /// <summary>
    /// One step at 60 frames per second, used as the unit of slack in the timing checks.
    /// </summary>
    private const float FRAME = 1f / 60f;
    // Five fades in, the hold, the fade out.
    private const float SHOW_TIME = 5 * LevelSummaryView.FADE_TIME + LevelSummaryView.HOLD_TIME + LevelSummaryView.FADE_TIME;

    private readonly HeadlessHost m_host;
    private readonly MainSceneParts m_parts;
    private readonly RecordingAudioBackend m_audio;

    public SummaryTests()
    {
        m_host = new HeadlessHost(1080, 1920, seed: 4);
        m_host.Scene.Log = new MemoryLog();
        m_audio = new RecordingAudioBackend(m_host.Scene.Clock);
        // The recorder goes in before the scene is built, so no sound from the build onwards can
        // reach another backend. It shares the scene's clock, so recorded times compare directly
        // with Clock.Time.
        m_host.Scene.Audio.Backend = m_audio;
        m_parts = MainScene.Build(m_host.Scene, new ContentCatalog());
        m_host.Step();
    }

    private LevelSummaryView Summary => m_parts.Hud.Summary;
    private bool Shown => Summary.SceneObject.ActiveSelf;

    /// <summary>
    /// Looks the group up anew on each read, so the properties below give the alpha as of the last
    /// step.
    /// </summary>
    private CanvasGroup Group(string path) => Summary.Transform.Find(path)!.SceneObject.GetComponent<CanvasGroup>()!;
    private float Title => Group("Title").Alpha;
    private float StarsCollected => Group("StarsCollected").Alpha;
    private float LongestCombo => Group("LongestCombo").Alpha;
    private float ComboScore => Group("ComboScore").Alpha;
    private float StarRow => Group("StarRow").Alpha;

    // Stars sound the same clip, on a channel of their own.
    private List<float> Chimes() =>
        m_audio.Plays.FindAll(p => p.Clip == "ting" && p.Channel != "CollectItemsSource").ConvertAll(p => p.Time);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(0)]
    public void Init_writes_the_three_lines_and_shows_as_many_earned_stars_as_asked(int numStars)
    {
        Summary.Init("12/30", "5", "5", numStars);

        Assert.True(Shown);
        Assert.Equal("Stars Collected: 12/30", Summary.ElevationText.Value);
        Assert.Equal("Longest Combo: 5", Summary.StarsText.Value);
        Assert.Equal("Combo Score: 5", Summary.ComboScoreText.Value);
        // Child i is on exactly when i is below numStars: 1 turns on child 0 and leaves 1 and 2
        // off, and 0 leaves the three of them off.
        for (int i = 0; i < 3; i++) Assert.Equal(i < numStars, Summary.StarsHolder.GetChild(i).SceneObject.ActiveSelf);
        // Only the first fade has begun.
        Assert.InRange(Title, 0f, 0.1f);
        Assert.Equal([0f, 0f, 0f, 0f], [StarsCollected, LongestCombo, ComboScore, StarRow]);
    }

    [Fact]
    public void The_parts_fade_in_one_after_another_with_a_chime_each_hold_then_fade_out_all_but_the_combo_score()
    {
        // Taken before Init, so the chime times and the remaining hold below are measured from the
        // moment the panel opens.
        float start = m_host.Scene.Clock.Time;
        Summary.Init("12/30", "5", "5", 1);

        // The first fade ends at 0.25 s, so the title is full while the second part has at most
        // just begun.
        m_host.StepSeconds(0.25f);
        Assert.Equal(1f, Title);
        Assert.InRange(StarsCollected, 0f, 0.2f);
        Assert.Equal(0f, LongestCombo);

        // Now at 0.75 s: three fades of 0.25 s are done and the fourth is about to start.
        m_host.StepSeconds(0.5f);
        Assert.Equal([1f, 1f, 1f], [Title, StarsCollected, LongestCombo]);
        Assert.InRange(ComboScore, 0f, 0.2f);
        Assert.Equal(0f, StarRow);

        // Now just past 1.25 s, the end of the fifth fade. The two extra frames absorb rounding to
        // whole steps.
        m_host.StepSeconds(0.5f + 2 * FRAME);
        Assert.Equal([1f, 1f, 1f, 1f, 1f], [Title, StarsCollected, LongestCombo, ComboScore, StarRow]);

        // Five chimes, each at the start of its fade.
        var chimes = Chimes();
        Assert.Equal(5, chimes.Count);
        // Chime i is due i * 0.25 s after the start. For i = 2 that is 0.5 s, and anything from
        // about 0.483 s to 0.533 s passes.
        for (int i = 0; i < 5; i++) Assert.InRange(chimes[i] - start, i * 0.25f - FRAME, i * 0.25f + 2 * FRAME);

        // Held fully up until the hold runs out, then halfway through the fade out.
        m_host.StepSeconds(SHOW_TIME - LevelSummaryView.FADE_TIME - (m_host.Scene.Clock.Time - start) - 2 * FRAME);
        Assert.Equal([1f, 1f, 1f, 1f, 1f], [Title, StarsCollected, LongestCombo, ComboScore, StarRow]);
        // The two frames make up for the ones held back above, so this lands near the middle of
        // the fade out. The wide range for the title allows for the step size.
        m_host.StepSeconds(LevelSummaryView.FADE_TIME / 2f + 2 * FRAME);
        Assert.True(Shown);
        Assert.InRange(Title, 0.2f, 0.8f);
        // Equal values, not just similar ones, show that these groups fade out in step with the
        // title, while the combo score keeps its alpha of 1.
        Assert.Equal(Title, StarsCollected);
        Assert.Equal(Title, LongestCombo);
        Assert.Equal(Title, StarRow);
        Assert.Equal(1f, ComboScore);

        m_host.StepSeconds(LevelSummaryView.FADE_TIME / 2f + 2 * FRAME);
        Assert.False(Shown);
        // The count is still five after the panel has gone, so the fade out adds no chime.
        Assert.Equal(5, Chimes().Count);
    }

    [Theory]
    [InlineData(0.1f)]   // in the title's fade
    [InlineData(0.6f)]   // in the third fade
    [InlineData(8f)]     // in the hold
    [InlineData(16.6f)]  // in the fade out
    public void HideNow_hides_at_once_and_nothing_follows_until_the_next_init_starts_over(float after)
    {
        Summary.Init("1/3", "1", "0", 1);
        m_host.StepSeconds(after);
        // The number depends on how far the fades got: one chime after 0.1 s, three after 0.6 s
        // (at 0, 0.25 and 0.5 s). Later checks therefore compare against this count.
        int chimes = Chimes().Count;

        Summary.HideNow();
        Assert.False(Shown);
        // Runs for as long as a whole showing takes, so anything left over from the hidden run
        // would have time to sound.
        m_host.StepSeconds(SHOW_TIME);
        Assert.Equal(chimes, Chimes().Count);

        Summary.Init("3/3", "3", "3", 1);
        Assert.True(Shown);
        Assert.Equal("Stars Collected: 3/3", Summary.ElevationText.Value);
        // In the later cases these groups had already reached 1, so zeros here prove that Init
        // resets them.
        Assert.Equal([0f, 0f, 0f, 0f], [StarsCollected, LongestCombo, ComboScore, StarRow]);
        m_host.StepSeconds(5 * LevelSummaryView.FADE_TIME + 2 * FRAME);
        Assert.Equal(chimes + 5, Chimes().Count);
        Assert.Equal(1f, StarRow);
    }

    [Fact]
    public void A_second_init_while_up_restarts_the_fades_instead_of_running_two()
    {
        Summary.Init("1/3", "1", "0", 1);
        m_host.StepSeconds(0.6f);
        // Three chimes have sounded by 0.6 s. Had the first run gone on, its other two would be
        // added to the five of the second run and the final count would be 7 higher, not 5.
        int chimes = Chimes().Count;

        Summary.Init("2/3", "2", "1", 1);
        Assert.InRange(Title, 0f, 0.1f);
        m_host.StepSeconds(SHOW_TIME + 2 * FRAME);

        Assert.False(Shown);
        Assert.Equal(chimes + 5, Chimes().Count);
    }

    [Theory]
    [InlineData("StarsCollected")]
    [InlineData("ComboScore")]
    [InlineData("StarRow")]
    [InlineData("Title")]
    public void A_touch_on_the_panel_starts_the_next_level_and_hides_it(string part)
    {
        var game = m_parts.Game;
        m_parts.Hud.UI.StartGameClicked();
        for (int i = 0; i < 600 && game.GameState != GameStates.WaitForUserStart; i++) m_host.Step();
        Summary.Init("12/30", "5", "5", 1); // as a passed level leaves it
        // Past the five fades, which take 1.25 s, so the touch arrives during the hold with the
        // parts fully visible.
        m_host.StepSeconds(1.5f);

        var p = Summary.Transform.Find(part)!.Position;
        // Only a press is sent, with no release, so the press alone must both start the level and
        // hide the panel.
        m_host.PointerDown(new Vector2(p.X, p.Y));
        m_host.Step();

        Assert.Equal(GameStates.Active, game.GameState);
        Assert.False(Shown);
    }

    [Fact]
    public void The_earned_stars_draw_over_the_empty_slots()
    {
        var backend = new DrawOrderBackend();
        // Switched on directly instead of through Init, so no fade runs and the three earned stars
        // can be on together.
        Summary.SceneObject.SetActive(true);
        for (int i = 0; i < 3; i++) Summary.StarsHolder.GetChild(i).SceneObject.SetActive(true);
        var full = Summary.StarsHolder.GetChild(0).SceneObject.GetComponent<Image>()!.Sprite!.Texture;
        var empty = Summary.Transform.Find("StarRow/Slot0")!.SceneObject.GetComponent<Image>()!.Sprite!.Texture;

        m_host.Scene.Draw(backend);

        // Both searches give -1 for a texture that was never drawn. Without the check for that, a
        // missing empty slot would pass the order comparison, since -1 is below any index.
        int lastEmpty = backend.Textures.LastIndexOf(empty), firstFull = backend.Textures.IndexOf(full);
        Assert.True(lastEmpty >= 0 && firstFull >= 0, "both kinds of star are drawn");
        Assert.True(lastEmpty < firstFull, "every empty slot is drawn before the first earned star");
    }

    [Fact]
    public void With_no_touch_the_panel_hides_itself_while_the_game_waits_in_the_next_level()
    {
        // Two levels, so that completing the first leaves a next one for the game to wait in.
        var s = new TestGameScene([TestLevel.WithStars(30f, 3), TestLevel.WithStars(30f, 3)]);
        s.StartAndSettle();
        s.Host.StepSeconds(0.6f);
        for (int i = 0; i < 3; i++) s.Game.CollectibleTaken(i, "Star_0_" + (i + 1), Vector3.Zero);
        float start = s.Scene.Clock.Time;

        s.Game.LevelComplete();
        s.StepUntil(() => s.Game.GameState == GameStates.WaitForUserStart, 10f);
        Assert.True(s.Summary.SceneObject.ActiveSelf);

        // Part of the showing passed while waiting for the next level, so it is subtracted. This
        // stops two frames before the panel is due to hide, and the four frames after it end two
        // frames past that point.
        s.Host.StepSeconds(SHOW_TIME - (s.Scene.Clock.Time - start) - 2 * FRAME);
        Assert.True(s.Summary.SceneObject.ActiveSelf);
        s.Host.StepSeconds(4 * FRAME);
        Assert.False(s.Summary.SceneObject.ActiveSelf);
        Assert.Equal(GameStates.WaitForUserStart, s.Game.GameState);
        Assert.Equal(5, s.Audio.Plays.FindAll(p => p.Clip == "ting" && p.Channel != "CollectItemsSource").Count);
    }

    /// <summary>Keeps the textures in the order they are drawn.</summary>
    private sealed class DrawOrderBackend : IRenderBackend
    {
        /// <summary>
        /// Holds one entry per draw call, repeats included, so an index is a position in the
        /// drawing order.
        /// </summary>
        public List<Texture> Textures { get; } = new();
        public int TargetWidth => 1080;
        public int TargetHeight => 1920;
        public void Clear(Color color) { }
        public void DrawTexture(Texture texture, RectF source, RectF destination, Vector2 origin, float rotation, Color tint) => Textures.Add(texture);
        public void DrawQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color c0, Color c1, Color c2, Color c3) { }
        public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color) { }
        /// <summary>
        /// A made-up but steady measure of half the size per character: four characters at size 10
        /// give 20 by 10.
        /// </summary>
        public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(0.5f * size * text.Length, size);
        public void SetClip(RectF? rectangle) { }
    }
}
