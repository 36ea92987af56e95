using System.Numerics;
using Breachline.Engine.Input;
using Breachline.Engine.UI;
using Raylib_cs;

namespace Breachline.Desktop.Input;

/// <summary>
/// Turns the desktop's devices into the engine's input events, once per frame before the scene
/// steps. The left mouse button is finger 0, the right button holds the zoom key (Z), touch points
/// are further fingers and every mapped key is passed on as a key event; which HUD button a key
/// presses is the game's binding, so a key and a finger press the very same button. Each frame's
/// reading is a <see cref="RawSample"/> that counts presses, so a press and release that both
/// came between two frames still become a press and a release (the <see cref="PacedInput"/> the
/// events go to shows them to the game a frame apart).
/// </summary>
public sealed class DesktopInput : IDisposable
{
    /// <summary>The key the right mouse button holds.</summary>
    public const Key ZoomKey = Key.Z;

    const int MaxTouches = 10;

    readonly RawSample sample = new();
    readonly bool[] keyDown = new bool[Enum.GetValues<Key>().Length];
    readonly int[] touchIds = new int[MaxTouches];
    readonly Vector2[] touchAt = new Vector2[MaxTouches];
    int touchCount;
    bool leftDown, rightDown, hasPosition, rawTried;
    Vector2 mouseAt;
    X11Buttons? raw;

    /// <summary>When false the devices are not read and only <see cref="Apply"/> feeds input (tests drive the window without the real mouse).</summary>
    public bool ReadDevices { get; set; } = true;

    /// <summary>True in the frame last applied when finger 0 (the left button) went down, and when it came up.</summary>
    public bool LeftWentDown { get; private set; }
    public bool LeftWentUp { get; private set; }

    /// <summary>This frame's reading of the mouse, touches and keys; null when devices are not read.</summary>
    public RawSample? Read()
    {
        if (!ReadDevices) return null;
        if (!rawTried) { raw = X11Buttons.TryOpen(); rawTried = true; }
        sample.Mouse = Raylib.GetMousePosition();
        sample.Wheel = Raylib.GetMouseWheelMove();
        if (raw != null)
        {
            raw.Read(Raylib.IsCursorOnScreen(), out var left, out var right);
            sample.Left = left;
            sample.Right = right;
        }
        else
        {
            sample.Left = Mouse(MouseButton.Left);
            sample.Right = Mouse(MouseButton.Right);
        }
        ReadKeys();
        ReadTouches();
        return sample;
    }

    static RawButton Mouse(MouseButton b) => new(Raylib.IsMouseButtonDown(b), Raylib.IsMouseButtonPressed(b) ? 1 : 0);

