using Astrofall.Engine;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Tests.Menus;

/// <summary>Pigs bought with stars in the chooser, and the kept one used by every way into play,
/// through the real menus and a restart of the game.</summary>
public sealed class PigChooserTests : IDisposable
{
    // 400 stars eaten, the eleventh level passed (so Endless is open), five levels reached.
    private const string PROGRESS = "{\"LevelReached\": 5, \"TotalStars\": 400, \"Level_0_Score\": 30, \"Level_10_Score\": 60}";

    private readonly MenuFixture m_s = new(PROGRESS);

    public void Dispose() => m_s.Dispose();

    private string Status(string variant) =>
        m_s.Shown("PlayerSelectScreen/Status_" + variant) ? m_s.TextOf("PlayerSelectScreen/Status_" + variant)
        : "price " + m_s.TextOf("PlayerSelectScreen/Price_" + variant + "/Value");

    private bool Chosen(string variant) => m_s.Shown("PlayerSelectScreen/Player_" + variant + "/Chosen");

    // The endless course's worker proves its first level in real time: each frame lets it work.
    private string PigInPlay()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (m_s.Game.GameState != GameStates.WaitForUserStart && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            m_s.Host.Step();
            if (m_s.Game.Endless != null) Thread.Sleep(1);
        }
        Assert.Equal(GameStates.WaitForUserStart, m_s.Game.GameState);
        return m_s.Game.CurrAstro!.SceneObject.Name;
    }

    private void ToTitle()
    {
        m_s.Flow.QuitToTitle();
        m_s.Host.Step();
    }

    [Fact]
    public void A_pig_bought_with_stars_is_marked_kept_and_falls_in_Play_Continue_a_restart_and_Endless_after_a_relaunch()
    {
        m_s.Tap("SplashScreen/ChoosePigButton");
        Assert.Equal("400", m_s.TextOf("PlayerSelectScreen/Wallet"));
        Assert.Equal(("CHOSEN", true), (Status("pink"), Chosen("pink")));
        Assert.Equal(("price 100", false), (Status("tan"), Chosen("tan")));
        Assert.Equal("price 1500", Status("golden"));

        // Bought: the chooser stays, the stars are spent, the new pig is the chosen one.
        m_s.Tap("PlayerSelectScreen/Player_tan");
        Assert.True(m_s.Shown("PlayerSelectScreen"));
        Assert.Equal("300", m_s.TextOf("PlayerSelectScreen/Wallet"));
        Assert.Equal(("CHOSEN", true), (Status("tan"), Chosen("tan")));
        Assert.Equal(("OWNED", false), (Status("pink"), Chosen("pink")));
        Assert.Equal("BISCUIT is yours!", m_s.Find<ToastView>("Toast").Text.Value);

        // A second press falls with it.
        m_s.Tap("PlayerSelectScreen/Player_tan");
        Assert.Contains("tan", PigInPlay());

        m_s.Launch(); // a restart of the game
        m_s.Tap("SplashScreen/PlayButton");
        Assert.Contains("tan", PigInPlay());
        m_s.Flow.RestartLevel();
        Assert.Contains("tan", PigInPlay());
        ToTitle();
        m_s.Tap("SplashScreen/ContinueButton");
        Assert.Contains("tan", PigInPlay());
        ToTitle();
        m_s.Tap("SplashScreen/EndlessButton");
        Assert.Contains("tan", PigInPlay());
        ToTitle();

        m_s.Tap("SplashScreen/ChoosePigButton");
        Assert.Equal("300", m_s.TextOf("PlayerSelectScreen/Wallet"));
        Assert.True(Chosen("tan"));
        // Back to the free pig: no stars spent, and Play follows.
        m_s.Tap("PlayerSelectScreen/Player_pink");
        Assert.Contains("pink", PigInPlay());
        ToTitle();
        m_s.Tap("SplashScreen/PlayButton");
        Assert.Contains("pink", PigInPlay());
        Assert.Equal(300, m_s.Game.Progress!.StarsToSpend);
    }

    [Fact]
    public void A_pig_the_stars_do_not_afford_shakes_says_what_is_missing_and_costs_nothing()
    {
        m_s.Tap("SplashScreen/ChoosePigButton");
        var card = m_s.Find<RectTransform>("PlayerSelectScreen/Player_golden");
        var home = card.AnchoredPosition;
        m_s.Tap("PlayerSelectScreen/Player_golden");
        float moved = 0f;
        for (int i = 0; i < 10; i++)
        {
            m_s.Host.Step();
            moved = MathF.Max(moved, MathF.Abs(card.AnchoredPosition.X - home.X));
        }
        Assert.True(moved > 5f, $"moved {moved}");
        Assert.Equal("Eat 1100 more stars", m_s.Find<ToastView>("Toast").Text.Value);
        Assert.True(m_s.Shown("PlayerSelectScreen"));
        Assert.Equal(GameStates.Init, m_s.Game.GameState);
        Assert.Equal(("400", "price 1500", true), (m_s.TextOf("PlayerSelectScreen/Wallet"), Status("golden"), Chosen("pink")));
        for (int i = 0; i < 60; i++) m_s.Host.Step();
        Assert.Equal(home, card.AnchoredPosition);
    }

    /// <summary>A settings file naming a pig not bought (edited by hand, or from another
    /// player's progress) falls back to the free pig; one the game does not know is ignored.</summary>
    [Theory]
    [InlineData("golden")]
    [InlineData("unicorn")]
    public void A_kept_pig_that_is_not_owned_falls_back_to_the_free_one(string kept)
    {
        File.WriteAllText(Path.Combine(m_s.Folder, "settings.json"), $"{{\"Pig\": \"{kept}\"}}");
        m_s.Launch();
        m_s.Tap("SplashScreen/PlayButton");
        Assert.Contains("pink", PigInPlay());
        ToTitle();
        m_s.Tap("SplashScreen/ChoosePigButton");
        Assert.True(Chosen("pink"));
    }
}
