namespace Astrofall.Engine.Time;

/// <summary>The game's clock. Inside a physics step <see cref="DeltaTime"/> is the fixed step.</summary>
public sealed class GameClock
{
    private float m_frameDelta;

    /// <summary>Longest frame the game will simulate; a longer hitch is simply lost time.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled seconds since start (the fixed-step time during a physics step).</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float FixedTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    public float DeltaTime => InFixedStep ? FixedDeltaTime : m_frameDelta;

    private float m_frameTime;

    /// <summary>While paused the unscaled time runs on and the game's time stands still.</summary>
    internal void BeginFrame(float unscaledDelta, bool paused = false)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        m_frameDelta = paused ? 0f : unscaledDelta * TimeScale;
        m_frameTime += m_frameDelta;
        Time = m_frameTime;
    }

    internal void AdvanceFixed()
    {
        FixedTime += FixedDeltaTime;
        Time = FixedTime;
    }

    internal void EndFrame()
    {
        Time = m_frameTime;
        FrameCount++;
    }

    internal void RestoreFrameTime() => Time = m_frameTime;
}
