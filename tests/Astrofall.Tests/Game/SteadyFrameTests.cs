using Astrofall.Engine;
using Astrofall.Engine.Rendering;

namespace Astrofall.Tests.Game;

[Collection(AllocationCollection.Name)]
public sealed class SteadyFrameTests
{
    [Theory]
    [InlineData("finger")]
    [InlineData("keys")]
    [InlineData("paused")]
    public void A_frame_of_play_allocates_nothing(string how)
    {
        var s = new TestGameScene([TestLevel.WithStars(400f, 0)], showStarsFlying: false);
        s.StartAndSettle();
        if (how == "keys")
        {
            s.Host.HoldKey(Key.Space);
            s.Host.HoldKey(Key.Right);
            s.Host.Step();
        }
        else
        {
            s.TouchAt(0f);
            s.Host.Step();
            s.MoveTo(0.5f);
        }
        s.Host.Step(120); // past the umbrella's easing and the first contacts
        if (how == "paused")
        {
            s.Scene.Paused = true;
            s.Host.Step(5);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Astrofall.Game.GameStates.Active, s.Game.GameState);
        Assert.Equal(0, allocated);
    }

    /// <summary>What happens again and again in play: the umbrella opening and closing with each
    /// touch, stars eaten in runs (combos, each star flying to the HUD, a burst where it was eaten,
    /// the counters written again). Once the level has shown each of them, they allocate nothing.</summary>
    [Fact]
    public void Umbrella_switches_combos_and_eaten_stars_allocate_nothing()
    {
        // Columns of stars straight down the middle, where the untouched astro falls.
        var chains = new TestChain[12];
        for (int k = 0; k < chains.Length; k++)
            chains[k] = new TestChain(new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(0f, -2.5f), 8,
                new System.Numerics.Vector2(0f, 178f - 3f * k));
        var s = new TestGameScene([new TestLevel(180f, 0f, chains)]);
        // A burst that plays out and goes back to the pool, as the game's does.
        s.Manager.ParticlePrefab = new Template("StarBurst", o =>
        {
            var burst = o.AddComponent<ParticleEmitter>();
            burst.Looping = false;
            burst.Duration = 0.1f;
            burst.EmissionRate = 0f;
            burst.AddBurst(0f, 14);
            burst.StartLifetime = new FloatRange(0.3f, 0.6f);
            burst.DestroyWhenFinished = true;
        });
        s.Audio.Plays.Capacity = 10_000; // the test's recording of sounds keeps room for them all
        s.StartAndSettle();

        int frame = 0, switches = 0;
        void Play(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                // Open for 0.3 s, closed for 0.3 s.
                if (frame % 36 == 0) { s.TouchAt(0f); switches++; }
                else if (frame % 36 == 18) { s.Release(); switches++; }
                s.Host.Step();
            }
        }
        Play(600);
        int eatenBefore = s.Game.CurrLevelStarsCollected, switchesBefore = switches;

        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Astrofall.Game.GameStates.Active, s.Game.GameState);
        Assert.True(s.Game.CurrLevelStarsCollected - eatenBefore >= 16, $"{s.Game.CurrLevelStarsCollected - eatenBefore} stars eaten");
        Assert.True(s.Game.LongestCombo >= 4, $"longest combo {s.Game.LongestCombo}");
        Assert.Equal(33, switches - switchesBefore); // a touch or a release every 0.3 s
        Assert.Equal(0, allocated);
    }
}
