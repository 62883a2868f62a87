using System.Numerics;
using Astrofall.Engine.Physics;
using Astrofall.Game;

namespace Astrofall.Tests.Game;

/// <summary>Whole levels played through the physics: falling, eating by contact, crossing the line.</summary>
public sealed class PlayThroughTests
{
    // A chain straight under the astro's start, so a fall without steering eats all of it.
    private static TestLevel Shaft(float length) =>
        new(length, 0f, [new TestChain(new Vector2(0f, length - 3f), new Vector2(0f, 3f), 3)]);

    [Fact]
    public void A_fall_through_a_level_eats_its_chain_passes_the_line_and_carries_the_astro_to_the_next_level()
    {
        var s = new TestGameScene([Shaft(12f), Shaft(12f)], showStarsFlying: false);
        s.StartAndSettle();
        var astro = s.Astro;
        s.TouchAt(0f);
        s.Host.Step();
        s.Release();

        s.StepUntil(() => s.Game.GameState != GameStates.Active, 60f);

        Assert.Equal(GameStates.TransitionToNextLevel, s.Game.GameState);
        Assert.Equal(3, astro.StarsEaten);
        Assert.Equal("Stars Collected: 3/3", s.Summary.ElevationText.Value);
        Assert.Equal([1f, 1.25f, 1.5f], s.CollectPitches());
        Assert.Equal(BodyType.Kinematic, astro.Rigidbody2D.BodyType);

        s.StepUntil(() => s.Game.GameState == GameStates.WaitForUserStart, 10f);
        Assert.Same(astro, s.Astro);
        Assert.Equal(-32f, s.Game.CurrLevelZeroPoint);
        Assert.InRange(astro.Transform.LocalPosition.Y, -20f, -20f + 0.25f + 0.5f);
        // The summary is still up: the HUD names the level it sums up until the next is played.
        Assert.Equal("LEVEL: 1", s.UI.LevelText.Value);
        s.TouchAt(0f);
        s.Host.Step();
        Assert.Equal("LEVEL: 2", s.UI.LevelText.Value);
    }

    [Fact]
    public void Steering_away_from_the_chain_eats_nothing_and_the_level_is_played_again()
    {
        var s = new TestGameScene([Shaft(12f), Shaft(12f)], showStarsFlying: false);
        s.StartAndSettle();
        var first = s.Astro;
        s.TouchAt(0f);
        s.Host.Step();
        s.MoveTo(1.5f); // steer right and hold the finger there, past the whole chain
        s.StepUntil(() => first.Transform.Position.Y < 1.5f, 60f);
        Assert.True(first.Transform.Position.X > 2f);
        s.Release(1.5f);
        s.Host.Step();
        // Back over the line, which is only one unit wide.
        first.Transform.LocalPosition = new Vector3(0f, first.Transform.LocalPosition.Y, 0f);
        first.Rigidbody2D.Velocity = new Vector2(0f, -2f);

        s.StepUntil(() => s.Game.GameState != GameStates.Active, 60f);

        Assert.Equal(0, first.StarsEaten);
        Assert.True(first.SceneObject.IsDestroyed);
        Assert.Equal(0f, s.Game.CurrLevelZeroPoint);
        Assert.Equal(0, s.Game.CurrLevelIndex);
        Assert.Equal(1, s.Played("try_again"));
    }
}
