namespace Astrofall.Engine.Core;

/// <summary>The components visited by one kind of update, in the order they woke. Components added
/// while it is walked wait for the next walk; destroyed ones are skipped and swept out by
/// <see cref="Compact"/>, which does nothing unless one was destroyed (most frames destroy nothing).</summary>
internal sealed class ComponentList(ComponentList.Walk walk)
{
    public enum Walk { Update, LateUpdate, FixedUpdate }

    private readonly List<Component> m_items = new();
    // Beside each item, whether it runs (see Component.InUpdateWalks): the walk reads this, not the
    // component, so an idle one costs no visit.
    private bool[] m_runs = new bool[64];
    private bool m_metDestroyed;

    public void Add(Component c)
    {
        int slot = m_items.Count;
        m_items.Add(c);
        if (slot == m_runs.Length) Array.Resize(ref m_runs, slot * 2);
        m_runs[slot] = c.InUpdateWalks;
        SetSlot(c, slot + 1);
    }

    /// <summary>Makes room for <paramref name="more"/> components beyond those walked now.</summary>
    public void Reserve(int more)
    {
        int room = m_items.Count + more;
        m_items.EnsureCapacity(room);
        if (m_runs.Length < room) Array.Resize(ref m_runs, room);
    }

    /// <summary>The component at <paramref name="slot"/> started, stopped running or was destroyed.</summary>
    public void NoteRunState(int slot, Component c)
    {
        m_runs[slot] = c.InUpdateWalks;
        if (c.IsDestroyed) m_metDestroyed = true;
    }

    /// <summary>Makes <typeparamref name="TCall"/>'s call on each live started component. The call is
    /// a type, not a delegate, so each walk is compiled with its call in place.</summary>
    public void ForEach<TCall>() where TCall : struct, IComponentCall
    {
        int count = m_items.Count;
        // Read afresh each time: a call may stop a later component, or grow the array.
        for (int i = 0; i < count; i++)
            if (m_runs[i]) TCall.Run(m_items[i]);
    }

    public void Compact()
    {
        if (!m_metDestroyed) return;
        m_metDestroyed = false;
        int kept = 0;
        for (int i = 0; i < m_items.Count; i++)
        {
            var c = m_items[i];
            if (c.IsDestroyed)
            {
                SetSlot(c, 0);
                continue;
            }
            m_items[kept] = c;
            m_runs[kept] = m_runs[i];
            SetSlot(c, kept + 1);
            kept++;
        }
        m_items.RemoveRange(kept, m_items.Count - kept);
    }

    private void SetSlot(Component c, int slot)
    {
        switch (walk)
        {
            case Walk.Update: c.UpdateSlot = slot; break;
            case Walk.LateUpdate: c.LateUpdateSlot = slot; break;
            default: c.FixedUpdateSlot = slot; break;
        }
    }
}

/// <summary>One of the per-frame calls a <see cref="ComponentList"/> makes.</summary>
internal interface IComponentCall
{
    static abstract void Run(Component c);
}

internal struct UpdateCall : IComponentCall
{
    public static void Run(Component c) => c.Update();
}

internal struct LateUpdateCall : IComponentCall
{
    public static void Run(Component c) => c.LateUpdate();
}

internal struct FixedUpdateCall : IComponentCall
{
    public static void Run(Component c) => c.FixedUpdate();
}

internal struct PausedUpdateCall : IComponentCall
{
    public static void Run(Component c)
    {
        if (c.UpdatesWhilePaused) c.Update();
    }
}

internal struct PausedLateUpdateCall : IComponentCall
{
    public static void Run(Component c)
    {
        if (c.UpdatesWhilePaused) c.LateUpdate();
    }
}
