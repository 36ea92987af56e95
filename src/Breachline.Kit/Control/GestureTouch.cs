using System.Numerics;

namespace Breachline.Kit.Control;

/// <summary>
/// One finger on the screen as the gesture source reports it this frame. Positions are window
/// pixels with y down, like the UI's; <see cref="LookDelta"/> gives the movement in look pixels
/// (<see cref="LookPixels"/>) with y up, the way the joystick's axis and the camera's turn inputs
/// read it. <see cref="IsOverUi"/> is set while the finger is over a HUD element and, for the
/// whole press, when it went down on one.
/// </summary>
public readonly record struct GestureTouch(int Id, Vector2 Position, Vector2 Delta, Vector2 StartPosition, bool Began, bool Lifted, bool IsOverUi, float LookScale = 1f)
{
    /// <summary>Still on the screen at the end of this frame's input.</summary>
    public bool Held => !Lifted;

    /// <summary>How far the finger has moved since it went down.</summary>
    public Vector2 TotalDrag => Position - StartPosition;

    /// <summary>This frame's movement in look pixels, y pointing up.</summary>
    public Vector2 LookDelta => new(Delta.X * LookScale, -Delta.Y * LookScale);
}
