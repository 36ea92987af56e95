using System.Numerics;

namespace Breachline.Engine.Input;

/// <summary>
/// A finger on the screen this frame. A lifted finger is listed once more, in the frame it was
/// lifted, with <see cref="Lifted"/> set. <see cref="TakenByUi"/> marks a finger that went down on
/// a button or a pointer-blocking group: the UI owns it for the whole press.
/// </summary>
public readonly record struct GestureFinger(int Id, Vector2 Position, Vector2 Delta, Vector2 StartPosition, bool Began, bool Lifted, bool TakenByUi = false)
{
    /// <summary>Still on the screen at the end of this frame's input.</summary>
    public bool Held => !Lifted;
}
