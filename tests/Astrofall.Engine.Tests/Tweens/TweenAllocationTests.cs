using System.Numerics;
using Astrofall.Engine.Tweens;

namespace Astrofall.Engine.Tests.Tweens;

public class TweenAllocationTests
{
    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var s = new TweenTestScene();
        float sink = 0f;
        Action<float> onValue = v => sink += v;
        for (int i = 0; i < 50; i++)
        {
            var o = s.Object("o" + i);
            switch (i % 5)
            {
                case 0: Tween.MoveLocal(o, new Vector3(i, 1, 0), 0.3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopMode.PingPong); break;
                case 1: Tween.RotateLocalBy(o, 360f, 0.7f).SetEase(Ease.Linear).SetLoops(-1); break;
                case 2: Tween.ScaleLocal(o, new Vector3(2, 2, 1), 0.4f, Axes.XY).SetEase(Ease.OutBounce).SetLoops(-1, LoopMode.PingPong); break;
                case 3: Tween.Value(o, 0f, 1f, 0.5f).SetDelay(0.2f).SetLoops(-1).OnUpdate(onValue); break;
                default: Tween.MoveAlongCurve(o, [Vector3.Zero, new(1, 2, 0), new(3, 0, 0)], 0.6f).SetLoops(-1, LoopMode.PingPong); break;
            }
        }
        s.Host.Step(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.Step(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(50, s.Scene.Tweens.Count);
        Assert.NotEqual(0f, sink);
    }
}
