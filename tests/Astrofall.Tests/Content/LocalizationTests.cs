/*
 * Checks text lookup, the fallback for missing terms and the refusal of unknown languages. Each
 * test builds its own MemoryLog and localization, so the log lines it counts come from its own
 * calls alone.
 */
using Astrofall.Engine;
using Astrofall.Engine.Content;

namespace Astrofall.Tests.Content;

public class LocalizationTests
{
    [Theory]
    [InlineData("en", "levelFailed", "Level failed")]
    [InlineData("en", "tapToContinue", "Tap to continue")]
    [InlineData("fr", "levelFailed", "Niveau raté")]
    [InlineData("fr", "tapToContinue", "Touche pour continuer")]
    [InlineData("it", "levelFailed", "Livello fallito")]
    [InlineData("it", "tapToContinue", "Tocca per continuare")]
    public void Each_language_has_its_own_text(string language, string term, string text)
    {
        var log = new MemoryLog();
        var localization = GameText.NewLocalization(log);
        Assert.True(localization.SetLanguage(language));
        Assert.Equal(language, localization.CurrentLanguage);
        Assert.Equal(text, localization.Get(term));
        // An empty log shows that neither the switch nor the lookup raised a warning.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_missing_term_shows_as_itself_and_is_logged_once()
    {
        var log = new MemoryLog();
        var localization = GameText.NewLocalization(log, "fr");
        Assert.Equal("noSuchTerm", localization.Get("noSuchTerm"));
        // The repeated lookup must return the same fallback without logging again: Single below
        // fails on two lines as well as on none.
        Assert.Equal("noSuchTerm", localization.Get("noSuchTerm"));
        Assert.Equal("warning: localization: no text for 'noSuchTerm'", Assert.Single(log.Lines));
    }

    [Fact]
    public void An_unknown_language_is_refused_and_the_current_one_stays()
    {
        var log = new MemoryLog();
        var localization = GameText.NewLocalization(log, "it");
        Assert.False(localization.SetLanguage("pt"));
        Assert.Equal("it", localization.CurrentLanguage);
        Assert.Equal("Livello fallito", localization.Get("levelFailed"));
        // Checked last, so Single also proves that the lookup after the refusal logged nothing
        // more.
        Assert.Contains("'pt'", Assert.Single(log.Lines));
    }
}
