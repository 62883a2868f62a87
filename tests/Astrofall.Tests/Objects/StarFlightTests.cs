/*
 * Checks the flight of an eaten star to the star counter in the HUD. Playing builds a started
 * scene with flying stars switched on; each test raises the contact by hand and then steps the
 * host. One test follows the fade and the shrinking until the star is destroyed, the other its
 * path and duration.
 */
using System.Numerics;
using Astrofall.Engine.Rendering;
using Astrofall.Engine.UI;
using Astrofall.Tests.Game;
using Astrofall.Tests.Player;
using static Astrofall.Tests.Game.TestGameScene;

namespace Astrofall.Tests.Objects;

public sealed class StarFlightTests
{
    private static TestGameScene Playing()
    {
        var s = new TestGameScene([TestLevel.WithStars(30f, 3)], showStarsFlying: true);
        s.StartAndSettle();
        s.TouchAt(0f);
        s.Host.Step();
        // Switched off only once the touch has started play, so the astro gathers no speed towards
        // other stars during the flight.
        s.Scene.Physics.Gravity = Vector2.Zero;
        return s;
    }

    [Theory]
    [InlineData("Star_0_1", 1)]
    [InlineData("PassLineStar_4", 0)]
    public void An_eaten_star_flies_to_the_star_counter_shrinking_and_fading_no_further_than_forty_percent(string name, int scored)
    {
        var s = Playing();
        var star = AstroViewTests.Collectible(s, name);
        var renderer = star.GetComponent<SpriteRenderer>()!;
        s.Host.FrameDelta = 0.01f;

        TriggerEnter(s.Astro, star.Collider);

        Assert.Same(s.HudDynamicHolder.Transform, star.Transform.Parent);
        Assert.NotNull(star.GetComponent<RectTransform>());
        Assert.False(star.Collider.Enabled);
        float startScale = star.StartScale;
        float lowest = float.MaxValue;
        while (!star.SceneObject.IsDestroyed)
        {
            s.Host.Step();
            if (star.SceneObject.IsDestroyed) break;
            Assert.True(renderer.Color.A >= 0.4f - 1e-5f);
            // Size and alpha share one factor: at alpha 0.7 the star has 0.7 of its starting
            // scale.
            Assert.Equal(renderer.Color.A * startScale, star.Transform.LocalScale.X, 4);
            lowest = MathF.Min(lowest, renderer.Color.A);
            Assert.True(s.Scene.Clock.Time < 60f);
        }
        Assert.Equal(0.4f, lowest, 3);
        Assert.Equal(1, s.Played("coins_balance"));
        Assert.Equal(scored, s.Game.CurrLevelStarsCollected);
    }

    [Fact]
    public void The_flight_ends_at_the_counter_after_0_24_s()
    {
        var s = Playing();
        var star = AstroViewTests.Collectible(s, "Star_0_F");
        s.Host.FrameDelta = 0.02f;
        TriggerEnter(s.Astro, star.Collider);
        // Read after the contact, which has moved the star under the HUD holder, so start and
        // target share one local space.
        var start = star.Transform.LocalPosition;

        s.Host.Step(11); // 0.22 s
        Assert.False(star.SceneObject.IsDestroyed);
        Assert.Equal(0, s.Played("coins_balance"));
        var expected = Vector3.Lerp(start, new Vector3(490f, 850f, 0f), 0.22f / 0.24f); // linear
        Assert.True(Vector3.Distance(expected, star.Transform.LocalPosition) < 0.5f, star.Transform.LocalPosition + " vs " + expected);

        // Step 12 would land right on 0.24 s, where rounding decides; step 13 reaches 0.26 s, past
        // the end.
        s.Host.Step(2);
        Assert.True(star.SceneObject.IsDestroyed);
        Assert.Equal(1, s.Played("coins_balance"));
        Assert.Equal(s.Game.TotalStarsCollected.ToString(), s.UI.StarsCounterText.Value);
    }
}
