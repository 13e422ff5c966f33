/*
 * Translates the window's key codes into engine keys through one flat table, built once by the
 * static initialiser and then searched from the front. IndexOf gives a position, and the engine
 * key is read from Pairs at that same position.
 */
using Raylib_cs;
using Torvane.Engine.Input;

namespace Torvane.Desktop.Input;

/// <summary>Pairs of the window's key codes and the engine's key names.</summary>
internal static class KeyMap
{
    public static readonly (KeyboardKey Native, Key Key)[] Pairs = Build();

    /// <summary>Index of a native key in <see cref="Pairs"/>, or -1.</summary>
    public static int IndexOf(KeyboardKey native)
    {
        for (int i = 0; i < Pairs.Length; i++)
            if (Pairs[i].Native == native) return i;
        return -1;
    }

    private static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>();
        // One offset serves both sides, which holds only while both enums number A to Z without
        // gaps: i = 2 pairs C with C.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        // Digits follow the 26 letters, so Zero sits at index 26 and F1 at 36.
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        // Enter and KpEnter both give Key.Enter, so an engine key can occur twice here, while each
        // native key occurs once.
        list.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma),
            (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Grave, Key.Backquote),
        ]);
        return list.ToArray();
    }
}
