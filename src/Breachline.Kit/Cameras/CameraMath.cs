using System.Numerics;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Cameras;

/// <summary>Angle and pose arithmetic the cameras share; every angle is in degrees.</summary>
internal static class CameraMath
{
    const float ToDegrees = 180f / MathF.PI;

    /// <summary>The signed turn from <paramref name="from"/> to <paramref name="to"/> the short way round, in (-180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Eases 0..1 in and out, so blends start and end without a jolt.</summary>
    public static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// The yaw (about the vertical, 0 looking along +Z) and pitch (positive looking down) of a
    /// direction, the same angles <see cref="Transform.ToEuler"/> reports for a rotation facing it.
    /// </summary>
    public static bool AnglesOf(Vector3 direction, out float yaw, out float pitch)
    {
        yaw = pitch = 0f;
        var length = direction.Length();
        if (!float.IsFinite(length) || length < 1e-6f) return false;
        var d = direction / length;
        yaw = Transform.Normalize(MathF.Atan2(d.X, d.Z) * ToDegrees);
        pitch = MathF.Asin(Math.Clamp(-d.Y, -1f, 1f)) * ToDegrees;
        return true;
    }

    /// <summary>Holds <paramref name="yaw"/> within [min, max] measured around the range's centre, then brings it into [0, 360).</summary>
    public static float ClampYaw(float yaw, float min, float max)
    {
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        var off = Math.Clamp(DeltaAngle(centre, yaw), -half, half);
        return Transform.Normalize(centre + off);
    }

    /// <summary>A pose between two: position and field of view straight, rotation along the shorter arc.</summary>
    public static CameraPose Blend(in CameraPose a, in CameraPose b, float t) => new()
    {
        Position = Vector3.Lerp(a.Position, b.Position, t),
        Rotation = Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
        FieldOfView = a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
        Near = b.Near,
        Far = b.Far,
    };

    /// <summary>Moves <paramref name="value"/> toward <paramref name="target"/> by at most <paramref name="step"/>.</summary>
    public static float MoveTowards(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);
}
