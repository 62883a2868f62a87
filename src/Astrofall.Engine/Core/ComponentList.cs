namespace Astrofall.Engine.Core;

/// <summary>The components visited by one kind of update. Components added while it is walked
/// wait for the next walk; destroyed ones are skipped and swept out by <see cref="Compact"/>.</summary>
internal sealed class ComponentList
{
    private readonly List<Component> m_items = new();

    public void Add(Component c) => m_items.Add(c);

    public void ForEach(Action<Component> call)
    {
        int count = m_items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = m_items[i];
            if (c.Started && c.LiveEnabled && !c.IsDestroyed) call(c);
        }
    }

    public void Compact() => m_items.RemoveAll(static c => c.IsDestroyed);
}
