/*
 * Starts a level in a test scene with the language already chosen, ends it at once through
 * LevelComplete, which counts as a failure here, and compares the whole instruction text, size tag
 * included.
 */
namespace Astrofall.Tests.Game;

public sealed class FailedLevelTextTests
{
    [Theory]
    [InlineData("en", "Level failed\n<size=55>Tap to continue")]
    [InlineData("fr", "Niveau raté\n<size=55>Touche pour continuer")]
    [InlineData("it", "Livello fallito\n<size=55>Tocca per continuare")]
    public void A_failed_level_says_so_in_the_current_language(string language, string text)
    {
        var s = new TestGameScene([TestLevel.WithStars(30f, 3), TestLevel.WithStars(30f, 3)]);
        s.UI.Localization.SetLanguage(language);
        s.StartAndSettle(1);

        s.Game.LevelComplete();

        Assert.Equal(text, s.UI.Instructions.Value);
    }
}
