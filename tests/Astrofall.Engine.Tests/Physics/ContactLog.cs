/*
 * Records contact callbacks as strings in one shared list, so the order of entries is the order in
 * which reports arrived. Enter and hit reports also call an optional hook after the entry is
 * stored, so an entry survives whatever the hook destroys.
 */
using Astrofall.Engine.Physics;

namespace Astrofall.Engine.Tests.Physics;

/// <summary>Writes every contact report it receives as "kind:other".</summary>
internal sealed class ContactLog : ContactComponent
{
    public List<string> Entries { get; } = new();
    public List<Collision> Collisions { get; } = new();
    public Action<Collider>? OnEnter { get; set; }
    public Action<Collision>? OnHit { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Entries.Add("enter:" + other.Name);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider other) => Entries.Add("stay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Entries.Add("exit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Entries.Add("hit:" + collision.Collider.Name);
        Collisions.Add(collision);
        OnHit?.Invoke(collision);
    }

    /// <summary>The entries with runs of the same entry collapsed ("stay" x 30 -> "stay").</summary>
    public List<string> Collapsed()
    {
        var result = new List<string>();
        // Compares only with the last entry kept, so alternating entries such as stay:a, stay:b,
        // stay:a all remain.
        foreach (var e in Entries)
            if (result.Count == 0 || result[^1] != e) result.Add(e);
        return result;
    }
}
