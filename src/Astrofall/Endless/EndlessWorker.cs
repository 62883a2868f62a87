namespace Astrofall.Endless;

/// <summary>A fair level the worker found, with the seeds it discarded on the way.</summary>
public sealed record EndlessFind(EndlessCheckedLevel Level, int Discarded, IReadOnlyList<string> Reasons);

/// <summary>
/// Generates and checks the endless course's next level on a background thread while the current
/// one is played, so none of that work lands in a frame. One request at a time: the level at a
/// depth, trying seeds from the first one given upwards until one passes every check. The thread
/// builds its check scenes itself, so the controllers' instances it sets are its own (they are per
/// thread). Handing over is a locked swap of one reference: a frame that asks allocates nothing.
/// </summary>
public sealed class EndlessWorker : IDisposable
{
    /// <summary>Seeds tried for one level before the worker gives up (it never has, by far).</summary>
    public const int MAX_SEEDS = 500;

    private readonly object m_gate = new();
    private readonly Thread m_thread;
    private readonly string? m_contentRoot;
    private EndlessFairness? m_fairness;
    private (int FirstSeed, int Depth)? m_request;
    private int m_generation;
    private EndlessFind? m_found;
    private string? m_failure;
    private bool m_stopping;

    public EndlessWorker(string? contentRoot = null)
    {
        m_contentRoot = contentRoot;
        m_thread = new Thread(Run) { IsBackground = true, Name = "Endless levels", Priority = ThreadPriority.BelowNormal };
        m_thread.Start();
    }

    /// <summary>Asks for the level at <paramref name="depth"/>, trying seeds from
    /// <paramref name="firstSeed"/>; replaces any request not yet answered.</summary>
    public void Request(int firstSeed, int depth)
    {
        lock (m_gate)
        {
            m_request = (firstSeed, depth);
            m_found = null;
            m_generation++;
            if (m_fairness != null) m_fairness.Cancelled = true;
            Monitor.PulseAll(m_gate);
        }
    }

    /// <summary>The level asked for, once it is ready (then handed over only once).</summary>
    public bool TryTake(out EndlessFind find)
    {
        lock (m_gate)
        {
            find = m_found!;
            if (m_found == null) return false;
            m_found = null;
            return true;
        }
    }

    /// <summary>Why the worker stopped working, if it did (a fault in generation or checking).</summary>
    public string? Failure
    {
        get { lock (m_gate) return m_failure; }
    }

    /// <summary>Blocks until the level asked for is ready (tests and tools).</summary>
    public EndlessFind Take(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (m_gate)
        {
            while (m_found == null && m_failure == null && DateTime.UtcNow < until)
                Monitor.Wait(m_gate, until - DateTime.UtcNow > TimeSpan.Zero ? until - DateTime.UtcNow : TimeSpan.Zero);
            if (m_found == null) throw new TimeoutException(m_failure ?? "no endless level in time");
            var find = m_found;
            m_found = null;
            return find;
        }
    }

    public void Dispose()
    {
        lock (m_gate)
        {
            m_stopping = true;
            if (m_fairness != null) m_fairness.Cancelled = true;
            Monitor.PulseAll(m_gate);
        }
        m_thread.Join();
    }

    private void Run()
    {
        try
        {
            var fairness = new EndlessFairness(m_contentRoot);
            lock (m_gate) m_fairness = fairness;
            while (true)
            {
                (int FirstSeed, int Depth) request;
                int generation;
                lock (m_gate)
                {
                    while (m_request == null && !m_stopping) Monitor.Wait(m_gate);
                    if (m_stopping) return;
                    request = m_request!.Value;
                    m_request = null;
                    generation = m_generation;
                    fairness.Cancelled = false;
                }
                var found = Search(fairness, request.FirstSeed, request.Depth, () => generation != Volatile.Read(ref m_generation));
                lock (m_gate)
                {
                    if (found != null && generation == m_generation) m_found = found;
                    Monitor.PulseAll(m_gate);
                }
            }
        }
        catch (Exception e)
        {
            lock (m_gate)
            {
                m_failure = $"{e.GetType().Name}: {e.Message}";
                Monitor.PulseAll(m_gate);
            }
        }
    }

    /// <summary>Tries seeds from <paramref name="firstSeed"/> until one gives a fair level at
    /// <paramref name="depth"/>; null when superseded or out of seeds.</summary>
    public static EndlessFind? Search(EndlessFairness fairness, int firstSeed, int depth, Func<bool>? superseded = null)
    {
        var reasons = new List<string>();
        for (int i = 0; i < MAX_SEEDS; i++)
        {
            if (superseded?.Invoke() == true) return null;
            var level = fairness.Check(unchecked(firstSeed + i), depth);
            if (level.Fair) return new EndlessFind(level, i, reasons);
            if (superseded?.Invoke() == true) return null;
            reasons.Add($"seed {level.Seed}: {level.Rejection}");
        }
        return null;
    }
}
