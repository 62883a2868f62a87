using System.Numerics;
using Astrofall.Engine;
using Astrofall.Engine.Content;
using Astrofall.Engine.Hosts;
using Astrofall.Game;
using Astrofall.Scenes;

namespace Astrofall.Tests.UI;

/// <summary>The splash and player-select screens of the real scene, played with taps.</summary>
public class ScreenFlowTests
{
    private readonly HeadlessHost m_host;
    private readonly MainSceneParts m_parts;

    public ScreenFlowTests()
    {
        m_host = new HeadlessHost(1080, 2340, seed: 3);
        m_host.Scene.Log = new MemoryLog();
        m_parts = MainScene.Build(m_host.Scene, new ContentCatalog());
        // One frame has to run before a test looks at the scene, because the tests read the state
        // that start-up leaves behind.
        m_host.Step();
    }

    private Transform Canvas => m_parts.Hud.Canvas.Transform;

    /// <summary>
    /// Reads the screen's own active flag, not that of its parents. A path that matches nothing
    /// ends in a null reference, so a renamed screen fails the test instead of counting as hidden.
    /// </summary>
    private bool Shown(string screen) => Canvas.Find(screen)!.SceneObject.ActiveSelf;

    /// <summary>Taps the middle of the element at <paramref name="path"/> under the canvas.</summary>
    private void Tap(string path)
    {
        var p = Canvas.Find(path)!.Position;
        m_host.Tap(new Vector2(p.X, p.Y));
    }

    [Fact]
    public void Start_up_ends_on_the_splash_with_the_counter_at_zero()
    {
        Assert.True(Shown("SplashScreen"));
        Assert.False(Shown("PlayerSelectScreen"));
        Assert.False(Shown("GameScreen"));
        Assert.Equal("0", m_parts.Hud.UI.StarsCounterText.Value);
    }

    [Fact]
    public void The_play_button_starts_level_0_with_the_kept_pig_whatever_astro_was_last_set()
    {
        m_parts.Manager.AstroIndex = 2;

        Tap("SplashScreen/PlayButton");

        Assert.False(Shown("SplashScreen"));
        Assert.True(Shown("GameScreen"));
        Assert.True(Canvas.Find("GameScreen/TopFrame/TopPanel")!.SceneObject.ActiveSelf);
        Assert.Equal(1, m_parts.Manager.AstroIndex);
        Assert.Equal(0, m_parts.Game.CurrLevelIndex);
        Assert.NotEqual(GameStates.Init, m_parts.Game.GameState);
    }

    /// <summary>Every pig: one with a price is bought by the first press (the chooser stays up),
    /// and a press on an owned one starts level 0 with it.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_player_card_starts_level_0_with_its_astro(int index)
    {
        m_parts.Game.Progress!.Store.Set(StateController.TOTAL_STARS_KEY, 5000);
        Tap("SplashScreen/ChoosePigButton");
        Assert.False(Shown("SplashScreen"));
        Assert.True(Shown("PlayerSelectScreen"));

        string card = "PlayerSelectScreen/Player_" + AstroTemplates.Variants[index];
        var pig = Astrofall.Player.PigCatalog.Find(AstroTemplates.Variants[index])!;
        if (pig.Price > 0)
        {
            Tap(card);
            Assert.True(Shown("PlayerSelectScreen"));
            Assert.Equal(5000 - pig.Price, m_parts.Game.Progress!.StarsToSpend);
        }
        Tap(card);

        Assert.False(Shown("PlayerSelectScreen"));
        Assert.True(Shown("GameScreen"));
        Assert.Equal(index, m_parts.Manager.AstroIndex);
        Assert.NotEqual(GameStates.Init, m_parts.Game.GameState);
        Assert.Same(m_parts.Manager.BaseAstroPrefab[index], m_parts.Manager.GetAstroPrefab());
    }

    [Fact]
    public void Stars_fly_onto_the_counter_icon_on_a_tall_phone()
    {
        // The HUD holder's flight targets, in canvas units from its centre, land on the icon.
        var holder = m_parts.Hud.UI.DynamicHolder;
        var icon = Canvas.Find("GameScreen/TopFrame/InGameHUD/StarCounterIcon")!.SceneObject.GetComponent<Engine.UI.RectTransform>()!;
        // The points are in the holder's local units. TransformPoint turns them into screen
        // points, which is what the icon's hit check takes.
        foreach (var target in new[] { new Vector2(490f, 850f), new Vector2(465f, 900f) })
        {
            var screen = holder.TransformPoint(target);
            Assert.True(icon.ContainsScreenPoint(screen), target + " misses the star counter icon");
        }
    }

    [Fact]
    public void Presses_and_releases_inside_one_frame_each_count_in_their_order()
    {
        var play = Canvas.Find("SplashScreen/PlayButton")!.Position;
        m_host.PointerDown(new Vector2(play.X, play.Y));
        m_host.PointerUp(new Vector2(play.X, play.Y));
        m_host.Step();
        Assert.True(Shown("GameScreen"));
        // The bound of 600 steps turns a state that is never reached into a failed assertion
        // further down instead of an endless loop.
        for (int i = 0; i < 600 && m_parts.Game.GameState != GameStates.WaitForUserStart; i++) m_host.Step();

        // A quick tap on the course starts play: the press opens the umbrella, its release closes it.
        var course = new Vector2(540f, 700f);
        m_host.PointerDown(course);
        m_host.PointerUp(course);
        m_host.Step();
        Assert.Equal(GameStates.Active, m_parts.Game.GameState);
        Assert.False(m_parts.Game.IsDragging);

        // Let go and touch again within one frame: the finger is down afterwards, not up.
        m_host.PointerDown(course);
        // This step gives the first press a frame of its own. The next frame then holds a release
        // followed by a press, and only handling them in that order leaves IsDragging true.
        m_host.Step();
        m_host.PointerUp(course);
        m_host.PointerDown(course);
        m_host.Step();
        Assert.True(m_parts.Game.IsDragging);
    }
}
