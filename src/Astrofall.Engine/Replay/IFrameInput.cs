namespace Astrofall.Engine.Replay;

/// <summary>
/// Stands between a host and its scene's frames: sees each frame before it runs (and may replace
/// its input and frame time, as a replay does) and after it ran (as a recorder does).
/// </summary>
public interface IFrameInput
{
    /// <summary>True when the host must not feed its live input (the frames come from elsewhere).</summary>
    bool ReplacesLiveInput { get; }

    /// <summary>Called before the frame runs; returns the frame time to run it with.</summary>
    float BeginFrame(Scene scene, float hostDelta);

    /// <summary>Called after the frame ran with <paramref name="delta"/>.</summary>
    void EndFrame(Scene scene, float delta);
}
