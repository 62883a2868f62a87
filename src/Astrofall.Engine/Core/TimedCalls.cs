namespace Astrofall.Engine.Core;

/// <summary>Calls a component's method after a delay of game time. Calls are never cancelled;
/// one whose component or object is destroyed by then is dropped. Due calls run in order of
/// due time, and in the order they were made when due together. The pending calls are a binary
/// heap keyed by (due time, order), so a frame costs only the calls that are due.</summary>
public sealed class TimedCalls
{
    private struct Entry
    {
        public float Due;
        public long Order;
        public Component? Target;
        public Action? Call;
        public Action<Component>? NamedCall;
        public SceneObject? DestroyTarget;

        public readonly bool Before(in Entry other) => Due < other.Due || (Due == other.Due && Order < other.Order);
    }

    private readonly GameClock m_clock;
    // Roomy from the start: the heap never grows in play.
    private Entry[] m_heap = new Entry[256];
    private int m_count;
    private long m_nextOrder;

    public TimedCalls(GameClock clock) => m_clock = clock;

    public int PendingCount => m_count;

    public void Schedule(Component target, Action call, float delay) =>
        Push(new Entry { Due = m_clock.Time + MathF.Max(0f, delay), Order = m_nextOrder++, Target = target, Call = call });

    /// <summary>Calls <paramref name="call"/> on <paramref name="target"/> after <paramref name="delay"/>:
    /// one call shared by every component of a type, so scheduling it allocates nothing.</summary>
    internal void Schedule(Component target, Action<Component> call, float delay) =>
        Push(new Entry { Due = m_clock.Time + MathF.Max(0f, delay), Order = m_nextOrder++, Target = target, NamedCall = call });

    internal void ScheduleDestroy(SceneObject target, float delay) =>
        Push(new Entry { Due = m_clock.Time + delay, Order = m_nextOrder++, DestroyTarget = target });

    internal void RunDue()
    {
        float now = m_clock.Time;
        // Calls made while running wait for a later frame, even with zero delay. Such a call is
        // due no earlier than now, so once one is on top every older call still waiting is later.
        long limit = m_nextOrder;
        while (m_count > 0 && m_heap[0].Due <= now && m_heap[0].Order < limit)
        {
            var entry = Pop();
            if (entry.DestroyTarget != null)
            {
                if (!entry.DestroyTarget.IsDestroyed) entry.DestroyTarget.Scene.Destroy(entry.DestroyTarget);
            }
            else if (entry.Target is { IsDestroyed: false } && !entry.Target.SceneObject.IsDestroyed)
            {
                if (entry.NamedCall != null) entry.NamedCall(entry.Target);
                else entry.Call!();
            }
        }
    }

    private void Push(in Entry entry)
    {
        if (m_count == m_heap.Length) Array.Resize(ref m_heap, m_heap.Length * 2);
        int i = m_count++;
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (!entry.Before(m_heap[parent])) break;
            m_heap[i] = m_heap[parent];
            i = parent;
        }
        m_heap[i] = entry;
    }

    private Entry Pop()
    {
        var top = m_heap[0];
        var last = m_heap[--m_count];
        m_heap[m_count] = default; // let the target go
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= m_count) break;
            if (child + 1 < m_count && m_heap[child + 1].Before(m_heap[child])) child++;
            if (!m_heap[child].Before(last)) break;
            m_heap[i] = m_heap[child];
            i = child;
        }
        if (m_count > 0) m_heap[i] = last;
        return top;
    }
}
