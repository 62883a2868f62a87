namespace Astrofall.Engine.Tweens;

/// <summary>Advances every running tween of a scene once per frame, after the routines.</summary>
public sealed class TweenRunner : SceneSystem
{
    private readonly List<Tween> m_tweens = new();

    internal TweenRunner() { }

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
        }
        m_tweens.RemoveRange(kept, m_tweens.Count - kept);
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
