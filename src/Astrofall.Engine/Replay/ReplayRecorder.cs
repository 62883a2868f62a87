using Astrofall.Engine.Hosts;

namespace Astrofall.Engine.Replay;

/// <summary>Records the frames a host runs. Identical frames in a row share one entry, so a steady
/// frame adds nothing (and allocates nothing). A frame's presses and releases are kept in a block
/// the recorder fills in turn (a new one now and then, when it is full), so they allocate nothing
/// either.</summary>
public sealed class ReplayRecorder : IFrameInput
{
    private const int EVENT_BLOCK = 1024;

    // A block is never moved: the recorded frames point into it.
    private Input.PointerEvent[] m_events = new Input.PointerEvent[EVENT_BLOCK];
    private int m_eventsUsed;

    public ReplayRecorder(ReplayData header) => Replay = header;

    public ReplayData Replay { get; }

    public bool ReplacesLiveInput => false;

    public float BeginFrame(Scene scene, float hostDelta) => hostDelta;

    public void EndFrame(Scene scene, float delta)
    {
        // The frame time the clock simulated (a hitch clamped, a bad value made 0): played back,
        // it gives the same frame, and the file holds only times a replay accepts.
        var frame = new InputFrame { Delta = scene.Clock.UnscaledDeltaTime };
        scene.Input.Capture(ref frame, withEvents: false);
        frame.PointerEvents = Keep(scene.Input.FrameEvents);
        var runs = Replay.Runs;
        // Most frames repeat the last one: its count grows in place.
        var recorded = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(runs);
        if (recorded.Length > 0 && recorded[^1].Frame.SameAs(in frame)) recorded[^1].Count++;
        else runs.Add((frame, 1));
    }

    /// <summary>Forgets the recorded frames to record afresh, filling the current block of presses
    /// again: only once nothing holds those frames any more (they were written out).</summary>
    public void Clear()
    {
        Replay.Runs.Clear();
        m_eventsUsed = 0;
    }

    private ReadOnlyMemory<Input.PointerEvent> Keep(ReadOnlySpan<Input.PointerEvent> events)
    {
        if (events.IsEmpty) return default;
        if (m_eventsUsed + events.Length > m_events.Length)
        {
            m_events = new Input.PointerEvent[Math.Max(EVENT_BLOCK, events.Length)];
            m_eventsUsed = 0;
        }
        var kept = m_events.AsMemory(m_eventsUsed, events.Length);
        events.CopyTo(kept.Span);
        m_eventsUsed += events.Length;
        return kept;
    }
}

/// <summary>Plays recorded frames into a scene in place of live input, each with its recorded frame time.</summary>
public sealed class ReplayPlayer(ReplayData replay) : IFrameInput
{
    private int m_run, m_inRun;

    public ReplayData Replay { get; } = replay;

    /// <summary>Frames played so far.</summary>
    public int Played { get; private set; }

    /// <summary>True once every recorded frame has been played.</summary>
    public bool Finished => m_run >= Replay.Runs.Count;

    public bool ReplacesLiveInput => true;

    public float BeginFrame(Scene scene, float hostDelta)
    {
        if (Finished) return hostDelta;
        var (frame, count) = Replay.Runs[m_run];
        scene.Input.QueueRecorded(frame);
        if (++m_inRun >= count) (m_run, m_inRun) = (m_run + 1, 0);
        Played++;
        return frame.Delta;
    }

    public void EndFrame(Scene scene, float delta) { }
}
