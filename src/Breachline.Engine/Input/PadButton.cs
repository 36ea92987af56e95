namespace Breachline.Engine.Input;

/// <summary>
/// The buttons of a game pad, named by where they sit (the face buttons by their usual letters:
/// A bottom, B right, X left, Y top); the window host maps its own codes to these. The triggers
/// are buttons too: down once pulled past half way.
/// </summary>
public enum PadButton
{
    None,
    A, B, X, Y,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>The analogue axes of a game pad: sticks from −1 to 1 (right and down positive), triggers from 0 to 1.</summary>
public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>The kind of device the player touched last, for prompts that name its keys or buttons.</summary>
public enum InputDevice { Pointer, Keyboard, Pad }
