using Astrofall.Engine;

namespace Astrofall.Game;

// Play beyond the mouse: Space or Down (pad A) holds the umbrella open as a finger does, and
// Left / Right (stick or d-pad) steer it with the same rule as a drag: the sideways speed is the
// offset of a finger that glides to one side while the key is held and back when it is let go.
// Holding a steering key alone also holds the umbrella, as steering a finger needs it down.
public sealed partial class GameController
{
    /// <summary>The widest the keys steer: as far as a finger held this many units to one side.</summary>
    public const float KEY_STEER_OFFSET = 2.5f;
    /// <summary>How fast the keys' finger glides, in units per second.</summary>
    public const float KEY_STEER_RATE = 12f;
    private const float STICK_DEAD_ZONE = 0.2f;

    private bool m_keysHolding;
    private bool m_steerByKeys;
    private float m_keyOffset;

    /// <summary>The offset the keys steer with now (what a drag's offset is for a finger).</summary>
    public float KeyOffset => m_keyOffset;

    private bool PlayKeysHeld()
    {
        var input = Input;
        return input.IsKeyDown(Key.Space) || input.IsKeyDown(Key.Down) || input.IsPadButtonDown(PadButton.A) || SteerAxis() != 0f;
    }

    private float SteerAxis()
    {
        var input = Input;
        float axis = 0f;
        if (input.IsKeyDown(Key.Left) || input.IsPadButtonDown(PadButton.DpadLeft)) axis -= 1f;
        if (input.IsKeyDown(Key.Right) || input.IsPadButtonDown(PadButton.DpadRight)) axis += 1f;
        float stick = input.PadStickX;
        if (MathF.Abs(stick) > STICK_DEAD_ZONE) axis += stick;
        return Math.Clamp(axis, -1f, 1f);
    }

    // First thing in each frame of the game controller: the keys' own touch begins and ends.
    private void KeyStep()
    {
        bool held = PlayKeysHeld();
        float target = SteerAxis() * KEY_STEER_OFFSET;
        float goal = held ? target : 0f, step = KEY_STEER_RATE * Time.DeltaTime;
        m_keyOffset = MathF.Abs(goal - m_keyOffset) <= step ? goal : m_keyOffset + MathF.Sign(goal - m_keyOffset) * step;

        if (held && !m_keysHolding)
        {
            m_keysHolding = true;
            // A finger already down keeps the steering; the keys take over when it lifts.
            if (!m_isDragging) BeginKeyTouch();
        }
        else if (!held && m_keysHolding)
        {
            m_keysHolding = false;
            if (m_steerByKeys && m_isDragging) PointerUp();
            m_steerByKeys = false;
        }
        else if (held && m_gameState == GameStates.Active && !m_isDragging)
        {
            // The finger lifted while a key is still held: the keys hold the umbrella again.
            BeginKeyTouch();
        }
    }

    private void BeginKeyTouch()
    {
        if (m_gameState != GameStates.Active && m_gameState != GameStates.WaitForUserStart && !m_endlessRunOver) return;
        m_keyOffset = 0f;
        PointerDown();
        m_steerByKeys = m_isDragging;
    }
}
