/*
 * Follows stars and a bomb from their models to their end: placing, spinning, being eaten,
 * bursting and being removed. Most tests start from Playing, which builds one level with a chain
 * of three stars and a bomb and touches the screen to begin play. They then hand a collectible's
 * collider straight to the astro's trigger handler, so no flight is needed to reach it. The last
 * test stops while the level is still being built, when the live list is filled.
 */
using System.Numerics;
using Astrofall.Engine.Rendering;
using Astrofall.Levels;
using Astrofall.Objects;
using Astrofall.Tests.Game;
using Astrofall.Tests.Player;
using static Astrofall.Tests.Game.TestGameScene;

namespace Astrofall.Tests.Objects;

public sealed class CollectibleTests
{
    /// <summary>
    /// Shared with the placement test, which expects exactly this position and the size 0.8 on both
    /// x and y.
    /// </summary>
    private static readonly TestPlaced Bomb = new(new Vector2(2f, 12f), CollectibleItem.CollectibleTypes.Bomb, 0.8f);

    private static TestGameScene Playing(bool showStarsFlying)
    {
        var s = new TestGameScene([new TestLevel(30f, 0f, [new TestChain(new(0f, 0f), new(4f, 0f), 3, new(0f, 20f))], [Bomb])],
            showStarsFlying: showStarsFlying);
        s.StartAndSettle();
        s.TouchAt(0f);
        s.Host.Step();
        return s;
    }

    /// <summary>
    /// Searches by type, since the bomb shares its group with the stars. Children without a
    /// CollectibleView are passed over, and a missing bomb throws here instead of surfacing later
    /// as a null.
    /// </summary>
    private static CollectibleView TheBomb(TestGameScene s)
    {
        var group = s.CollectiblesGroup;
        for (int i = 0; i < group.ChildCount; i++)
        {
            var view = group.GetChild(i).SceneObject.GetComponent<CollectibleView>();
            if (view?.CollectibleType == CollectibleItem.CollectibleTypes.Bomb) return view;
        }
        throw new InvalidOperationException("no bomb");
    }

    [Fact]
    public void A_star_spins_through_its_frames_every_fifth_of_a_second_for_as_long_as_it_lives()
    {
        var s = Playing(showStarsFlying: false);
        var renderer = AstroViewTests.Collectible(s, "Star_0_1").GetComponent<SpriteRenderer>()!;
        // At 0.02 s a frame, a picture lasts ten frames, and the 80 frames below make 1.6 s. The
        // eighth change falls right at the end, so seven are accepted too.
        s.Host.FrameDelta = 0.02f;
        var seen = new List<Sprite> { renderer.Sprite! };
        for (int frame = 0; frame < 80; frame++)
        {
            s.Host.Step();
            if (renderer.Sprite != seen[^1]) seen.Add(renderer.Sprite!);
        }
        // 1.6 s: eight changes, each to the next picture of the list, wrapping round.
        Assert.InRange(seen.Count - 1, 7, 8);
        // The star may begin on any picture, so the expected order is counted from the first one
        // seen: a start of 2 expects 2, 0, 1, 2.
        int start = Array.IndexOf(s.SpinFrames, seen[0]);
        for (int i = 0; i < seen.Count; i++) Assert.Same(s.SpinFrames[(start + i) % 3], seen[i]);
    }

    [Fact]
    public void A_placed_collectible_takes_its_place_size_and_picture_from_its_model()
    {
        var s = Playing(showStarsFlying: false);
        var bomb = TheBomb(s);

        Assert.Equal(new Vector3(2f, 12f, 0f), bomb.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0f), bomb.Transform.LocalScale);
        Assert.Same(s.BombSprite, bomb.GetComponent<SpriteRenderer>()!.Sprite);
        // This child stays inactive until the bomb bursts; the burst test looks for the same child
        // to become active.
        Assert.False(bomb.Explosion!.Transform.GetChild(1).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Without_flying_an_eaten_star_counts_at_the_hud_in_the_same_frame()
    {
        var s = Playing(showStarsFlying: false);
        var star = AstroViewTests.Collectible(s, "Star_0_1");

        TriggerEnter(s.Astro, star.Collider);

        Assert.True(star.SceneObject.IsDestroyed);
        Assert.Equal("coins_balance", s.LastPlayed);
        Assert.Equal(s.Game.TotalStarsCollected.ToString(), s.UI.StarsCounterText.Value);
    }

    [Fact]
    public void A_bomb_bursts_pushes_the_astro_hides_and_goes_three_seconds_later()
    {
        var s = Playing(showStarsFlying: false);
        var bomb = TheBomb(s);
        var explosion = bomb.Explosion!;
        var astro = s.Astro;
        // Starting from rest means that any velocity found after the trigger came from the bomb's
        // push.
        astro.Rigidbody2D.Velocity = Vector2.Zero;

        TriggerEnter(astro, bomb.Collider);

        Assert.True(explosion.Transform.GetChild(1).SceneObject.ActiveSelf);
        Assert.False(bomb.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(bomb.Collider.Enabled);
        Assert.NotEqual(Vector2.Zero, astro.Rigidbody2D.Velocity);
        Assert.Equal(1, astro.UmbrellaState);
        Assert.Equal(0, astro.StarsEaten);
        // The bomb is hidden and cannot be touched at once, but its object must outlive that so
        // the burst can play: present at 2.9 s, gone by 3.1 s.
        s.Host.StepSeconds(2.9f);
        Assert.False(bomb.SceneObject.IsDestroyed);
        s.Host.StepSeconds(0.2f);
        Assert.True(bomb.SceneObject.IsDestroyed);
    }

    [Fact]
    public void An_eaten_star_leaves_the_live_list_and_cannot_be_eaten_twice()
    {
        var s = new TestGameScene([TestLevel.WithStars(30f, 3)], showStarsFlying: true);
        s.Game.StartGame(0); // still building: the live list is filled
        var star = AstroViewTests.Collectible(s, "Star_0_1");
        var live = s.Game.LiveCollectibles;
        Assert.Contains(star, live);

        // Called directly, with no astro involved. The disabled collider is what keeps a second
        // touch from counting the star again.
        star.KillMe();

        Assert.DoesNotContain(star, live);
        Assert.False(star.Collider.Enabled);
    }
}
