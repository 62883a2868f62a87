namespace Astrofall.Engine.Time;

/// <summary>Turns frame time into whole physics steps. At most <see cref="MaxStepsPerFrame"/> run in
/// one frame, and the time beyond them is dropped, so a long hitch cannot make the next frame
/// slower still.</summary>
public sealed class FixedStepper
{
    private readonly GameClock m_clock;
    private float m_accumulator;

    public FixedStepper(GameClock clock) => m_clock = clock;

    public int MaxStepsPerFrame { get; set; } = 5;
    public float Accumulated => m_accumulator;

    /// <summary>Adds <paramref name="scaledDelta"/> and returns how many steps to run now.</summary>
    public int Advance(float scaledDelta)
    {
        float step = m_clock.FixedDeltaTime;
        m_accumulator += scaledDelta;
        // A hair of tolerance so 0.02 s frames give exactly one 0.02 s step despite rounding.
        int steps = (int)MathF.Floor((m_accumulator + step * 1e-4f) / step);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            m_accumulator = 0f;
            return steps;
        }
        m_accumulator = MathF.Max(0f, m_accumulator - steps * step);
        return steps;
    }
}
