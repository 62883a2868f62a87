/*
 * Holds GameRandom to the exact number sequence of a seeded Random, for integer and float ranges
 * alike, and checks that reseeding restarts that sequence without allocating. Both generators are
 * drawn from in step, so a single extra or missing draw shifts every later comparison.
 */
namespace Astrofall.Engine.Tests.Mathematics;

[Collection(AllocationCollection.Name)]
public class GameRandomTests
{
    /// <summary>Runs and replays made before the generator kept its own state must come out the
    /// same: its numbers are those of a seeded <see cref="Random"/>, reseeded or not.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(9)]
    [InlineData(123456789)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Gives_the_numbers_of_a_seeded_Random_and_starts_over_when_reseeded(int seed)
    {
        // Start from a seed other than the one under test, so that only Reseed can bring the
        // sequences together.
        var random = new GameRandom(seed == 0 ? 77 : 0);
        random.Reseed(seed);
        for (int round = 0; round < 2; round++)
        {
            var reference = new Random(seed);
            for (int i = 0; i < 500; i++)
            {
                Assert.Equal(reference.Next(-50, 50), random.Range(-50, 50));
                // This span is wider than an int can hold, so a plain int subtraction of the
                // bounds would overflow.
                Assert.Equal(reference.Next(int.MinValue, int.MaxValue), random.Range(int.MinValue, int.MaxValue));
                // A float range uses one integer draw from 0 to 2^24, both ends included. A draw
                // of 2^23 gives t = 0.5 and so 3.5.
                float t = reference.Next(0, (1 << 24) + 1) / (float)(1 << 24);
                Assert.Equal(2f + 3f * t, random.Range(2f, 5f));
            }
            random.Reseed(seed);
            Assert.Equal(seed, random.Seed);
        }
    }

    [Fact]
    public void Reseeding_allocates_nothing()
    {
        var random = new GameRandom(1);
        random.Reseed(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) random.Reseed(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
