using System.Numerics;

namespace Breachline.Engine.Input;

/// <summary>
/// A finger that went down on no UI, as the gesture source sees it this frame. A lifted finger is
/// listed once more, in the frame it was lifted, with <see cref="Lifted"/> set.
/// </summary>
public readonly record struct GestureFinger(int Id, Vector2 Position, Vector2 Delta, Vector2 StartPosition, bool Began, bool Lifted)
{
    /// <summary>Still on the screen at the end of this frame's input.</summary>
    public bool Held => !Lifted;
}
