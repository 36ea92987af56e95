using Breachline.Engine.Input;
using Raylib_cs;

namespace Breachline.Desktop.Input;

/// <summary>
/// Reads up to four game pads through the window library each frame and hands on what changed as
/// the engine's pad events: a pad that appears or goes away, each button going down or up, each
/// axis that moved. The triggers come both as axes (0 at rest, 1 pulled) and as buttons (down past
/// half way), so the HUD's fire and zoom buttons can be held by them. Allocates nothing.
/// </summary>
internal sealed class PadReader
{
    static readonly (GamepadButton Device, PadButton Button)[] Buttons =
    [
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStick),
        (GamepadButton.RightThumb, PadButton.RightStick),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp),
        (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DPadRight),
    ];

    static readonly (GamepadAxis Device, PadAxis Axis)[] Axes =
    [
        (GamepadAxis.LeftX, PadAxis.LeftX), (GamepadAxis.LeftY, PadAxis.LeftY),
        (GamepadAxis.RightX, PadAxis.RightX), (GamepadAxis.RightY, PadAxis.RightY),
        (GamepadAxis.LeftTrigger, PadAxis.LeftTrigger), (GamepadAxis.RightTrigger, PadAxis.RightTrigger),
    ];

    // An axis must move this far before its new value is handed on: a stick at rest jitters.
    const float AxisStep = 0.01f;

    readonly bool[] connected = new bool[InputRouter.MaxPads];
    readonly bool[,] down = new bool[InputRouter.MaxPads, Enum.GetValues<PadButton>().Length];
    readonly float[,] axes = new float[InputRouter.MaxPads, Axes.Length];

    public void Poll(PacedInput? into)
    {
        for (var pad = 0; pad < InputRouter.MaxPads; pad++)
        {
            var now = Raylib.IsGamepadAvailable(pad);
            if (now != connected[pad])
            {
                connected[pad] = now;
                into?.Add(InputEvent.PadConnection(pad, now));
                if (!now) Forget(pad);
            }
            if (!now) continue;
            foreach (var (device, button) in Buttons) Change(pad, button, Raylib.IsGamepadButtonDown(pad, device), into);
            for (var a = 0; a < Axes.Length; a++)
            {
                var (device, axis) = Axes[a];
                var value = Raylib.GetGamepadAxisMovement(pad, device);
                // Triggers read −1 at rest and 1 pulled fully.
                if (axis is PadAxis.LeftTrigger or PadAxis.RightTrigger) value = (value + 1f) * 0.5f;
                if (MathF.Abs(value - axes[pad, a]) >= AxisStep || (value == 0f && axes[pad, a] != 0f))
                {
                    axes[pad, a] = value;
                    into?.Add(InputEvent.PadAxisChange(pad, axis, value));
                }
            }
            Change(pad, PadButton.LeftTrigger, Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2) || axes[pad, (int)PadAxis.LeftTrigger] > 0.5f, into);
            Change(pad, PadButton.RightTrigger, Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2) || axes[pad, (int)PadAxis.RightTrigger] > 0.5f, into);
        }
    }

    void Change(int pad, PadButton button, bool isDown, PacedInput? into)
    {
        if (down[pad, (int)button] == isDown) return;
        down[pad, (int)button] = isDown;
        into?.Add(InputEvent.PadButtonChange(pad, button, isDown));
    }

    void Forget(int pad)
    {
        for (var b = 0; b < down.GetLength(1); b++) down[pad, b] = false;
        for (var a = 0; a < Axes.Length; a++) axes[pad, a] = 0f;
    }
}
