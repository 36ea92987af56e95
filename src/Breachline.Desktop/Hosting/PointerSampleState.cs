using System.Numerics;

namespace Breachline.Desktop.Hosting;

/// <summary>The mouse's left button this frame as the host's own screens need it.</summary>
public readonly record struct PointerSampleState(Vector2 Position, bool WentDown, bool WentUp);
