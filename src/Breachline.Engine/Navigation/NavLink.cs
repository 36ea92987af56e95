using System.Numerics;

namespace Breachline.Engine.Navigation;

/// <summary>
/// A way from one walkable polygon into a neighbour: the stretch of edge they share, with its ends
/// named as seen by someone walking across it (left and right of the direction of travel).
/// </summary>
readonly struct NavLink(int neighbour, Vector3 left, Vector3 right)
{
    public readonly int Neighbour = neighbour;
    public readonly Vector3 Left = left;
    public readonly Vector3 Right = right;
    public Vector3 Middle => (Left + Right) * 0.5f;
}
