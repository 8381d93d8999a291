/*
 * Pairs raylib keys with game keys in one table, built once when the type is initialised.
 * RaylibKeyboard walks the table each frame to poll the window, and ToKey searches the same table
 * for a single key, so a key without a row is neither polled nor translated.
 */
using Raylib_cs;

namespace Popforge.Desktop.Input;

/// <summary>The game's keys and the raylib keys that stand for them.</summary>
public static class KeyMap
{
    public static IReadOnlyList<(KeyboardKey Raylib, Key Key)> All { get; } = Build();

    /// <summary>The game's key for a raylib key; <see cref="Key.None"/> for keys the game does not read.</summary>
    public static Key ToKey(KeyboardKey key)
    {
        foreach (var (r, k) in All)
        {
            // Raylib keys are unique in the table, but game keys are not: Enter and KpEnter both
            // give Key.Enter, so the mapping has no single reverse.
            if (r == key) return k;
        }
        return Key.None;
    }

    private static List<(KeyboardKey, Key)> Build()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Grave, Key.Backquote),
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp),
            (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl),
            (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt),
            (KeyboardKey.RightAlt, Key.RightAlt),
        };
        // Adding the offset needs both enums to number their letters consecutively: i = 2 pairs C
        // with C. The digit and function key loops rely on the same rule, ending at 9 and F12.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return list;
    }
}
