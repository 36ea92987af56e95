using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;

namespace Breachline.Game;

/// <summary>
/// The angles behind the manager's look: turning the orbit camera toward a location's first
/// enemy, holding its look within the location's range, turning the character toward its path,
/// the joystick's easing back to rest, and the signed angle the enemy-direction arrow shows.
/// </summary>
public static class LookTurning
{
    /// <summary>
    /// Turns <paramref name="orbit"/> to look at <paramref name="enemyPosition"/>: the yaw a
    /// transform at the camera would have after looking at it, worked out directly, as a helper
    /// object would only carry the same rotation through the scene.
    /// </summary>
    public static void TurnCameraToward(OrbitCamera orbit, Vector3 enemyPosition)
    {
        var look = LookRotationOr(enemyPosition - orbit.Transform.Position, orbit.Transform.Rotation);
        // The range of the location left behind must not hold back the turn to this one's enemies.
        orbit.LimitYaw = false;
        orbit.SetAngles(Transform.ToEuler(look).Y, 5.556f);
    }

    /// <summary>
    /// Holds <paramref name="camera"/>'s look within the range of <paramref name="settings"/> around
    /// the look toward <paramref name="locationPosition"/>, taken in the frame of the camera's
    /// parent, as the camera would hold it locally. The orbit camera's yaw is a world angle, so its
    /// range is shifted by however far the parent is turned.
    /// </summary>
    public static void HoldLookToward(Transform camera, Vector3 locationPosition, Settings settings, OrbitCamera? orbit)
    {
        var parent = camera.Parent;
        var world = LookRotationOr(locationPosition - camera.Position, parent?.Rotation ?? Quaternion.Identity);
        var local = parent is null ? world : Quaternion.Inverse(parent.Rotation) * world;
        var angles = Transform.ToEuler(Quaternion.Normalize(local));
        settings.setCameraLimits(angles.Y, angles.X);
        if (orbit is null) return;
        var turned = Transform.ToEuler(Quaternion.Normalize(world)).Y - angles.Y;
        orbit.SetYawLimits(settings.cHLeftLimit + turned, settings.cHRightLimit + turned);
        orbit.SetPitchLimits(settings.cVUpLimit, settings.cVDownLimit);
    }

    /// <summary>
    /// Turns <paramref name="body"/> toward <paramref name="corner"/> on the ground: only the yaw
    /// changes, by the angle between where it faces and the corner.
    /// </summary>
    public static void TurnYawToward(Transform body, Vector3 corner)
    {
        var toCorner = corner - body.Position;
        var forward = body.Forward;
        if (toCorner.X * toCorner.X + toCorner.Z * toCorner.Z < 1e-8f) return;
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-8f) return;
        var angle = (MathF.Atan2(toCorner.X, toCorner.Z) - MathF.Atan2(forward.X, forward.Z)) * 180f / MathF.PI;
        var euler = body.EulerAngles;
        body.EulerAngles = new Vector3(euler.X, euler.Y + angle, euler.Z);
    }

    /// <summary>One easing pass on one axis: a step of <paramref name="step"/> toward zero, and zero once within reach.</summary>
    public static float EaseToZero(float v, float step)
    {
        if (v > 0f) v -= step;
        if (v < 0f) v += step;
        if (v > -(0.1f + step) && v < 0.1f + step) v = 0f;
        return v;
    }

    /// <summary>The angle in degrees from <paramref name="from"/> to <paramref name="to"/>, signed by the turn about <paramref name="axis"/>; 0 for a zero vector.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var lengths = from.Length() * to.Length();
        if (lengths < 1e-12f) return 0f;
        var cos = Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f);
        var angle = MathF.Acos(cos) * 180f / MathF.PI;
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    // A look along a direction too short to have one keeps the rotation it had.
    static Quaternion LookRotationOr(Vector3 direction, Quaternion unchanged) =>
        direction.LengthSquared() < 1e-12f ? unchanged : Transform.LookRotation(direction, Vector3.UnitY);
}
