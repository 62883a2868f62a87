using System.Diagnostics.Tracing;

namespace Astrofall.Bench;

/// <summary>Which types a stretch of play allocates, from the runtime's allocation samples (one
/// about every 100 KB): a pointer for hunting allocations down, not a measure.</summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, long> m_bytes = new();
    private readonly List<string> m_pending = new();
    public bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        string type = nameAt >= 0 ? e.Payload[nameAt]?.ToString() ?? "?" : "?";
        lock (m_bytes) m_pending.Add(type);
    }

    /// <summary>Counts the samples since the last call (or forgets them: <paramref name="keep"/> false).</summary>
    public void Settle(bool keep)
    {
        lock (m_bytes)
        {
            if (keep) foreach (var type in m_pending) m_bytes[type] = m_bytes.GetValueOrDefault(type) + 100_000;
            m_pending.Clear();
        }
    }

    public void Print(TextWriter output)
    {
        lock (m_bytes)
            foreach (var (type, bytes) in m_bytes.OrderByDescending(p => p.Value)) output.WriteLine($"  ~{bytes / 1000} KB  {type}");
    }
}
