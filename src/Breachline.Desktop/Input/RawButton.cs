namespace Breachline.Desktop.Input;

/// <summary>
/// A key or mouse button as the devices report it for one frame: whether it is down at the
/// frame's end, and how often it went down during the frame. The count is what keeps a press and
/// release that both came between two frames (a quick click, a touchpad tap) from vanishing.
/// </summary>
public readonly record struct RawButton(bool Down, int Presses)
{
    /// <summary>
    /// How many times the button changed since a frame that ended with it <paramref name="wasDown"/>:
    /// the changes alternate (a release first when it was down) and end where it is now.
    /// </summary>
    public int Changes(bool wasDown) =>
        Presses <= 0 ? (Down != wasDown ? 1 : 0) : (wasDown ? 1 : 0) + 2 * Presses - (Down ? 1 : 0);

    /// <summary>True when the button came up at least once this frame.</summary>
    public bool WentUp(bool wasDown) => Changes(wasDown) >= (Down ? 2 : 1);
}
