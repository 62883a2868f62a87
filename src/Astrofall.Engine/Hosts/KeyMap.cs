/*
 * Ties the engine's key and pad button values to the Raylib values that stand for them on the
 * device. Both tables are filled once, when the type is initialised, and hold plain pairs to walk
 * through rather than a lookup.
 */
using Raylib_cs;

namespace Astrofall.Engine.Hosts;

/// <summary>The game's keys and pad buttons and the Raylib ones that press them.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] Pairs = Build();

    /// <summary>
    /// Face buttons are matched by where they sit, so A is the lower button and Y the upper one,
    /// whatever is printed on the pad.
    /// </summary>
    public static readonly (PadButton Button, GamepadButton Raylib)[] PadPairs =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Back, GamepadButton.MiddleLeft),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
    ];

    /// <summary>
    /// Both loops count on digits and letters having consecutive values in both enums: i = 2 gives
    /// D0 + 2 with Zero + 2. Reordering Key inside those runs would mispair keys and still compile.
    /// </summary>
    private static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>();
        for (int i = 0; i <= 9; i++) pairs.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) pairs.Add((Key.A + i, KeyboardKey.A + i));
        pairs.Add((Key.Space, KeyboardKey.Space));
        pairs.Add((Key.Enter, KeyboardKey.Enter));
        pairs.Add((Key.Escape, KeyboardKey.Escape));
        pairs.Add((Key.Left, KeyboardKey.Left));
        pairs.Add((Key.Right, KeyboardKey.Right));
        pairs.Add((Key.Up, KeyboardKey.Up));
        pairs.Add((Key.Down, KeyboardKey.Down));
        pairs.Add((Key.F1, KeyboardKey.F1));
        pairs.Add((Key.F2, KeyboardKey.F2));
        pairs.Add((Key.F3, KeyboardKey.F3));
        pairs.Add((Key.F11, KeyboardKey.F11));
        pairs.Add((Key.F12, KeyboardKey.F12));
        pairs.Add((Key.F5, KeyboardKey.F5));
        return pairs.ToArray();
    }
}
