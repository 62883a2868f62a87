using System.Collections;

namespace Astrofall.Engine.Time;

/// <summary>Handle of a running routine; pass it to <see cref="Component.StopRoutine"/>.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }
    internal IEnumerator Body { get; }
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
