using Astrofall.Engine.Hosts;

namespace Astrofall.Engine.Replay;

/// <summary>Records the frames a host runs. Identical frames in a row share one entry, so a steady
/// frame adds nothing (and allocates nothing).</summary>
public sealed class ReplayRecorder : IFrameInput
{
    public ReplayRecorder(ReplayData header) => Replay = header;

    public ReplayData Replay { get; }

    public bool ReplacesLiveInput => false;

    public float BeginFrame(Scene scene, float hostDelta) => hostDelta;

    public void EndFrame(Scene scene, float delta)
    {
        var frame = new InputFrame { Delta = delta };
        scene.Input.Capture(ref frame);
        var runs = Replay.Runs;
        int last = runs.Count - 1;
        if (last >= 0 && runs[last].Frame.Equals(frame)) runs[last] = (frame, runs[last].Count + 1);
        else runs.Add((frame, 1));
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
