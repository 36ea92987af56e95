using System.Numerics;

namespace Breachline.Desktop.Input;

/// <summary>The mouse as read at the start of a frame: where it is and which buttons are down.</summary>
public readonly record struct PointerSample(Vector2 Position, bool Left, bool Right);
