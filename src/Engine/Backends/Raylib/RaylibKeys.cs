/*
 * Builds a lookup table from the engine's key enum to Raylib's key codes, so translating a key is
 * a single array read. The table is filled once, when the type is initialised: runs of consecutive
 * keys by offset, the rest from a list of pairs, then a check that no key was left out.
 */
using Rl = Raylib_cs;

namespace Ridgehaul.Engine.Backends.Raylib;

/// <summary>The engine's keys as Raylib (GLFW) key codes.</summary>
static class RaylibKeys
{
    /// <summary>Indexed by <see cref="Key"/>; Null for <see cref="Key.None"/>.</summary>
    public static readonly Rl.KeyboardKey[] Map = Build();

    /// <summary>
    /// A throw in here surfaces as a TypeInitializationException at the first use of the map, not
    /// as the exception itself.
    /// </summary>
    static Rl.KeyboardKey[] Build()
    {
        // Sized by the highest enum value, not the number of names, so gaps in the numbering still
        // index safely; unfilled slots stay at zero, which is Null.
        var count = Enum.GetValues<Key>().Max(k => (int)k) + 1;
        var map = new Rl.KeyboardKey[count];
        // Key.C is 2 past Key.A, so it gets KeyboardKey.A + 2, which is C. This needs both enums
        // to number each run consecutively in the same order; the check below finds only missing
        // keys, not shifted ones.
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = Rl.KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[(int)k] = Rl.KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = Rl.KeyboardKey.F1 + (k - Key.F1);
        for (var k = Key.Keypad0; k <= Key.Keypad9; k++) map[(int)k] = Rl.KeyboardKey.Kp0 + (k - Key.Keypad0);
        (Key, Rl.KeyboardKey)[] named =
        [
            (Key.Space, Rl.KeyboardKey.Space), (Key.Enter, Rl.KeyboardKey.Enter), (Key.Escape, Rl.KeyboardKey.Escape),
            (Key.Tab, Rl.KeyboardKey.Tab), (Key.Backspace, Rl.KeyboardKey.Backspace), (Key.Delete, Rl.KeyboardKey.Delete),
            (Key.Insert, Rl.KeyboardKey.Insert), (Key.Home, Rl.KeyboardKey.Home), (Key.End, Rl.KeyboardKey.End),
            (Key.PageUp, Rl.KeyboardKey.PageUp), (Key.PageDown, Rl.KeyboardKey.PageDown),
            (Key.Left, Rl.KeyboardKey.Left), (Key.Right, Rl.KeyboardKey.Right), (Key.Up, Rl.KeyboardKey.Up), (Key.Down, Rl.KeyboardKey.Down),
            (Key.LeftShift, Rl.KeyboardKey.LeftShift), (Key.RightShift, Rl.KeyboardKey.RightShift),
            (Key.LeftControl, Rl.KeyboardKey.LeftControl), (Key.RightControl, Rl.KeyboardKey.RightControl),
            (Key.LeftAlt, Rl.KeyboardKey.LeftAlt), (Key.RightAlt, Rl.KeyboardKey.RightAlt),
            (Key.Minus, Rl.KeyboardKey.Minus), (Key.Equals, Rl.KeyboardKey.Equal), (Key.Comma, Rl.KeyboardKey.Comma),
            (Key.Period, Rl.KeyboardKey.Period), (Key.Slash, Rl.KeyboardKey.Slash), (Key.Semicolon, Rl.KeyboardKey.Semicolon),
            (Key.Apostrophe, Rl.KeyboardKey.Apostrophe), (Key.LeftBracket, Rl.KeyboardKey.LeftBracket),
            (Key.RightBracket, Rl.KeyboardKey.RightBracket), (Key.Backslash, Rl.KeyboardKey.Backslash), (Key.Grave, Rl.KeyboardKey.Grave),
            (Key.KeypadEnter, Rl.KeyboardKey.KpEnter), (Key.KeypadPlus, Rl.KeyboardKey.KpAdd), (Key.KeypadMinus, Rl.KeyboardKey.KpSubtract),
        ];
        foreach (var (key, rl) in named) map[(int)key] = rl;
        // A key added to the enum outside the runs above needs a pair in the list, or this stops
        // it.
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.None && map[(int)key] == Rl.KeyboardKey.Null)
                throw new InvalidOperationException($"The key {key} has no Raylib key.");
        return map;
    }
}
