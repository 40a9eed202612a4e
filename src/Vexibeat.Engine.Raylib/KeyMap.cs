/*
 * Builds a flat array of engine key and raylib key pairs once, at type initialisation: the named
 * keys are listed by hand, the letters and digits are filled in by offset.
 */
using RlKey = Raylib_cs.KeyboardKey;

namespace Vexibeat.Engine.Raylib;

/// <summary>The engine's keys and the keyboard keys that drive them.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, RlKey Raylib)[] Pairs = Build();

    private static (Key, RlKey)[] Build()
    {
        var list = new List<(Key, RlKey)>
        {
            (Key.Escape, RlKey.Escape), (Key.Space, RlKey.Space), (Key.Enter, RlKey.Enter), (Key.Backspace, RlKey.Backspace),
            (Key.Tab, RlKey.Tab), (Key.Left, RlKey.Left), (Key.Right, RlKey.Right), (Key.Up, RlKey.Up), (Key.Down, RlKey.Down),
            (Key.F1, RlKey.F1), (Key.F2, RlKey.F2), (Key.F3, RlKey.F3), (Key.F11, RlKey.F11), (Key.F12, RlKey.F12),
            (Key.LeftAlt, RlKey.LeftAlt), (Key.RightAlt, RlKey.RightAlt), (Key.LeftShift, RlKey.LeftShift),
            (Key.RightShift, RlKey.RightShift), (Key.LeftControl, RlKey.LeftControl), (Key.RightControl, RlKey.RightControl),
        };
        // Relies on A to Z being consecutive in both enums: i = 2 pairs Key.A + 2 with RlKey.A +
        // 2, so a gap in either would silently mismatch keys.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, RlKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, RlKey.Zero + i));
        return list.ToArray();
    }
}
