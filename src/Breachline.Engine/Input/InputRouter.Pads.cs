using Breachline.Engine.Diagnostics;
using Breachline.Engine.UI;

namespace Breachline.Engine.Input;

// Game pads: up to four, each with its buttons readable by state and edge and its axes by value.
// A pad button bound with BindPadButton holds and clicks its HUD button the way a bound key does,
// whichever pad presses it. A pad pulled out lets go of what it held.
public sealed partial class InputRouter
{
    /// <summary>The most pads read at once.</summary>
    public const int MaxPads = 4;

    static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    static readonly int PadAxisCount = Enum.GetValues<PadAxis>().Length;

    readonly List<InputEvent> padEvents = new();
    readonly bool[] padConnected = new bool[MaxPads];
    readonly bool[] padDown = new bool[MaxPads * PadButtonCount];
    readonly bool[] padWentDown = new bool[MaxPads * PadButtonCount];
    readonly float[] padAxes = new float[MaxPads * PadAxisCount];
    readonly UiButton?[] boundPadButtons = new UiButton?[PadButtonCount];
    readonly UiButton?[] padHolds = new UiButton?[MaxPads * PadButtonCount];

    /// <summary>The pad that was used last (0 before any).</summary>
    public int LastPad { get; private set; }

    /// <summary>True in the frame a pad was pulled out.</summary>
    public bool PadWentAway { get; private set; }

    // ---------------------------------------------------------------- host side

    public void PadButtonDown(int pad, PadButton button) => QueuePad(InputEvent.PadButtonChange(pad, button, true));

    public void PadButtonUp(int pad, PadButton button) => QueuePad(InputEvent.PadButtonChange(pad, button, false));

    /// <summary>An axis of <paramref name="pad"/> now reads <paramref name="value"/> (held within its range).</summary>
    public void PadAxisMoved(int pad, PadAxis axis, float value) => QueuePad(InputEvent.PadAxisChange(pad, axis, value));

    /// <summary>A pad was plugged in (<paramref name="connected"/>) or pulled out.</summary>
    public void PadPlugged(int pad, bool connected) => QueuePad(InputEvent.PadConnection(pad, connected));

    // ---------------------------------------------------------------- game side

    public bool IsPadConnected(int pad) => (uint)pad < MaxPads && padConnected[pad];

    /// <summary>True while any pad is plugged in.</summary>
    public bool AnyPad
    {
        get
        {
            foreach (var c in padConnected)
                if (c) return true;
            return false;
        }
    }

    public bool IsPadDown(int pad, PadButton button) => PadIndex(pad, button) is var i and >= 0 && padDown[i];

    /// <summary>True in the frame the button of <paramref name="pad"/> went down.</summary>
    public bool PadWentDown(int pad, PadButton button) => PadIndex(pad, button) is var i and >= 0 && padWentDown[i];

    /// <summary>The axis of <paramref name="pad"/> as last reported (0 for a pad that is not there).</summary>
    public float PadAxisValue(int pad, PadAxis axis) =>
        (uint)pad < MaxPads && (uint)axis < (uint)PadAxisCount ? padAxes[pad * PadAxisCount + (int)axis] : 0f;

    /// <summary>Makes <paramref name="pad"/> of every pad hold and click <paramref name="button"/>; null unbinds it.</summary>
    public void BindPadButton(PadButton pad, UiButton? button)
    {
        if ((uint)pad < (uint)PadButtonCount && pad != PadButton.None) boundPadButtons[(int)pad] = button;
    }

    /// <summary>The HUD button <paramref name="pad"/> is bound to, or null.</summary>
    public UiButton? BoundPadButton(PadButton pad) => (uint)pad < (uint)PadButtonCount ? boundPadButtons[(int)pad] : null;

    // ---------------------------------------------------------------- the frame

    void QueuePad(in InputEvent e)
    {
        if ((uint)e.Pointer >= MaxPads)
        {
            Log.WarnOnce($"game pad {e.Pointer} was ignored: pads 0 to {MaxPads - 1} are read");
            return;
        }
        if (e.Kind is InputEventKind.PadDown or InputEventKind.PadUp && (e.Button == PadButton.None || (uint)e.Button >= (uint)PadButtonCount)) return;
        if (e.Kind == InputEventKind.PadAxisMove && (!float.IsFinite(e.Value) || (uint)e.Axis >= (uint)PadAxisCount)) return;
        padEvents.Add(e);
    }

    static int PadIndex(int pad, PadButton button) =>
        (uint)pad < MaxPads && (uint)button < (uint)PadButtonCount ? pad * PadButtonCount + (int)button : -1;

    void ClearPadEdges()
    {
        Array.Clear(padWentDown);
        PadWentAway = false;
    }

    void RoutePads()
    {
        for (var i = 0; i < padEvents.Count; i++) RoutePad(padEvents[i]);
        padEvents.Clear();
    }

    void RoutePad(in InputEvent e)
    {
        var pad = e.Pointer;
        switch (e.Kind)
        {
            case InputEventKind.PadConnected:
                if (!padConnected[pad]) Log.Info($"game pad {pad} connected");
                padConnected[pad] = true;
                break;
            case InputEventKind.PadDisconnected:
                Unplug(pad);
                break;
            case InputEventKind.PadAxisMove:
                Plugged(pad);
                var min = e.Axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? 0f : -1f;
                var value = Math.Clamp(e.Value, min, 1f);
                padAxes[pad * PadAxisCount + (int)e.Axis] = value;
                if (MathF.Abs(value) > 0.5f) Used(pad);
                break;
            case InputEventKind.PadDown:
                Plugged(pad);
                PadPress(pad, e.Button);
                break;
            case InputEventKind.PadUp:
                PadLet(pad, e.Button);
                break;
        }
    }

    // A pad that speaks before its plug-in was reported (a script that leaves the line out) is there all the same.
    void Plugged(int pad)
    {
        if (!padConnected[pad]) padConnected[pad] = true;
    }

    void Used(int pad)
    {
        LastPad = pad;
        LastDevice = InputDevice.Pad;
    }

    void PadPress(int pad, PadButton button)
    {
        var i = PadIndex(pad, button);
        if (padDown[i]) return;
        padDown[i] = true;
        padWentDown[i] = true;
        Used(pad);
        var b = boundPadButtons[(int)button];
        if (Navigate(NavigationOf(button), ref b)) return;
        if (padHolds[i] is null && Usable(b))
        {
            padHolds[i] = b;
            b!.Hold();
        }
    }

    void PadLet(int pad, PadButton button)
    {
        var i = PadIndex(pad, button);
        if (!padDown[i]) return;
        padDown[i] = false;
        var held = padHolds[i];
        if (held is null) return;
        padHolds[i] = null;
        held.Let(Usable(held));
    }

    /// <summary>A pad pulled out lets go of its buttons without a click and its axes read 0.</summary>
    void Unplug(int pad)
    {
        if (!padConnected[pad]) return;
        padConnected[pad] = false;
        PadWentAway = true;
        Log.Info($"game pad {pad} disconnected");
        for (var b = 0; b < PadButtonCount; b++)
        {
            var i = pad * PadButtonCount + b;
            padDown[i] = false;
            var held = padHolds[i];
            padHolds[i] = null;
            held?.Let(false);
        }
        Array.Clear(padAxes, pad * PadAxisCount, PadAxisCount);
    }

    void ForgetPadBindings()
    {
        Array.Clear(padHolds);
        Array.Clear(boundPadButtons);
    }
}
