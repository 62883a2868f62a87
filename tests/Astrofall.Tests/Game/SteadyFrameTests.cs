namespace Astrofall.Tests.Game;

public sealed class SteadyFrameTests
{
    [Fact]
    public void A_frame_of_play_with_the_finger_held_allocates_nothing()
    {
        var s = new TestGameScene([TestLevel.WithStars(400f, 0)], showStarsFlying: false);
        s.StartAndSettle();
        s.TouchAt(0f);
        s.Host.Step();
        s.MoveTo(0.5f);
        s.Host.Step(120); // past the umbrella's easing and the first contacts

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(Astrofall.Game.GameStates.Active, s.Game.GameState);
        Assert.Equal(0, allocated);
    }
}
