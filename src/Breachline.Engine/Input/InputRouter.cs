using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;

namespace Breachline.Engine.Input;

/// <summary>
/// Takes the host's pointer and key events and, first thing each frame, routes them. A finger
/// that goes down on an interactable button holds that button until it is lifted (a click when it
/// is lifted over the same button); a finger that goes down on a pointer-blocking group is taken
/// by the UI. Every other finger is listed in <see cref="GestureFingers"/> for gestures, and
/// <see cref="Fingers"/> lists them all, so a look step may still follow a finger on a button
/// (aiming while zoomed, say). Keys are readable by state and edge, and a key bound with <see cref="BindKey"/>
/// holds and clicks its button exactly as a finger would; the game owns the binding table.
/// Finger 0 is the desktop mouse: its last position is the hover point. Routing allocates nothing.
/// </summary>
public sealed class InputRouter : SceneService
{
    enum Phase { Down, Move, Up }

    readonly record struct PointerEvent(Phase Phase, int Finger, Vector2 Position);

    struct Pointer
    {
        public int Id;
        public Vector2 Position, Start, Delta;
        public UiButton? Button;
        public bool TakenByUi, Began, Lifted;
    }

    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    readonly List<PointerEvent> pointerEvents = new();
    readonly List<(Key key, bool down)> keyEvents = new();
    Pointer[] pointers = new Pointer[16];
    GestureFinger[] gestures = new GestureFinger[16], fingers = new GestureFinger[16];
    int pointerCount, gestureCount, fingerCount;
    readonly bool[] keyDown = new bool[KeyCount], keyWentDown = new bool[KeyCount], keyWentUp = new bool[KeyCount];
    readonly UiButton?[] boundButtons = new UiButton?[KeyCount];
    readonly UiButton?[] keyHolds = new UiButton?[KeyCount];
    UiButton? hovered;
    float scrollQueued;

    /// <summary>The fingers not taken by the UI this frame: new, held and just lifted ones.</summary>
    public ReadOnlySpan<GestureFinger> GestureFingers => gestures.AsSpan(0, gestureCount);

    /// <summary>Every finger this frame, those the UI took included (marked <see cref="GestureFinger.TakenByUi"/>), in the order they went down.</summary>
    public ReadOnlySpan<GestureFinger> Fingers => fingers.AsSpan(0, fingerCount);

    /// <summary>This frame's turn of the mouse wheel, in notches: positive away from the user (up), negative toward.</summary>
    public float Scroll { get; private set; }

    /// <summary>The last position of finger 0 (the mouse), and whether there has been one.</summary>
    public Vector2 HoverPosition { get; private set; }
    public bool HasHover { get; private set; }

    // ---------------------------------------------------------------- host side

    /// <summary>A finger touches the window at <paramref name="position"/> (window pixels).</summary>
    public void PointerDown(int finger, Vector2 position) => Queue(Phase.Down, finger, position);

    /// <summary>A finger (or the mouse, finger 0, even with no button down) moves.</summary>
    public void PointerMove(int finger, Vector2 position) => Queue(Phase.Move, finger, position);

    /// <summary>A finger leaves the window's surface at <paramref name="position"/>.</summary>
    public void PointerUp(int finger, Vector2 position) => Queue(Phase.Up, finger, position);

    public void KeyDown(Key key) => QueueKey(key, true);

    /// <summary>The mouse wheel turned by <paramref name="notches"/> (positive up); the next frame reads the sum.</summary>
    public void ScrollBy(float notches)
    {
        if (float.IsFinite(notches)) scrollQueued += notches;
    }

    public void KeyUp(Key key) => QueueKey(key, false);

    /// <summary>Key by name ("Space", "escape"); false (and a warning once) for a name that is no key.</summary>
    public bool KeyDown(string name) => TryKey(name, out var k) && QueueKey(k, true);

    public bool KeyUp(string name) => TryKey(name, out var k) && QueueKey(k, false);

    // ---------------------------------------------------------------- game side

