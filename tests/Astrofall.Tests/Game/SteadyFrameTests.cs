using Astrofall.Engine;

namespace Astrofall.Tests.Game;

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
}
