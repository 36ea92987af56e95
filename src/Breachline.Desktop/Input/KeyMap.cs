/*
 * Lists the raylib and engine key pairs once and derives from them an array indexed by raylib
 * code, so held keys can be polled pair by pair while FromDevice translates a queued press without
 * a search.
 */
using Breachline.Engine.Input;
using Raylib_cs;

namespace Breachline.Desktop.Input;

/// <summary>Which raylib key stands for each of the engine's <see cref="Key"/>s.</summary>
internal static class KeyMap
{
    public static readonly (KeyboardKey device, Key key)[] Pairs = Build();

    /// <summary>
    /// Must stay below Pairs: static fields initialise in textual order, and ByDevice would
    /// otherwise read Pairs while it is still null.
    /// </summary>
    static readonly Key[] byDevice = ByDevice();

    /// <summary>The engine key for a raylib key code, or <see cref="Key.None"/> for one the game does not read.</summary>
    public static Key FromDevice(int code) => (uint)code < (uint)byDevice.Length ? byDevice[code] : Key.None;

    static Key[] ByDevice()
    {
        // The largest mapped code must itself be a valid index, hence the plus one; slots without
        // a pair keep the enum's zero value.
        var map = new Key[Pairs.Max(p => (int)p.device) + 1];
        foreach (var (device, key) in Pairs) map[(int)device] = key;
        return map;
    }

    static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>();
        // Needs consecutive letters in both enums: i = 2 must land on C in each. The next two
        // loops rely on the same for digits and function keys.
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.Add((KeyboardKey.Space, Key.Space));
        list.Add((KeyboardKey.Enter, Key.Enter));
        list.Add((KeyboardKey.Escape, Key.Escape));
        list.Add((KeyboardKey.Tab, Key.Tab));
        list.Add((KeyboardKey.Backspace, Key.Backspace));
        list.Add((KeyboardKey.Left, Key.Left));
        list.Add((KeyboardKey.Right, Key.Right));
        list.Add((KeyboardKey.Up, Key.Up));
        list.Add((KeyboardKey.Down, Key.Down));
        list.Add((KeyboardKey.LeftShift, Key.LeftShift));
        list.Add((KeyboardKey.RightShift, Key.RightShift));
        list.Add((KeyboardKey.LeftControl, Key.LeftControl));
        list.Add((KeyboardKey.RightControl, Key.RightControl));
        list.Add((KeyboardKey.LeftAlt, Key.LeftAlt));
        list.Add((KeyboardKey.RightAlt, Key.RightAlt));
        return list.ToArray();
    }
}
