using System.Numerics;
using Breachline.Desktop.Input;

namespace Breachline.Desktop.Tests.Input;

/// <summary>Device readings for tests that move the mouse by state, as a slow hand would.</summary>
internal static class Readings
{
    public static RawSample Mouse(Vector2 at, bool left = false, bool right = false) =>
        new() { Mouse = at, Left = new RawButton(left, 0), Right = new RawButton(right, 0) };
}
