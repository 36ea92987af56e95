using System.Numerics;
using Breachline.Engine.Input;

namespace Breachline.Desktop.Input;

/// <summary>
/// Everything the devices reported for one frame: the mouse's position and buttons, every
/// mapped key, and the touch points on the screen. <see cref="DesktopInput"/> fills one from
/// raylib each frame; tests write them by hand to play a sequence of device readings.
/// </summary>
public sealed class RawSample
{
    readonly RawButton[] keys = new RawButton[Enum.GetValues<Key>().Length];

    public Vector2 Mouse { get; set; }
    public RawButton Left { get; set; }
    public RawButton Right { get; set; }

    /// <summary>How far the mouse wheel turned since the last reading, in notches (positive up).</summary>
    public float Wheel { get; set; }

    /// <summary>The touch points down at the frame's end, by touch id (the mouse's own mirror excluded).</summary>
    public List<(int Id, Vector2 At)> Touches { get; } = new();

    /// <summary>The reading of <paramref name="key"/>.</summary>
    public ref RawButton Key(Key key) => ref keys[(int)key];

    /// <summary>Forgets the keys' press counts, keeping nothing else (the reader refills the rest).</summary>
    internal void ClearPresses()
    {
        for (var i = 0; i < keys.Length; i++) keys[i] = keys[i] with { Presses = 0 };
    }
}
