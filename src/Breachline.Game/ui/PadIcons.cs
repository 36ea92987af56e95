/*
 * Turns a pad button into the name of its icon with a single stateless lookup, so the result
 * depends on the button alone.
 */
using Breachline.Engine.Input;

namespace Breachline.Game;

/// <summary>The icon (one of the UI's pad icons) that shows each pad button in a prompt.</summary>
public static class PadIcons
{
    /// <summary>
    /// A button without its own arm falls to the discard arm instead of throwing, so a value newly
    /// added to PadButton lands there silently until it gets an arm.
    /// </summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.A => "pad_a",
        PadButton.B => "pad_b",
        PadButton.X => "pad_x",
        PadButton.Y => "pad_y",
        PadButton.LeftShoulder => "pad_lb",
        PadButton.RightShoulder => "pad_rb",
        PadButton.LeftTrigger => "pad_lt",
        PadButton.RightTrigger => "pad_rt",
        PadButton.Start => "pad_start",
        PadButton.Back => "pad_back",
        PadButton.DPadUp => "pad_up",
        PadButton.DPadDown => "pad_down",
        PadButton.DPadLeft => "pad_left",
        PadButton.DPadRight => "pad_right",
        PadButton.LeftStick => "pad_ls",
        PadButton.RightStick => "pad_rs",
        _ => "",
    };
}
