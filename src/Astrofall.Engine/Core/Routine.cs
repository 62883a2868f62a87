using System.Collections;

namespace Astrofall.Engine.Core;

/// <summary>Handle of a running routine; pass it to <see cref="Component.StopRoutine"/>. A component
/// may keep it and start the next run of the routine on it (<see cref="Component.RestartRoutine"/>).</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; private set; }
    internal IEnumerator Body { get; private set; }
    /// <summary>Counts the runs started on this handle; the runner's entries of earlier runs are void.</summary>
    internal int Run;

    internal void Begin(IEnumerator body)
    {
        Body = body;
        Run++;
        WaitLeft = 0f;
        WaitsForEndOfFrame = false;
        SkipThisFrame = false;
        IsRunning = true;
    }
    internal float WaitLeft;
    internal bool WaitsForEndOfFrame;
    internal bool SkipThisFrame;

    public bool IsRunning { get; internal set; } = true;
}

/// <summary>Yield this from a routine to wait that many seconds of scaled game time. Cache it
/// in a field when it is yielded often, so the routine allocates nothing.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>Yield <see cref="Instance"/> to resume after this frame's LateUpdate.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
    private WaitForEndOfFrame() { }
}

/// <summary>Yield this (or null) to resume in the next frame.</summary>
public sealed class WaitForNextFrame
{
    public static readonly WaitForNextFrame Instance = new();
    private WaitForNextFrame() { }
}

/// <summary>A routine body that waits some seconds of game time, then makes one call. A component
/// keeps one and starts it again and again on one handle (<see cref="Component.RestartRoutine"/>),
/// so each wait allocates nothing.</summary>
public sealed class WaitThenCall : IEnumerator
{
    private readonly WaitForSeconds m_wait = new(0f);
    private Action? m_call;
    private int m_step;

    /// <summary>This body, set to wait <paramref name="seconds"/> and then call <paramref name="call"/>.</summary>
    public IEnumerator For(float seconds, Action? call)
    {
        m_wait.Seconds = seconds;
        m_call = call;
        m_step = 0;
        return this;
    }

    public object? Current => m_step == 1 ? m_wait : null;

    public bool MoveNext()
    {
        if (m_step == 0)
        {
            m_step = 1;
            return true;
        }
        if (m_step == 1)
        {
            m_step = 2; // before the call, which may start this body again
            m_call?.Invoke();
        }
        return false;
    }

    public void Reset() => m_step = 0;
}
