namespace Astrofall.Engine.Hosts;

/// <summary>One frame as the host ran it: its number (from 1), the time since the previous
/// frame began and the host's own work on it (input, the scene's frame, drawing and showing it,
/// not the wait for the next one), in milliseconds.</summary>
public readonly record struct FrameTiming(int Frame, double IntervalMs, double WorkMs);
