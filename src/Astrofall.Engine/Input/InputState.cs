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
    // Keys and pad buttons are bits (bit k: key k), as a recorded frame holds them: a frame's
    // start and its recording are a few word copies.
    private const int KeyCount = (int)Key.F5 + 1;
    private const ulong KeyBits = KeyCount >= 64 ? ulong.MaxValue : (1UL << KeyCount) - 1;
    private const int PadButtonCount = (int)PadButton.DpadDown + 1;
    private const uint PadBits = (1U << PadButtonCount) - 1;
    private ulong m_pressed, m_queued, m_down, m_queuedDownKeys;
    private uint m_padDown, m_padPressed, m_queuedPad;
    private float m_queuedStickX;
    private bool m_queuedDown, m_queuedUp, m_queuedHeld;
    private Vector2 m_queuedPosition;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    public bool IsKeyPressed(Key key) => Has(m_pressed, (int)key);

    /// <summary>Held down during this frame (pressed now or earlier and not yet let go).</summary>
    public bool IsKeyDown(Key key) => Has(m_down, (int)key);

    public bool IsPadButtonDown(PadButton button) => Has(m_padDown, (int)button);

    /// <summary>Went down in this frame.</summary>
    public bool IsPadButtonPressed(PadButton button) => Has(m_padPressed, (int)button);

    private static bool Has(ulong bits, int index) => (uint)index < 64 && (bits & (1UL << index)) != 0;
    private static ulong Bit(Key key) => 1UL << (int)key;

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

    public void PressKey(Key key) => m_queued |= Bit(key);

    /// <summary>Whether <paramref name="key"/> is held, as the host sees it now. A key that goes down
    /// also counts as pressed in the frame it went down.</summary>
    public void SetKeyDown(Key key, bool down)
    {
        if (down && (m_queuedDownKeys & Bit(key)) == 0) m_queued |= Bit(key);
        m_queuedDownKeys = down ? m_queuedDownKeys | Bit(key) : m_queuedDownKeys & ~Bit(key);
    }

    public void SetPadButtonDown(PadButton button, bool down)
    {
        uint bit = 1U << (int)button;
        m_queuedPad = down ? m_queuedPad | bit : m_queuedPad & ~bit;
    }

    public void SetPadStickX(float x) => m_queuedStickX = Math.Clamp(float.IsNaN(x) ? 0f : x, -1f, 1f);

    /// <summary>The state of the current frame, for a replay recording (the frame time is the caller's).</summary>
    internal void Capture(ref InputFrame frame, bool withEvents = true)
    {
        frame.Pointer = PointerPosition;
        frame.PointerHeld = PointerHeld;
        frame.PointerPressed = PointerPressedThisFrame;
        frame.PointerReleased = PointerReleasedThisFrame;
        frame.KeysPressed = m_pressed;
        frame.KeysDown = m_down;
        frame.PadDown = m_padDown;
        frame.PadStickX = PadStickX;
        frame.PointerEvents = m_frameEventCount == 0 || !withEvents ? default : m_frameEvents.AsSpan(0, m_frameEventCount).ToArray();
    }

    /// <summary>This frame's presses and releases in order, for a recorder keeping them where it likes.</summary>
    internal ReadOnlySpan<PointerEvent> FrameEvents => m_frameEvents.AsSpan(0, m_frameEventCount);

    /// <summary>Queues a recorded frame in place of whatever the host fed, so that the next
    /// <see cref="BeginFrame"/> makes exactly the recorded state.</summary>
    internal void QueueRecorded(in InputFrame frame)
    {
        m_queuedPosition = frame.Pointer;
        m_queuedHeld = frame.PointerHeld;
        m_queuedDown = frame.PointerPressed;
        m_queuedUp = frame.PointerReleased;
        // Bits past the last key or button (a file from elsewhere) mean nothing.
        m_queued = frame.KeysPressed & KeyBits;
        m_queuedDownKeys = frame.KeysDown & KeyBits;
        m_queuedPad = frame.PadDown & PadBits;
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
        m_pressed = m_queued;
        m_queued = 0;
        m_down = m_queuedDownKeys;
        m_padPressed = m_queuedPad & ~m_padDown;
        m_padDown = m_queuedPad;
        PadStickX = m_queuedStickX;
    }
}

/// <summary>A pointer press (<see cref="Down"/>) or release at a screen position.</summary>
public readonly record struct PointerEvent(bool Down, Vector2 Position);
