using System.Numerics;
using Breachline.Kit.Cameras;

namespace Breachline.Game.Tests;

/// <summary>How a scripted player turns the camera onto a point: a share of the way each frame, never faster than a hand drags.</summary>
public static class SteadyAim
{
    /// <summary>
    /// Turns <paramref name="camera"/> <paramref name="share"/> of the way onto <paramref name="point"/>,
    /// at most <paramref name="maxStep"/> degrees a frame about each axis; true once it is within
    /// <paramref name="within"/> degrees on both.
    /// </summary>
    public static bool TurnToward(OrbitCamera camera, Vector3 point, float share, float maxStep, float within)
    {
        var ray = camera.AimRay;
        var (yaw, pitch) = Angles(ray.Direction);
        var (toYaw, toPitch) = Angles(point - ray.Origin);
        var dYaw = ((toYaw - yaw) % 360f + 540f) % 360f - 180f;
        var dPitch = toPitch - pitch;
        camera.AddTurn(Math.Clamp(dYaw * share, -maxStep, maxStep), Math.Clamp(dPitch * share, -maxStep, maxStep));
        return MathF.Abs(dYaw) < within && MathF.Abs(dPitch) < within;
    }

    static (float Yaw, float Pitch) Angles(Vector3 d)
    {
        d = Vector3.Normalize(d);
        return (MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, MathF.Asin(Math.Clamp(-d.Y, -1f, 1f)) * 180f / MathF.PI);
    }
}
