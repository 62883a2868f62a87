using System.Numerics;
using Astrofall.Engine.Tweens;

namespace Astrofall.Engine.Tests.Tweens;

[Collection(AllocationCollection.Name)]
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

    /// <summary>Moves back and forth, one tween per leg made by the last one's completion, with a
    /// fade of its own each leg: what path-following obstacles and flying stars do all game long.</summary>
    private sealed class Shuttle : Component
    {
        private Action<float> m_fade = null!;
        public int Legs;
        public float Faded;

        protected internal override void Awake() => m_fade = v => Faded = v;

        public void Leg()
        {
            Legs++;
            Tween.MoveLocal(SceneObject, new Vector3(Legs % 2 == 0 ? 0f : 3f, 0f, 0f), 0.25f).SetEase(Ease.InOutSine)
                .OnComplete(this, nameof(Leg));
            Tween.Value(SceneObject, 1f, 0f, 0.2f).OnUpdate(m_fade);
        }
    }

    [Fact]
    public void Tweens_made_again_and_again_reuse_ended_ones_and_allocate_nothing()
    {
        var s = new TweenTestScene();
        var shuttles = new List<Shuttle>();
        for (int i = 0; i < 20; i++) shuttles.Add(s.Object("s" + i).AddComponent<Shuttle>());
        foreach (var shuttle in shuttles) shuttle.Leg();
        s.Seconds(2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Seconds(5f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(shuttles, sh => Assert.Equal(29, sh.Legs)); // a leg each 0.25 s for 7 s, and the first
        Assert.Equal(40, s.Scene.Tweens.Count);
    }

    /// <summary>More tweens at once than ever before (a chain of stars eaten in a breath, each
    /// flying with a move and a fade): reserved up front, they start without allocating and run
    /// as new ones would.</summary>
    [Fact]
    public void Reserved_tweens_start_a_new_peak_of_them_without_allocating()
    {
        var s = new TweenTestScene();
        float faded = 0f;
        Action<float> fade = v => faded += v;
        var first = s.Object("first"); // each path once
        Tween.MoveLocal(first, new Vector3(1, 0, 0), 0.25f);
        Tween.Value(first, 1f, 0f, 0.25f).OnUpdate(fade);
        s.Seconds(0.5f);
        Tween.Reserve(s.Scene, TweenKind.Move, 24);
        Tween.Reserve(s.Scene, TweenKind.FloatValue, 24);
        var stars = new List<SceneObject>();
        for (int i = 0; i < 24; i++) stars.Add(s.Object("star" + i));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < stars.Count; i++)
        {
            Tween.MoveLocal(stars[i], new Vector3(i, 5, 0), 0.5f).SetEase(Ease.Linear);
            Tween.Value(stars[i], 1f, 0f, 0.5f).OnUpdate(fade);
        }
        s.Host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        s.Seconds(1f);

        Assert.Equal(0, allocated);
        Assert.All(stars, (star, i) => Assert.Equal(new Vector3(i, 5, 0), star.Transform.LocalPosition));
        Assert.Equal(0, s.Scene.Tweens.Count);
        Assert.True(faded > 0f);
    }

    [Fact]
    public void A_reused_tween_starts_from_the_defaults_and_forgets_the_old_callbacks()
    {
        var s = new TweenTestScene();
        var o = s.Object();
        int oldCalls = 0;
        var old = Tween.Value(o, 5f, 6f, 2f).SetEase(Ease.InQuad).SetDelay(0.5f).SetLoops(3, LoopMode.PingPong)
            .OnUpdate(_ => oldCalls++).OnComplete(() => oldCalls++);
        old.Stop();
        s.Host.Step(); // swept out and kept for reuse

        float seen = -1f;
        var fresh = Tween.Value(o, 0f, 1f, 1f).OnUpdate(v => seen = v);
        Assert.Same(old, fresh);
        Assert.Equal((Tween.DefaultEase, 0f, LoopMode.None, 1), (fresh.Ease, fresh.Delay, fresh.LoopMode, fresh.Loops));
        s.Seconds(0.5f);
        Assert.Equal(Easing.Evaluate(Tween.DefaultEase, 0.5f), seen, 4);
        s.Seconds(0.6f);
        Assert.False(fresh.IsRunning);
        Assert.Equal(1f, seen);
        Assert.Equal(0, oldCalls);
    }

    /// <summary>An ended tween kept for reuse lets go of its object: a level's objects, destroyed,
    /// would otherwise stay in memory through a star's finished fade until that tween is reused.</summary>
    [Fact]
    public void An_ended_tween_kept_for_reuse_keeps_nothing_alive()
    {
        var s = new TweenTestScene();
        var gone = EndTweensOnADestroyedGroup(s);
        s.Host.Step();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference EndTweensOnADestroyedGroup(TweenTestScene s)
    {
        var group = s.Object("level");
        var star = s.Object("star", group);
        Tween.MoveLocal(star, new Vector3(1f, 0f, 0f), 0.25f);
        Tween.Value(star, 0f, 1f, 0.25f).OnUpdate(_ => { });
        s.Seconds(0.5f); // both ended and swept into the free lists
        s.Scene.Destroy(group);
        return new WeakReference(group);
    }
}