    public bool IsDown(Key key) => InRange(key) && keyDown[(int)key];

    /// <summary>True in the frame the key went down.</summary>
    public bool WentDown(Key key) => InRange(key) && keyWentDown[(int)key];

    /// <summary>True in the frame the key came up.</summary>
    public bool WentUp(Key key) => InRange(key) && keyWentUp[(int)key];

    /// <summary>Makes <paramref name="key"/> hold and click <paramref name="button"/> as a finger would; null unbinds it.</summary>
    public void BindKey(Key key, UiButton? button)
    {
        if (InRange(key)) boundButtons[(int)key] = button;
    }

    /// <summary>The button <paramref name="key"/> is bound to, or null.</summary>
    public UiButton? BoundButton(Key key) => InRange(key) ? boundButtons[(int)key] : null;

    public void ClearKeyBindings() => Array.Clear(boundButtons);

    /// <summary>Where finger <paramref name="finger"/> is, if it is down.</summary>
    public bool TryGetPointer(int finger, out Vector2 position)
    {
        var i = IndexOf(finger);
        position = i >= 0 ? pointers[i].Position : default;
        return i >= 0;
    }

    /// <summary>The finger holding <paramref name="button"/>, if a finger (not a key) holds it.</summary>
    public bool TryGetHolder(UiButton button, out int finger)
    {
        for (var i = 0; i < pointerCount; i++)
            if (!pointers[i].Lifted && pointers[i].Button == button) { finger = pointers[i].Id; return true; }
        finger = -1;
        return false;
    }

    /// <summary>The lowest finger id from <paramref name="from"/> up that is not down (for simulated touches).</summary>
    public int FreeFinger(int from = 100)
    {
        var id = from;
        while (IndexOf(id) >= 0) id++;
        return id;
    }

    // ---------------------------------------------------------------- the frame

    protected internal override void FrameStart()
    {
        Array.Clear(keyWentDown);
        Array.Clear(keyWentUp);
        Scroll = scrollQueued;
        scrollQueued = 0f;
        ForgetLifted();
        if (pointerEvents.Count > 0 || keyEvents.Count > 0) Scene.Ui.Layout();
        DropUnusableHolds();
        // Listeners raised here may queue more events; they are handled in the same pass.
        for (var i = 0; i < pointerEvents.Count; i++) Route(pointerEvents[i]);
        pointerEvents.Clear();
        for (var i = 0; i < keyEvents.Count; i++) RouteKey(keyEvents[i].key, keyEvents[i].down);
        keyEvents.Clear();
        UpdateHover();
        CollectGestures();
    }

    protected internal override void SceneSwapped(string newSceneName)
    {
        // The old scene's buttons are gone; their fingers stay taken until lifted.
        for (var i = 0; i < pointerCount; i++) pointers[i].Button = null;
        Array.Clear(keyHolds);
        Array.Clear(boundButtons);
        hovered = null;
    }

