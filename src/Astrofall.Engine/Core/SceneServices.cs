namespace Astrofall.Engine.Core;

/// <summary>
/// The objects a game finds through its scene rather than through a static: its controllers, one
/// of each type. A controller registers itself when it wakes and leaves when it is destroyed, so
/// two scenes, on one thread or on two, never see each other's. A lookup is an array read.
/// </summary>
public sealed class SceneServices
{
    private object?[] m_slots = new object?[16];

    /// <summary>Makes <paramref name="service"/> the scene's <typeparamref name="T"/> (a later one supersedes it).</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        int slot = Slot<T>.Index;
        if (slot >= m_slots.Length) Array.Resize(ref m_slots, Math.Max(slot + 1, m_slots.Length * 2));
        m_slots[slot] = service;
    }

    /// <summary>The scene's <typeparamref name="T"/>, or null when it has none.</summary>
    public T? Get<T>() where T : class
    {
        int slot = Slot<T>.Index;
        return slot < m_slots.Length ? (T?)m_slots[slot] : null;
    }

    /// <summary>Forgets <paramref name="service"/> if it is still the scene's <typeparamref name="T"/>.</summary>
    public void Remove<T>(T service) where T : class
    {
        int slot = Slot<T>.Index;
        if (slot < m_slots.Length && ReferenceEquals(m_slots[slot], service)) m_slots[slot] = null;
    }

    private static int s_types;
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_types) - 1;
    }
}
