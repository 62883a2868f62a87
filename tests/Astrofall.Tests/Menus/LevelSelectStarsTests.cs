using System.Numerics;
using Astrofall.Engine.UI;
using Astrofall.Game;

namespace Astrofall.Tests.Menus;

/// <summary>The level select's star ratings: earned by playing through the real menus, kept
/// through a restart, and a press on a locked level that shakes it and names what opens it.</summary>
public sealed class LevelSelectStarsTests : IDisposable
{
    private MenuFixture? m_fixture;

    public void Dispose() => m_fixture?.Dispose();

    private static int StarsShown(MenuFixture s, int level)
    {
        int shown = 0;
        for (int i = 0; i < StateController.MAX_LEVEL_STARS; i++)
        {
            var star = s.Find<Image>($"LevelSelect/Panel/Level_{level}/Star_{i}");
            if (star.SceneObject.ActiveInHierarchy && star.Sprite!.Name == "ui_summary_star_full") shown++;
        }
        return shown;
    }

    // Eats a share of the first level's chain stars in one quick run, then crosses the line.
    private static void PlayLevelOne(MenuFixture s, float share)
    {
        s.PlayFirstLevel();
        int total = s.Game.CurrLevel.GetTotalStars();
        int eaten = (int)MathF.Ceiling(total * share);
        for (int i = 0; i < eaten; i++) s.Game.CollectibleTaken(i, "Star_0_" + (i + 1), Vector3.Zero);
        s.Game.LevelComplete();
        s.Host.Step();
        s.Flow.QuitToTitle();
    }

    [Fact]
    public void A_pass_shows_its_best_rating_on_the_button_and_the_total_through_a_restart()
    {
        var s = m_fixture = new MenuFixture();
        PlayLevelOne(s, 1f);   // every star: three
        PlayLevelOne(s, 0.4f); // a bare pass afterwards does not take the three away

        s.Launch();
        s.Tap("SplashScreen/LevelsButton");
        Assert.Equal(3, StarsShown(s, 0));
        Assert.Equal(0, StarsShown(s, 1)); // opened, not yet passed: empty slots
        Assert.True(s.Find<Image>("LevelSelect/Panel/Level_1/Star_0").SceneObject.ActiveInHierarchy);
        Assert.False(s.Find<Image>("LevelSelect/Panel/Level_2/Star_0").SceneObject.ActiveInHierarchy); // locked
        int levels = ModelManager.Instance.Levels.Count;
        Assert.Equal($"3 / {levels * 3}", s.TextOf("LevelSelect/Panel/Total"));
    }

    /// <summary>Kept ratings as they are shown: a level passed before ratings were kept counts
    /// one, a value out of range from a hand-edited file is brought into range.</summary>
    [Theory]
    [InlineData("\"Level_0_Stars\": 2", 2)]
    [InlineData("\"Level_0_Stars\": 9", 3)]
    [InlineData("\"Level_0_Stars\": -4", 0)]
    [InlineData("\"Level_0_Score\": 30", 1)]
    [InlineData("\"Level_0_Score\": 30, \"Level_0_Stars\": 3", 3)]
    public void Kept_ratings_show_within_one_to_three(string entries, int shown)
    {
        var s = m_fixture = new MenuFixture("{\"LevelReached\": 1, " + entries + "}");
        s.Tap("SplashScreen/LevelsButton");
        Assert.Equal(shown, StarsShown(s, 0));
    }

    [Fact]
    public void A_locked_level_shakes_names_the_level_that_opens_it_and_starts_nothing()
    {
        var s = m_fixture = new MenuFixture("{\"LevelReached\": 5, \"Level_4_Score\": 40}");
        s.Tap("SplashScreen/LevelsButton");
        var tile = s.Find<RectTransform>("LevelSelect/Panel/Level_8");
        var home = tile.AnchoredPosition;

        s.Tap("LevelSelect/Panel/Level_8");
        float moved = 0f;
        for (int i = 0; i < 10; i++)
        {
            s.Host.Step();
            moved = MathF.Max(moved, MathF.Abs(tile.AnchoredPosition.X - home.X));
        }
        Assert.True(moved > 5f, $"moved {moved}");
        Assert.True(s.Shown("LevelSelect/Panel/LockedNote"));
        Assert.Equal("Pass level 8 first", s.TextOf("LevelSelect/Panel/LockedNote/Text"));
        Assert.Equal(GameStates.Init, s.Game.GameState);

        // It settles back where it stood, and the note goes by itself.
        for (int i = 0; i < 200; i++) s.Host.Step();
        Assert.Equal(home, tile.AnchoredPosition);
        Assert.False(s.Shown("LevelSelect/Panel/LockedNote"));

        // In another language, pressed as Enter presses it.
        s.Parts.Hud.UI.SetLanguage("de");
        s.Find<Button>("LevelSelect/Panel/Level_6").Click();
        s.Host.Step();
        Assert.Equal("Schaffe zuerst Level 6", s.TextOf("LevelSelect/Panel/LockedNote/Text"));
    }
}