    void Queue(Phase phase, int finger, Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            Log.WarnOnce($"pointer {phase} of finger {finger} at a non-finite position was dropped");
            return;
        }
        pointerEvents.Add(new PointerEvent(phase, finger, position));
    }

    bool QueueKey(Key key, bool down)
    {
        if (!InRange(key) || key == Key.None) return false;
        keyEvents.Add((key, down));
        return true;
    }

    static bool TryKey(string name, out Key key)
    {
        if (Enum.TryParse(name, true, out key) && InRange(key) && key != Key.None) return true;
        Log.WarnOnce($"\"{name}\" is not a key name");
        return false;
    }

    static bool InRange(Key key) => (uint)key < (uint)KeyCount;

    int IndexOf(int finger)
    {
        for (var i = 0; i < pointerCount; i++)
            if (pointers[i].Id == finger && !pointers[i].Lifted) return i;
        return -1;
    }

    void ForgetLifted()
    {
        var n = 0;
        for (var i = 0; i < pointerCount; i++)
        {
            if (pointers[i].Lifted) continue;
            var p = pointers[i];
            p.Delta = Vector2.Zero;
            p.Began = false;
            pointers[n++] = p;
        }
        for (var i = n; i < pointerCount; i++) pointers[i] = default;
        pointerCount = n;
    }

    static bool Usable(UiButton? b) => b.IsAlive() && b.IsActiveAndEnabled && b.IsShown && b.IsInteractable;

    /// <summary>A held button that was hidden, disabled or made non-interactable is let go without a click.</summary>
    void DropUnusableHolds()
    {
        for (var i = 0; i < pointerCount; i++)
        {
            var b = pointers[i].Button;
            if (b is null || Usable(b)) continue;
            pointers[i].Button = null;
            b.Let(false);
        }
        for (var k = 0; k < keyHolds.Length; k++)
        {
            var b = keyHolds[k];
            if (b is null || Usable(b)) continue;
            keyHolds[k] = null;
            b.Let(false);
        }
    }

    void Route(in PointerEvent e)
    {
        if (e.Finger == 0) { HoverPosition = e.Position; HasHover = true; }
        var i = IndexOf(e.Finger);
        switch (e.Phase)
        {
            case Phase.Down when i < 0:
                Press(e.Finger, e.Position);
                break;
            case Phase.Down:
            case Phase.Move:
                if (i >= 0) MoveTo(i, e.Position);
                break;
            case Phase.Up:
                if (i >= 0) Lift(i, e.Position);
                break;
        }
    }

    void Press(int finger, Vector2 position)
    {
        var hit = Scene.Ui.HitTest(position, out var button);
        if (pointerCount == pointers.Length) Array.Resize(ref pointers, pointers.Length * 2);
        pointers[pointerCount++] = new Pointer
        {
            Id = finger, Position = position, Start = position, Button = button,
            TakenByUi = hit != UiHit.None, Began = true,
        };
        button?.Hold();
    }

    void MoveTo(int i, Vector2 position)
    {
        pointers[i].Delta += position - pointers[i].Position;
        pointers[i].Position = position;
    }

    void Lift(int i, Vector2 position)
    {
        MoveTo(i, position);
        pointers[i].Lifted = true;
        var held = pointers[i].Button;
        if (held is null) return;
        pointers[i].Button = null;
        Scene.Ui.HitTest(position, out var under);
        held.Let(under == held);
    }

    void RouteKey(Key key, bool down)
    {
        var k = (int)key;
        if (down)
        {
            if (keyDown[k]) return;
            keyDown[k] = true;
            keyWentDown[k] = true;
            var b = boundButtons[k];
            if (keyHolds[k] is null && Usable(b))
            {
                keyHolds[k] = b;
                b!.Hold();
            }
            return;
        }
        if (!keyDown[k]) return;
        keyDown[k] = false;
        keyWentUp[k] = true;
        var held = keyHolds[k];
        if (held is null) return;
        keyHolds[k] = null;
        held.Let(Usable(held));
    }

    void UpdateHover()
    {
        UiButton? now = null;
        if (HasHover) Scene.Ui.HitTest(HoverPosition, out now);
        if (now == hovered) return;
        hovered?.MarkHovered(false);
        now?.MarkHovered(true);
        hovered = now;
    }

    void CollectGestures()
    {
        gestureCount = 0;
        fingerCount = 0;
        if (fingers.Length < pointerCount) Array.Resize(ref fingers, Math.Max(pointerCount, fingers.Length * 2));
        for (var i = 0; i < pointerCount; i++)
        {
            ref var p = ref pointers[i];
            var finger = new GestureFinger(p.Id, p.Position, p.Delta, p.Start, p.Began, p.Lifted, p.TakenByUi);
            fingers[fingerCount++] = finger;
            if (p.TakenByUi) continue;
            if (gestureCount == gestures.Length) Array.Resize(ref gestures, gestures.Length * 2);
            gestures[gestureCount++] = finger;
        }
    }
}