    /// <summary>
    /// Raylib queues every key press of the frame, also one already released again, while its key
    /// state shows only the end: the queue supplies the counts.
    /// </summary>
    void ReadKeys()
    {
        sample.ClearPresses();
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = KeyMap.FromDevice(code);
            if (key != Key.None) sample.Key(key) = sample.Key(key) with { Presses = sample.Key(key).Presses + 1 };
        }
        foreach (var (device, key) in KeyMap.Pairs) sample.Key(key) = sample.Key(key) with { Down = Raylib.IsKeyDown(device) };
    }

    /// <summary>Touch point id 0 is the mouse's own mirror on desktop builds, so only the others are fingers.</summary>
    void ReadTouches()
    {
        sample.Touches.Clear();
        var count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            if (id > 0) sample.Touches.Add((id, Raylib.GetTouchPosition(i)));
        }
    }

    /// <summary>
    /// Turns one frame's reading into events for <paramref name="into"/>: each change of a button or
    /// key since the last reading, in order, and moves of the mouse and of touches. With no target
    /// the reading is only taken in (input that goes elsewhere this frame must not be replayed later).
    /// <paramref name="ui"/>, the screen as last laid out, places a click made in the same frame as
    /// a move (see <see cref="ButtonEdgesAt"/>).
    /// </summary>
    public void Apply(RawSample reading, PacedInput? into, UiScreen? ui = null)
    {
        var at = reading.Mouse;
        var moved = !hasPosition || at != mouseAt;
        var changes = reading.Left.Changes(leftDown);
        var edgesAt = changes > 0 && hasPosition && moved ? ButtonEdgesAt(mouseAt, at, changes, ui) : at;
        mouseAt = at;
        hasPosition = true;
        LeftWentDown = reading.Left.Presses > 0 || (!leftDown && reading.Left.Down);
        LeftWentUp = reading.Left.WentUp(leftDown);
        if (changes == 0 && moved) into?.Add(InputEvent.PointerChange(InputEventKind.PointerMove, 0, at));
        for (var i = 0; i < changes; i++)
            into?.Add(InputEvent.PointerChange(leftDown == (i % 2 == 0) ? InputEventKind.PointerUp : InputEventKind.PointerDown, 0, edgesAt));
        // The pointer is where it was read, after the button's changes.
        if (edgesAt != at) into?.Add(InputEvent.PointerChange(InputEventKind.PointerMove, 0, at));
        leftDown = reading.Left.Down;
        if (reading.Wheel != 0f) into?.ScrollBy(reading.Wheel);

        Changes(ZoomKey, reading.Right, ref rightDown, into);
        for (var k = 1; k < keyDown.Length; k++) Changes((Key)k, reading.Key((Key)k), ref keyDown[k], into);
        ApplyTouches(reading.Touches, into);
    }

    /// <summary>
    /// Where the left button's changes of a frame in which the mouse also moved from
    /// <paramref name="from"/> to <paramref name="to"/> took place; the reading has only the two
    /// positions. A release of a held button was made where the pointer was last seen holding it,
    /// before it left: a press and its release on a button are a click on it, wherever the pointer
    /// is read next. A click wholly inside the frame went where a button is, at the new position
    /// first (a move onto a button and a click) and else at the old one (a click, then away). A
    /// press alone starts at the new position.
    /// </summary>
    Vector2 ButtonEdgesAt(Vector2 from, Vector2 to, int changes, UiScreen? ui)
    {
        if (leftDown) return from;
        if (changes % 2 == 1 || ui is null) return to;
        if (ui.HitTest(to, out _) == UiHit.Button) return to;
        return ui.HitTest(from, out _) == UiHit.Button ? from : to;
    }

    static void Changes(Key key, RawButton reading, ref bool wasDown, PacedInput? into)
    {
        var changes = reading.Changes(wasDown);
        for (var i = 0; i < changes; i++) into?.KeyChange(key, wasDown != (i % 2 == 0));
        wasDown = reading.Down;
    }

    void ApplyTouches(List<(int Id, Vector2 At)> touches, PacedInput? into)
    {
        foreach (var (id, at) in touches)
        {
            var known = IndexOfTouch(id);
            if (known < 0)
            {
                if (touchCount == MaxTouches) continue;
                touchIds[touchCount] = id;
                touchAt[touchCount++] = at;
                into?.Add(InputEvent.PointerChange(InputEventKind.PointerDown, id, at));
            }
            else if (touchAt[known] != at)
            {
                touchAt[known] = at;
                into?.Add(InputEvent.PointerChange(InputEventKind.PointerMove, id, at));
            }
        }
        for (var i = touchCount - 1; i >= 0; i--)
        {
            if (Contains(touches, touchIds[i])) continue;
            into?.Add(InputEvent.PointerChange(InputEventKind.PointerUp, touchIds[i], touchAt[i]));
            touchCount--;
            touchIds[i] = touchIds[touchCount];
            touchAt[i] = touchAt[touchCount];
        }
    }

    static bool Contains(List<(int Id, Vector2 At)> touches, int id)
    {
        foreach (var t in touches)
            if (t.Id == id) return true;
        return false;
    }

    int IndexOfTouch(int id)
    {
        for (var i = 0; i < touchCount; i++)
            if (touchIds[i] == id) return i;
        return -1;
    }

    public void Dispose() => raw?.Dispose();
}
