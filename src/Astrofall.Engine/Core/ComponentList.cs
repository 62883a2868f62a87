namespace Astrofall.Engine.Core;

/// <summary>The components visited by one kind of update. Components added while it is walked
/// wait for the next walk; destroyed ones are skipped and swept out by <see cref="Compact"/>,
/// which does nothing unless a walk met one (most frames destroy nothing).</summary>
internal sealed class ComponentList
{
    private readonly List<Component> m_items = new();
    private bool m_metDestroyed;

    public void Add(Component c) => m_items.Add(c);

    /// <summary>Makes <typeparamref name="TCall"/>'s call on each live started component. The call is
    /// a type, not a delegate, so each walk is compiled with its call in place.</summary>
    public void ForEach<TCall>() where TCall : struct, IComponentCall
    {
        int count = m_items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = m_items[i];
            if (c.IsDestroyed) m_metDestroyed = true;
            else if (c.Started && c.LiveEnabled) TCall.Run(c);
        }
    }

    public void Compact()
    {
        if (!m_metDestroyed) return;
        m_metDestroyed = false;
        m_items.RemoveAll(static c => c.IsDestroyed);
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
