namespace Astrofall.Engine.Tweens;

public enum LoopMode
{
    /// <summary>Plays once.</summary>
    None,
    /// <summary>Each cycle starts again from the start value.</summary>
    Loop,
    /// <summary>Cycles alternate forward and backward; each leg counts as one cycle.</summary>
    PingPong,
}
