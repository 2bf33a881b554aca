/*
 * Builds one fixed table of key pairs and an index over it on first use, so that RaylibInput can
 * translate queued native presses through FromNative and walk the same Pairs to find keys to
 * release.
 */
using Raylib_cs;
using Ragdrag.Platform.Input;

namespace Ragdrag.Platform.Raylib;

/// <summary>Maps the native key codes onto the engine's <see cref="Key"/> values.</summary>
internal static class KeyMap
{
    private static readonly (Key Key, KeyboardKey Native)[] pairs = Build();
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below pairs. A native code
    /// listed twice makes ToDictionary throw, which breaks the whole class.
    /// </summary>
    private static readonly Dictionary<int, Key> byNative = pairs.ToDictionary(p => (int)p.Native, p => p.Key);

    /// <summary>Every mapped pair.</summary>
    public static ReadOnlySpan<(Key Key, KeyboardKey Native)> Pairs => pairs;

    /// <summary>
    /// A code outside the table gives Key.None, which the input poll skips.
    /// </summary>
    public static Key FromNative(int native) => byNative.TryGetValue(native, out var key) ? key : Key.None;

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Counting up from the first member needs both enums to number each run without gaps: i =
        // 2 pairs Key.A + 2 with KeyboardKey.A + 2.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, KeyboardKey.RightAlt));
        list.Add((Key.Minus, KeyboardKey.Minus));
        list.Add((Key.Period, KeyboardKey.Period));
        list.Add((Key.Delete, KeyboardKey.Delete));
        return list.ToArray();
    }
}
