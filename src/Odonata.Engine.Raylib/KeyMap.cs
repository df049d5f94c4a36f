/*
 * Pairs engine keys with raylib key codes in one fixed array and finds a pair's index from a
 * raylib code through a dictionary built from it. RaylibBackend uses that same index for its
 * held-key flags.
 */
using Odonata.Engine.Backend;
using Raylib_cs;

namespace Odonata.Engine.Raylib;

/// <summary>Raylib's keyboard codes for the engine's keys.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above IndexByNative: static initializers run in textual order, and that one reads
    /// this array.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Native)[] All = Build();

    /// <summary>
    /// ToDictionary throws on a duplicate key, so listing one raylib key twice would make the type
    /// fail to initialize.
    /// </summary>
    private static readonly Dictionary<int, int> IndexByNative = All.Select((p, i) => (p.Native, i)).ToDictionary(p => (int)p.Native, p => p.i);

    /// <summary>The place of a raylib key code in <see cref="All"/>, or -1 for a key the engine does not know.</summary>
    public static int IndexOf(int code) => IndexByNative.TryGetValue(code, out var i) ? i : -1;

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        };
        // Needs both enums to number their letters consecutively: i = 2 pairs Key.A + 2 with
        // KeyboardKey.A + 2, raylib's C.
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        // i starts at 0, so the last pair, i = 11, is F12.
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
