namespace Breachline.Engine.Input;

/// <summary>
/// The written names of the pad's buttons and axes, as input scripts spell them: the member names
/// ("A", "RightTrigger", "DPadLeft"; "RightX", "LeftTrigger"), exactly, case included.
/// </summary>
public static class PadNames
{
    static readonly Dictionary<string, PadButton> buttons = Enum.GetValues<PadButton>().Where(b => b != PadButton.None).ToDictionary(b => b.ToString(), StringComparer.Ordinal);
    static readonly Dictionary<string, PadAxis> axes = Enum.GetValues<PadAxis>().ToDictionary(a => a.ToString(), StringComparer.Ordinal);
    static readonly string[] buttonNames = Enum.GetValues<PadButton>().Select(b => b.ToString()).ToArray();
    static readonly string[] axisNames = Enum.GetValues<PadAxis>().Select(a => a.ToString()).ToArray();

    /// <summary>Every button's name, for messages.</summary>
    public static string AllButtons { get; } = string.Join(", ", buttons.Keys);

    /// <summary>Every axis's name, for messages.</summary>
    public static string AllAxes { get; } = string.Join(", ", axes.Keys);

    public static string Of(PadButton button) => (uint)button < (uint)buttonNames.Length ? buttonNames[(int)button] : "";

    public static string Of(PadAxis axis) => (uint)axis < (uint)axisNames.Length ? axisNames[(int)axis] : "";

    public static bool TryButton(string name, out PadButton button) => buttons.TryGetValue(name, out button);

    public static bool TryAxis(string name, out PadAxis axis) => axes.TryGetValue(name, out axis);
}
