using System.Numerics;

namespace Breachline.Engine.Input;

/// <summary>What an <see cref="InputEvent"/> does: a key going down or up, or a finger going down, moving or lifting.</summary>
public enum InputEventKind { KeyDown, KeyUp, PointerDown, PointerMove, PointerUp }

/// <summary>
/// One key or pointer event as a host hands it to the router: the unit that input scripts,
/// recordings and the press pacing of <see cref="PacedInput"/> work with.
/// </summary>
/// <param name="Kind">What happens.</param>
/// <param name="Key">The key of a key event (<see cref="Key.None"/> for pointer events).</param>
/// <param name="Pointer">The finger of a pointer event (0 is the desktop mouse).</param>
/// <param name="Position">Where a pointer event happens, in window pixels.</param>
public readonly record struct InputEvent(InputEventKind Kind, Key Key, int Pointer, Vector2 Position)
{
    public static InputEvent KeyChange(Key key, bool down) => new(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, key, 0, default);

    public static InputEvent PointerChange(InputEventKind kind, int pointer, Vector2 position) => new(kind, Key.None, pointer, position);

    public bool IsKey => Kind is InputEventKind.KeyDown or InputEventKind.KeyUp;

    /// <summary>A press or a release; a move changes no state the game keeps.</summary>
    public bool IsEdge => Kind != InputEventKind.PointerMove;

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
        }
    }
}
