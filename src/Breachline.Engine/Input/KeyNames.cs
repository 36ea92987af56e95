namespace Breachline.Engine.Input;

/// <summary>
/// The written name of each <see cref="Key"/>, as the README's controls table and input scripts
/// spell it: letters "A"–"Z", digits "0"–"9", "F1"–"F12", "Space", "Enter", "Esc", "Tab",
/// "Backspace", the arrows "Left", "Right", "Up", "Down", and "LeftShift", "RightShift",
/// "LeftCtrl", "RightCtrl", "LeftAlt", "RightAlt", and "MouseRight" for the right mouse button.
/// </summary>
public static class KeyNames
{
    static readonly string[] names = Build();
    static readonly Dictionary<string, Key> byName = ByName();

    /// <summary>Every key's written name, in key order (for messages).</summary>
    public static string All { get; } = string.Join(", ", names.Skip(1));

    public static string Of(Key key) => (uint)key < (uint)names.Length ? names[(int)key] : "";

    /// <summary>The key written <paramref name="name"/> (exactly, case included); false for any other text.</summary>
    public static bool TryParse(string name, out Key key) => byName.TryGetValue(name, out key);

    static string[] Build()
    {
        var keys = Enum.GetValues<Key>();
        var list = new string[keys.Length];
        foreach (var k in keys)
        {
            list[(int)k] = k switch
            {
                >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
                Key.Escape => "Esc",
                Key.LeftControl => "LeftCtrl",
                Key.RightControl => "RightCtrl",
                _ => k.ToString(),
            };
        }
        return list;
    }

    static Dictionary<string, Key> ByName()
    {
        var map = new Dictionary<string, Key>(StringComparer.Ordinal);
        for (var i = 1; i < names.Length; i++) map.Add(names[i], (Key)i);
        return map;
    }
}
