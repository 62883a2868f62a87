using System.Numerics;

namespace Astrofall.Engine.Input;

/// <summary>
/// Everything a frame of play saw from outside: its frame time and the input state it started
/// with (pointer, keys, the pad). A run is these frames in order; playing them into the same seeded
/// scene gives the same run, so nothing else needs recording.
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public float Delta;
    public Vector2 Pointer;
    public bool PointerHeld, PointerPressed, PointerReleased;
    /// <summary>Bit k: key k went down in this frame / is held (see <see cref="Input.Key"/>).</summary>
    public ulong KeysPressed, KeysDown;
    /// <summary>Bit b: pad button b is held.</summary>
    public uint PadDown;
    public float PadStickX;
    /// <summary>The frame's presses and releases in order (empty in most frames).</summary>
    public ReadOnlyMemory<Input.PointerEvent> PointerEvents;

    public readonly bool Equals(InputFrame o) => SameAs(in o);

    // The recorder compares every frame with the last; by reference, the frame is not copied.
    internal readonly bool SameAs(in InputFrame o) =>
        BitConverter.SingleToInt32Bits(Delta) == BitConverter.SingleToInt32Bits(o.Delta)
        && Pointer.Equals(o.Pointer) && PointerHeld == o.PointerHeld && PointerPressed == o.PointerPressed
        && PointerReleased == o.PointerReleased && KeysPressed == o.KeysPressed && KeysDown == o.KeysDown
        && PadDown == o.PadDown && BitConverter.SingleToInt32Bits(PadStickX) == BitConverter.SingleToInt32Bits(o.PadStickX)
        && PointerEvents.Span.SequenceEqual(o.PointerEvents.Span);

    public override readonly bool Equals(object? obj) => obj is InputFrame f && Equals(f);
    public override readonly int GetHashCode() => HashCode.Combine(Delta, Pointer, KeysPressed, KeysDown, PadDown, PadStickX);
}
