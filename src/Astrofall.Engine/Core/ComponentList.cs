namespace Astrofall.Engine.Core;

/// <summary>The components visited by one kind of update. Components added while it is walked
/// wait for the next walk; destroyed ones are skipped and swept out by <see cref="Compact"/>,
/// which does nothing unless a walk met one (most frames destroy nothing).</summary>
internal sealed class ComponentList
{
    private readonly List<Component> m_items = new();
    private bool m_metDestroyed;

    public void Add(Component c) => m_items.Add(c);

    public void ForEach(Action<Component> call)
    {
        int count = m_items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = m_items[i];
            if (c.IsDestroyed) m_metDestroyed = true;
            else if (c.Started && c.LiveEnabled) call(c);
        }
    }

    public void Compact()
    {
        if (!m_metDestroyed) return;
        m_metDestroyed = false;
        m_items.RemoveAll(static c => c.IsDestroyed);
    }
}
