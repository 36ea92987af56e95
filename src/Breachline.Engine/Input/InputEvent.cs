using System.Numerics;

namespace Breachline.Engine.Input;

/// <summary>
/// What an <see cref="InputEvent"/> does: a key going down or up, a finger going down, moving or
/// lifting, or a game pad's button going down or up, an axis moving, or the pad being plugged in or pulled out.
/// </summary>
public enum InputEventKind { KeyDown, KeyUp, PointerDown, PointerMove, PointerUp, PadDown, PadUp, PadAxisMove, PadConnected, PadDisconnected }

/// <summary>
/// One key, pointer or game pad event as a host hands it to the router: the unit that input scripts,
/// recordings and the press pacing of <see cref="PacedInput"/> work with.
/// </summary>
/// <param name="Kind">What happens.</param>
/// <param name="Key">The key of a key event (<see cref="Key.None"/> for pointer events).</param>
/// <param name="Pointer">The finger of a pointer event (0 is the desktop mouse), or the pad of a pad event (0 to 3).</param>
/// <param name="Position">Where a pointer event happens, in window pixels.</param>
public readonly record struct InputEvent(InputEventKind Kind, Key Key, int Pointer, Vector2 Position)
{
    public static InputEvent KeyChange(Key key, bool down) => new(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, key, 0, default);

    public static InputEvent PointerChange(InputEventKind kind, int pointer, Vector2 position) => new(kind, Key.None, pointer, position);

    public static InputEvent PadButtonChange(int pad, PadButton button, bool down) =>
        new(down ? InputEventKind.PadDown : InputEventKind.PadUp, Key.None, pad, default) { Button = button };

    /// <summary>A pad axis at <paramref name="value"/> (sticks −1 to 1, triggers 0 to 1).</summary>
    public static InputEvent PadAxisChange(int pad, PadAxis axis, float value) =>
        new(InputEventKind.PadAxisMove, Key.None, pad, default) { Axis = axis, Value = value };

    public static InputEvent PadConnection(int pad, bool connected) =>
        new(connected ? InputEventKind.PadConnected : InputEventKind.PadDisconnected, Key.None, pad, default);

    /// <summary>The button of a pad button event.</summary>
    public PadButton Button { get; init; }

    /// <summary>The axis of a pad axis event, and its new value.</summary>
    public PadAxis Axis { get; init; }

    public float Value { get; init; }

    public bool IsKey => Kind is InputEventKind.KeyDown or InputEventKind.KeyUp;

    public bool IsPad => Kind >= InputEventKind.PadDown;

    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp;

    /// <summary>A press or a release; a move changes no state the game keeps.</summary>
    public bool IsEdge => Kind is not (InputEventKind.PointerMove or InputEventKind.PadAxisMove);

    /// <summary>
    /// What may change at most once a frame (<see cref="PacedInput"/>): a key, a finger, one
    /// button of one pad, one axis of one pad, or a pad's connection.
    /// </summary>
    internal (int Kind, int Id) Channel => Kind switch
    {
        InputEventKind.KeyDown or InputEventKind.KeyUp => (0, (int)Key),
        InputEventKind.PadDown or InputEventKind.PadUp => (2, Pointer * 64 + (int)Button),
        InputEventKind.PadAxisMove => (3, Pointer * 64 + (int)Axis),
        InputEventKind.PadConnected or InputEventKind.PadDisconnected => (4, Pointer),
        _ => (1, Pointer),
    };

    /// <summary>Hands the event to <paramref name="router"/>.</summary>
    public void SendTo(InputRouter router)
    {
        switch (Kind)
        {
            case InputEventKind.KeyDown: router.KeyDown(Key); break;
            case InputEventKind.KeyUp: router.KeyUp(Key); break;
            case InputEventKind.PointerDown: router.PointerDown(Pointer, Position); break;
            case InputEventKind.PointerMove: router.PointerMove(Pointer, Position); break;
            case InputEventKind.PointerUp: router.PointerUp(Pointer, Position); break;
            case InputEventKind.PadDown: router.PadButtonDown(Pointer, Button); break;
            case InputEventKind.PadUp: router.PadButtonUp(Pointer, Button); break;
            case InputEventKind.PadAxisMove: router.PadAxisMoved(Pointer, Axis, Value); break;
            case InputEventKind.PadConnected: router.PadPlugged(Pointer, true); break;
            case InputEventKind.PadDisconnected: router.PadPlugged(Pointer, false); break;
        }
    }
}
