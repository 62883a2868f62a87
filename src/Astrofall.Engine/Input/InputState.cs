using System.Numerics;

namespace Astrofall.Engine.Input;

/// <summary>The keys the game may ask about.</summary>
public enum Key
{
    None = 0,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Space, Enter, Escape, Left, Right, Up, Down, F1, F2, F3, F11, F12,
    // Added after the first ones so recorded key masks keep their meaning.
    F5,
}

/// <summary>The buttons of a game pad, named by where they sit (A is the lower face button).</summary>
public enum PadButton
{
    A, B, X, Y, Start, Back, DpadLeft, DpadRight, DpadUp, DpadDown,
}

/// <summary>The pointer (mouse or one finger), keys and the first game pad as seen in this frame. Positions are in
/// pixels of the emulated screen, origin at the bottom-left, y up.</summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F5 + 1;
    private readonly bool[] m_pressed = new bool[KeyCount];
    private readonly bool[] m_queued = new bool[KeyCount];
    private const int PadButtonCount = (int)PadButton.DpadDown + 1;
    private readonly bool[] m_down = new bool[KeyCount];
    private readonly bool[] m_queuedDownKeys = new bool[KeyCount];
    private readonly bool[] m_padDown = new bool[PadButtonCount];
    private readonly bool[] m_padPressed = new bool[PadButtonCount];
    private readonly bool[] m_queuedPad = new bool[PadButtonCount];
    private float m_queuedStickX;
    private bool m_queuedDown, m_queuedUp, m_queuedHeld;
    private Vector2 m_queuedPosition;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    public bool IsKeyPressed(Key key) => m_pressed[(int)key];

    /// <summary>Held down during this frame (pressed now or earlier and not yet let go).</summary>
    public bool IsKeyDown(Key key) => m_down[(int)key];

    public bool IsPadButtonDown(PadButton button) => m_padDown[(int)button];

    /// <summary>Went down in this frame.</summary>
    public bool IsPadButtonPressed(PadButton button) => m_padPressed[(int)button];

    /// <summary>The pad's left stick, -1 (left) to 1 (right), 0 without a pad.</summary>
    public float PadStickX { get; private set; }

    // -------- fed by the host between frames

    public void PointerMoveTo(Vector2 screenPosition) => m_queuedPosition = screenPosition;

    public void PressPointer(Vector2 screenPosition)
    {
        m_queuedPosition = screenPosition;
        m_queuedDown = true;
        m_queuedHeld = true;
        Enqueue(true, screenPosition);
    }

    public void ReleasePointer(Vector2 screenPosition)
    {
        m_queuedPosition = screenPosition;
        m_queuedUp = true;
        m_queuedHeld = false;
        Enqueue(false, screenPosition);
    }

    // Presses and releases in the order they came, so a quick tap that begins and ends between
    // two frames still counts, and a release followed by a new press is not read backwards.
    private const int MaxPointerEvents = 32;
    private readonly PointerEvent[] m_queuedEvents = new PointerEvent[MaxPointerEvents];
    private readonly PointerEvent[] m_frameEvents = new PointerEvent[MaxPointerEvents];
    private int m_queuedEventCount, m_frameEventCount;

    /// <summary>This frame's presses and releases, oldest first.</summary>
    public int PointerEventCount => m_frameEventCount;
    public PointerEvent GetPointerEvent(int index) => m_frameEvents[index];

    private void Enqueue(bool down, Vector2 position)
    {
        // A flood (hundreds of clicks in one frame) keeps the oldest and the very last event.
        int slot = m_queuedEventCount < MaxPointerEvents ? m_queuedEventCount++ : MaxPointerEvents - 1;
        m_queuedEvents[slot] = new PointerEvent(down, position);
    }

    public void PressKey(Key key) => m_queued[(int)key] = true;

    /// <summary>Whether <paramref name="key"/> is held, as the host sees it now. A key that goes down
    /// also counts as pressed in the frame it went down.</summary>
    public void SetKeyDown(Key key, bool down)
    {
        if (down && !m_queuedDownKeys[(int)key]) m_queued[(int)key] = true;
        m_queuedDownKeys[(int)key] = down;
    }

    public void SetPadButtonDown(PadButton button, bool down) => m_queuedPad[(int)button] = down;

    public void SetPadStickX(float x) => m_queuedStickX = Math.Clamp(float.IsNaN(x) ? 0f : x, -1f, 1f);

    /// <summary>The state of the current frame, for a replay recording (the frame time is the caller's).</summary>
    internal void Capture(ref Replay.InputFrame frame, bool withEvents = true)
    {
        frame.Pointer = PointerPosition;
        frame.PointerHeld = PointerHeld;
        frame.PointerPressed = PointerPressedThisFrame;
        frame.PointerReleased = PointerReleasedThisFrame;
        frame.KeysPressed = frame.KeysDown = 0;
        for (int i = 0; i < KeyCount; i++)
        {
            if (m_pressed[i]) frame.KeysPressed |= 1UL << i;
            if (m_down[i]) frame.KeysDown |= 1UL << i;
        }
        frame.PadDown = 0;
        for (int i = 0; i < PadButtonCount; i++)
            if (m_padDown[i]) frame.PadDown |= 1U << i;
        frame.PadStickX = PadStickX;
        frame.PointerEvents = m_frameEventCount == 0 || !withEvents ? default : m_frameEvents.AsSpan(0, m_frameEventCount).ToArray();
    }

    /// <summary>This frame's presses and releases in order, for a recorder keeping them where it likes.</summary>
    internal ReadOnlySpan<PointerEvent> FrameEvents => m_frameEvents.AsSpan(0, m_frameEventCount);

    /// <summary>Queues a recorded frame in place of whatever the host fed, so that the next
    /// <see cref="BeginFrame"/> makes exactly the recorded state.</summary>
    internal void QueueRecorded(in Replay.InputFrame frame)
    {
        m_queuedPosition = frame.Pointer;
        m_queuedHeld = frame.PointerHeld;
        m_queuedDown = frame.PointerPressed;
        m_queuedUp = frame.PointerReleased;
        for (int i = 0; i < KeyCount; i++)
        {
            m_queued[i] = (frame.KeysPressed & (1UL << i)) != 0;
            m_queuedDownKeys[i] = (frame.KeysDown & (1UL << i)) != 0;
        }
        for (int i = 0; i < PadButtonCount; i++) m_queuedPad[i] = (frame.PadDown & (1U << i)) != 0;
        m_queuedStickX = frame.PadStickX;
        var events = frame.PointerEvents.Span;
        m_queuedEventCount = Math.Min(events.Length, MaxPointerEvents);
        events[..m_queuedEventCount].CopyTo(m_queuedEvents);
    }

    /// <summary>Makes what the host queued the state of the frame that starts now.</summary>
    internal void BeginFrame()
    {
        PointerPosition = m_queuedPosition;
        PointerPressedThisFrame = m_queuedDown;
        PointerReleasedThisFrame = m_queuedUp;
        PointerHeld = m_queuedHeld;
        m_queuedDown = m_queuedUp = false;
        Array.Copy(m_queuedEvents, m_frameEvents, m_queuedEventCount);
        m_frameEventCount = m_queuedEventCount;
        m_queuedEventCount = 0;
        Array.Copy(m_queued, m_pressed, KeyCount);
        Array.Clear(m_queued);
        Array.Copy(m_queuedDownKeys, m_down, KeyCount);
        for (int i = 0; i < PadButtonCount; i++)
        {
            m_padPressed[i] = m_queuedPad[i] && !m_padDown[i];
            m_padDown[i] = m_queuedPad[i];
        }
        PadStickX = m_queuedStickX;
    }
}

/// <summary>A pointer press (<see cref="Down"/>) or release at a screen position.</summary>
public readonly record struct PointerEvent(bool Down, Vector2 Position);
