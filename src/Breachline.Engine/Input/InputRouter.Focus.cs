using System.Numerics;
using Breachline.Engine.UI;

namespace Breachline.Engine.Input;

// The keyboard and pad focus: where a focus area is on screen (a menu, a popup, the settings), the
// arrows and the d-pad move a focus among its buttons, Enter and the pad's A press the focused
// one, and the pad's B and Start press whatever Esc would. Elsewhere those keys and buttons reach
// their bindings as any other.
public sealed partial class InputRouter
{
    /// <summary>What a key or pad button means to the focus.</summary>
    enum Navigation { None, Up, Down, Left, Right, Confirm, Back }

    /// <summary>The button the arrows and the d-pad moved to; null before the first move in a focus area.</summary>
    public UiButton? Focused { get; private set; }

    /// <summary>Whether the focus should be drawn: after a key or pad moved it, until a finger or the mouse presses.</summary>
    public bool ShowsFocus { get; private set; }

    /// <summary>The kind of device that pressed something last.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>While set (a key being captured for a binding), the arrows and Enter are plain keys.</summary>
    public bool FocusSuspended { get; set; }

    /// <summary>Puts the focus on <paramref name="button"/> (shown or not), for a screen that opens with one chosen.</summary>
    public void FocusOn(UiButton? button) => Focused = button;

    static Navigation NavigationOf(Key key) => key switch
    {
        Key.Up => Navigation.Up,
        Key.Down => Navigation.Down,
        Key.Left => Navigation.Left,
        Key.Right => Navigation.Right,
        Key.Enter => Navigation.Confirm,
        _ => Navigation.None,
    };

    static Navigation NavigationOf(PadButton button) => button switch
    {
        PadButton.DPadUp => Navigation.Up,
        PadButton.DPadDown => Navigation.Down,
        PadButton.DPadLeft => Navigation.Left,
        PadButton.DPadRight => Navigation.Right,
        PadButton.A => Navigation.Confirm,
        PadButton.B or PadButton.Start => Navigation.Back,
        _ => Navigation.None,
    };

    /// <summary>
    /// Handles <paramref name="move"/> when a focus area is on screen: true when it moved the focus
    /// (nothing else to do); for a press, <paramref name="target"/> becomes the button it presses.
    /// </summary>
    bool Navigate(Navigation move, ref UiButton? target)
    {
        if (move == Navigation.None || FocusSuspended || !Scene.Ui.HasFocusArea) return false;
        var candidates = Scene.Ui.Focusable;
        var current = Focused != null && Contains(candidates, Focused) ? Focused : null;
        switch (move)
        {
            case Navigation.Confirm:
                if (current != null && Usable(current)) target = current;
                return false;
            case Navigation.Back:
                target = boundButtons[(int)Key.Escape];
                return false;
        }
        ShowsFocus = true;
        if (current is null)
        {
            Focused = candidates[0];
            return true;
        }
        if (move is Navigation.Left or Navigation.Right && current.Owner.Find<UiSlider>() is { } slider && slider.IsActiveAndEnabled)
        {
            slider.Nudge(move == Navigation.Left ? -1 : 1);
            return true;
        }
        Focused = Nearest(candidates, current, move) ?? current;
        return true;
    }

    static bool Contains(ReadOnlySpan<UiButton> list, UiButton button)
    {
        foreach (var b in list)
            if (b == button) return true;
        return false;
    }

    /// <summary>
    /// The button that lies most nearly in direction <paramref name="move"/> from the current one:
    /// among the buttons in line with it that way (overlapping it across the way) the nearest, and
    /// only with none in line the one whose distance along the way plus twice the gap across it is least.
    /// </summary>
    static UiButton? Nearest(ReadOnlySpan<UiButton> candidates, UiButton from, Navigation move)
    {
        var way = move switch
        {
            Navigation.Up => -Vector2.UnitY,
            Navigation.Down => Vector2.UnitY,
            Navigation.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        // The same row (or column) first: only when nothing that way lines up with it does the focus go aslant.
        return Nearest(candidates, from, way, true) ?? Nearest(candidates, from, way, false);
    }

    static UiButton? Nearest(ReadOnlySpan<UiButton> candidates, UiButton from, Vector2 way, bool inLine)
    {
        var origin = from.ScreenRect.Center;
        UiButton? best = null;
        var bestCost = float.MaxValue;
        foreach (var b in candidates)
        {
            if (b == from) continue;
            var d = b.ScreenRect.Center - origin;
            var along = Vector2.Dot(d, way);
            if (along <= 1f) continue;
            var across = way.X == 0f ? Gap(from.ScreenRect.X, from.ScreenRect.Right, b.ScreenRect.X, b.ScreenRect.Right)
                : Gap(from.ScreenRect.Y, from.ScreenRect.Bottom, b.ScreenRect.Y, b.ScreenRect.Bottom);
            if (inLine && across > 0f) continue;
            var cost = along + 2f * across;
            if (cost < bestCost) (best, bestCost) = (b, cost);
        }
        return best;
    }

    static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(a0, b0) - MathF.Min(a1, b1));
}
