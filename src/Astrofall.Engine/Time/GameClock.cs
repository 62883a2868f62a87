namespace Astrofall.Engine.Time;

/// <summary>The game's clock. Inside a physics step <see cref="DeltaTime"/> is the fixed step.</summary>
public sealed class GameClock
{
    private float m_frameDelta;

    /// <summary>Longest frame the game simulates unless told otherwise (a recording holds no longer one).</summary>
    public const float DEFAULT_MAXIMUM_DELTA = 1f / 3f;

    /// <summary>Longest frame the game will simulate; a longer hitch is simply lost time.</summary>
    public float MaximumDeltaTime { get; set; } = DEFAULT_MAXIMUM_DELTA;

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

    // Sums kept in double: a float sum of 0.02 s steps drifts by 2% once past 8,192 s (two hours
    // of play), and the physics time and the frame time would fall seconds apart.
    private double m_frameTime, m_fixedTime, m_unscaledTime;

    /// <summary>While paused the unscaled time runs on and the game's time stands still.</summary>
    internal void BeginFrame(float unscaledDelta, bool paused = false)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        unscaledDelta = MathF.Min(unscaledDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        m_unscaledTime += unscaledDelta;
        UnscaledTime = (float)m_unscaledTime;
        m_frameDelta = paused ? 0f : unscaledDelta * TimeScale;
        m_frameTime += m_frameDelta;
        Time = (float)m_frameTime;
    }

    internal void AdvanceFixed()
    {
        m_fixedTime += FixedDeltaTime;
        FixedTime = (float)m_fixedTime;
        Time = FixedTime;
    }

    internal void EndFrame()
    {
        Time = (float)m_frameTime;
        FrameCount++;
    }

    internal void RestoreFrameTime() => Time = (float)m_frameTime;
}
