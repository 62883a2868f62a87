/*
 * Plays the level select through MenuFixture, once over a temporary folder of fourteen levels and
 * once over the default content. The constructor fills the folder before a test hands it to the
 * fixture, and Dispose closes the fixture before deleting it. TilesShown reads back the page on
 * screen.
 */
using Astrofall.Game;
using Astrofall.Tests.Levels;

namespace Astrofall.Tests.Menus;

/// <summary>The level select grows with the course: a page of twelve tiles at a time, the arrows
/// beside Back turning pages, opened on the page of the furthest level reached.</summary>
public sealed class LevelSelectPagesTests : IDisposable
{
    private readonly string m_levels = Path.Combine(Path.GetTempPath(), "astrofall-pages-" + Guid.NewGuid().ToString("N"));
    private MenuFixture? m_fixture;

    public LevelSelectPagesTests()
    {
        // The shipped eleven and three more: fourteen levels.
        Directory.CreateDirectory(m_levels);
        foreach (var file in Directory.GetFiles(Path.Combine(TestContent.ContentDir, "levels")))
            File.Copy(file, Path.Combine(m_levels, Path.GetFileName(file)));
        // Names go on from 11 because the shipped levels count from 0 to 10.
        for (int i = 11; i < 14; i++) File.Copy(Path.Combine(m_levels, "level_01.tmj"), Path.Combine(m_levels, $"level_{i}.tmj"));
    }

    public void Dispose()
    {
        m_fixture?.Dispose();
        try { Directory.Delete(m_levels, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Level_0 to Level_11 are slots used again on each page, so the Number label, not the slot's
    /// name, tells which level is shown.
    /// </summary>
    private static string[] TilesShown(MenuFixture s) =>
        Enumerable.Range(0, 12).Where(i => s.Shown($"LevelSelect/Panel/Level_{i}"))
            .Select(i => s.TextOf($"LevelSelect/Panel/Level_{i}/Number")).ToArray();

    /// <summary>
    /// LevelReached is an index from 0: 12 is level 13, and 12 / 12 = 1 opens the second page. With
    /// nothing saved the first page opens.
    /// </summary>
    [Theory]
    [InlineData("{}", 0, "1 / 2")]
    [InlineData("{\"LevelReached\": 12}", 1, "2 / 2")]
    public void A_course_longer_than_a_page_turns_pages_and_a_tile_starts_its_own_level(string progress, int firstPage, string pageShown)
    {
        var s = m_fixture = new MenuFixture(progress, m_levels);
        s.Tap("SplashScreen/LevelsButton");
        Assert.Equal(14, ModelManager.Instance.Levels.Count);
        Assert.Equal(pageShown, s.TextOf("LevelSelect/Panel/Page"));
        Assert.True(s.Shown("LevelSelect/Panel/PreviousPage") && s.Shown("LevelSelect/Panel/NextPage"));

        if (firstPage == 1) s.Tap("LevelSelect/Panel/PreviousPage");
        Assert.Equal(Enumerable.Range(1, 12).Select(n => n.ToString()), TilesShown(s));
        s.Tap("LevelSelect/Panel/NextPage");
        Assert.Equal(["13", "14"], TilesShown(s));
        Assert.Equal("2 / 2", s.TextOf("LevelSelect/Panel/Page"));
        // Past the last page nothing turns.
        s.Tap("LevelSelect/Panel/NextPage");
        Assert.Equal(["13", "14"], TilesShown(s));

        // On the second page slot 0 stands for index 12 + 0 = 12; a tile that ignored the page
        // would pick level 1 here.
        s.Tap("LevelSelect/Panel/Level_0");
        if (firstPage == 0)
        {
            // Locked: it shakes, and it is level 13 that shakes.
            Assert.Equal(12, s.Find<Astrofall.Menus.LevelSelectView>("LevelSelect").Shaking);
            return;
        }
        s.WaitForLevel();
        Assert.Equal(12, s.Game.CurrLevelIndex);
        Assert.Equal("LEVEL: 13", s.Parts.Hud.UI.LevelText.Value);
    }

    [Fact]
    public void A_course_of_one_page_shows_no_arrows()
    {
        var s = m_fixture = new MenuFixture();
        s.Tap("SplashScreen/LevelsButton");
        Assert.False(s.Shown("LevelSelect/Panel/PreviousPage"));
        Assert.False(s.Shown("LevelSelect/Panel/NextPage"));
        // Eleven levels leave the twelfth slot hidden.
        Assert.Equal(11, TilesShown(s).Length);
    }
}
