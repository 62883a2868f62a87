using System.Numerics;

namespace Astrofall.Engine.Input;

/// <summary>The keys the game may ask about.</summary>
public enum Key
{
    None = 0,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Space, Enter, Escape, Left, Right, Up, Down, F1, F2, F3, F11, F12,
}

/// <summary>The pointer (mouse or one finger) and keys as seen in this frame. Positions are in
/// pixels of the emulated screen, origin at the bottom-left, y up.</summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    private readonly bool[] m_pressed = new bool[KeyCount];
    private readonly bool[] m_queued = new bool[KeyCount];
    private bool m_queuedDown, m_queuedUp, m_queuedHeld;
    private Vector2 m_queuedPosition;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    public bool IsKeyPressed(Key key) => m_pressed[(int)key];

    // -------- fed by the host between frames

    public void PointerMoveTo(Vector2 screenPosition) => m_queuedPosition = screenPosition;

    public void PressPointer(Vector2 screenPosition)
    {
        m_queuedPosition = screenPosition;
        m_queuedDown = true;
        m_queuedHeld = true;
    }

    public void ReleasePointer(Vector2 screenPosition)
    {
        m_queuedPosition = screenPosition;
        m_queuedUp = true;
        m_queuedHeld = false;
    }

    public void PressKey(Key key) => m_queued[(int)key] = true;

    /// <summary>Makes what the host queued the state of the frame that starts now.</summary>
    internal void BeginFrame()
    {
        PointerPosition = m_queuedPosition;
        PointerPressedThisFrame = m_queuedDown;
        PointerReleasedThisFrame = m_queuedUp;
        PointerHeld = m_queuedHeld;
        m_queuedDown = m_queuedUp = false;
        Array.Copy(m_queued, m_pressed, KeyCount);
        Array.Clear(m_queued);
    }
}
