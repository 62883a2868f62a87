namespace Astrofall.Engine.Tweens;

/// <summary>Advances every running tween of a scene once per frame, after the routines.</summary>
public sealed class TweenRunner : SceneSystem
{
    private readonly List<Tween> m_tweens = new(128);
    // Ended tweens by type, for reuse.
    private readonly Dictionary<Type, Stack<Tween>> m_free = new();

    // Room for the ended tweens of every kind from the start: the first tween of a kind to end in
    // play would otherwise make its stack then.
    private const int FreeRoom = 32;

    internal TweenRunner()
    {
        foreach (var type in (ReadOnlySpan<Type>)[typeof(PositionTween), typeof(CurveMoveTween), typeof(ScaleTween), typeof(RotationTween),
                     typeof(SpriteColorTween), typeof(ValueTween<float>), typeof(ValueTween<Color>), typeof(ValueTween<System.Numerics.Vector3>)])
            m_free.Add(type, new Stack<Tween>(FreeRoom));
    }

    /// <summary>Tweens not yet finished (including those waiting out a delay).</summary>
    public int Count
    {
        get
        {
            int running = 0;
            for (int i = 0; i < m_tweens.Count; i++) if (m_tweens[i].IsRunning) running++;
            return running;
        }
    }

    internal void Add(Tween tween) => m_tweens.Add(tween);

    /// <summary>An ended tween of type <typeparamref name="T"/> to set up again, or a new one.</summary>
    internal T Rent<T>() where T : Tween, new()
    {
        if (m_free.TryGetValue(typeof(T), out var free) && free.Count > 0) return (T)free.Pop();
        return new T();
    }

    /// <summary>Makes ended tweens of type <typeparamref name="T"/> until at least <paramref name="count"/>
    /// wait, with room in the running list for them all.</summary>
    internal void Reserve<T>(int count) where T : Tween, new()
    {
        if (!m_free.TryGetValue(typeof(T), out var free)) m_free.Add(typeof(T), free = new Stack<Tween>(count));
        while (free.Count < count) free.Push(new T());
        m_tweens.EnsureCapacity(m_tweens.Count + count);
    }

    protected internal override void AfterRoutines(float deltaTime) => Advance(deltaTime);

    protected internal override void OnReturnedToPool(SceneObject sceneObject) => StopAll(sceneObject);

    internal void Advance(float dt)
    {
        // Tweens made by callbacks during this pass land past the end and start next frame.
        int count = m_tweens.Count;
        for (int i = 0; i < count; i++) m_tweens[i].Advance(dt);

        int kept = 0;
        for (int i = 0; i < m_tweens.Count; i++)
        {
            var t = m_tweens[i];
            if (t.IsRunning) m_tweens[kept++] = t;
            else Recycle(t);
        }
        m_tweens.RemoveRange(kept, m_tweens.Count - kept);
    }

    // Only here, once the tween has left the list: a tween ended by a callback during the pass
    // is still in the list until the pass is over, so it cannot be handed out twice.
    private void Recycle(Tween t)
    {
        t.Release();
        var type = t.GetType();
        if (!m_free.TryGetValue(type, out var free)) m_free.Add(type, free = new Stack<Tween>());
        free.Push(t);
    }

    public void StopAll(SceneObject target) => StopAll(target, complete: false);

    /// <summary>Stops the tweens of <paramref name="target"/> running now; with <paramref name="complete"/>
    /// each first jumps to its end and makes its completion call (tweens those calls start keep running).</summary>
    public void StopAll(SceneObject target, bool complete)
    {
        // A destroyed object's tweens drop out at the next advance; no need to search for them
        // once per object of a destroyed level.
        if (target.IsDestroyed) return;
        int count = m_tweens.Count;
        for (int i = 0; i < count; i++)
            if (m_tweens[i].Target == target) m_tweens[i].Stop(complete);
    }

    public bool IsTweening(SceneObject target)
    {
        for (int i = 0; i < m_tweens.Count; i++)
            if (m_tweens[i].IsRunning && m_tweens[i].Target == target) return true;
        return false;
    }
}
