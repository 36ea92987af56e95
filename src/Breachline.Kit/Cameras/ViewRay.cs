using System.Numerics;

namespace Breachline.Kit.Cameras;

/// <summary>A ray from the camera through the middle of the screen: where the player is aiming.</summary>
public readonly record struct ViewRay(Vector3 Origin, Vector3 Direction)
{
    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 At(float distance) => Origin + Direction * distance;
}
