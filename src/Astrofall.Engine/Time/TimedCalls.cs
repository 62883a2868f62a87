namespace Astrofall.Engine.Time;

/// <summary>Calls a component's method after a delay of game time. Calls are never cancelled;
/// one whose component or object is destroyed by then is dropped. Due calls run in order of
/// due time, and in the order they were made when due together.</summary>
public sealed class TimedCalls
{
    private struct Entry
    {
        public float Due;
        public long Order;
        public Component? Target;
        public Action? Call;
        public SceneObject? DestroyTarget;
    }

    private readonly GameClock m_clock;
    private readonly List<Entry> m_entries = new();
    private long m_nextOrder;

    public TimedCalls(GameClock clock) => m_clock = clock;

    public int PendingCount => m_entries.Count;

    public void Schedule(Component target, Action call, float delay) =>
        m_entries.Add(new Entry { Due = m_clock.Time + MathF.Max(0f, delay), Order = m_nextOrder++, Target = target, Call = call });

    internal void ScheduleDestroy(SceneObject target, float delay) =>
        m_entries.Add(new Entry { Due = m_clock.Time + delay, Order = m_nextOrder++, DestroyTarget = target });

    internal void RunDue()
    {
        float now = m_clock.Time;
        // Calls made while running wait for a later frame, even with zero delay.
        long limit = m_nextOrder;
        while (true)
        {
            int best = -1;
            for (int i = 0; i < m_entries.Count; i++)
            {
                var e = m_entries[i];
                if (e.Due > now || e.Order >= limit) continue;
                if (best < 0 || e.Due < m_entries[best].Due || (e.Due == m_entries[best].Due && e.Order < m_entries[best].Order))
                    best = i;
            }
            if (best < 0) return;
            var entry = m_entries[best];
            m_entries.RemoveAt(best);
            if (entry.DestroyTarget != null)
            {
                if (!entry.DestroyTarget.IsDestroyed) entry.DestroyTarget.Scene.Destroy(entry.DestroyTarget);
            }
            else if (entry.Target is { IsDestroyed: false } && !entry.Target.SceneObject.IsDestroyed)
            {
                entry.Call!();
            }
        }
    }
}
