using System.Numerics;
using Breachline.Engine;

namespace Breachline.Kit;

/// <summary>
/// Moves and turns a character. The body-look part turns the object's heading (its yaw about
/// the world up axis) toward a world point at a set speed, in scaled time, so a paused game
/// holds the pose; pitch and roll are left as they are.
/// </summary>
public sealed class Motor : Component
{
    /// <summary>The world point the body turns toward, or null while the body keeps its heading.</summary>
    public Vector3? BodyLookTarget { get; private set; }

    /// <summary>Degrees per scaled second the body turns toward <see cref="BodyLookTarget"/>.</summary>
    public float BodyTurnSpeed { get; private set; }

    /// <summary>
    /// Turns the body toward <paramref name="worldPoint"/> at <paramref name="turnSpeed"/> degrees
    /// per scaled second (0 holds the heading). A point or speed that is not a finite number, or a
    /// negative speed, is refused with an error and the previous target stays.
    /// </summary>
    public void SetBodyLookTarget(Vector3 worldPoint, float turnSpeed)
    {
        if (!float.IsFinite(worldPoint.X) || !float.IsFinite(worldPoint.Y) || !float.IsFinite(worldPoint.Z)
            || !float.IsFinite(turnSpeed) || turnSpeed < 0f)
        {
            Log.Error($"{Owner.Path}: Motor.SetBodyLookTarget refused point {worldPoint} at {turnSpeed} degrees per second");
            return;
        }
        BodyLookTarget = worldPoint;
        BodyTurnSpeed = turnSpeed;
    }

    /// <summary>Stops turning the body; it keeps the heading it has reached.</summary>
    public void ClearBodyLookTarget() => BodyLookTarget = null;

    protected override void OnFrame()
    {
        if (BodyLookTarget is { } point) TurnBodyToward(point);
    }

    void TurnBodyToward(Vector3 point)
    {
        var t = Transform;
        var toPoint = point - t.Position;
        var forward = t.Forward;
        // Straight above or below, or a body lying flat, has no heading to compare.
        if (toPoint.X * toPoint.X + toPoint.Z * toPoint.Z < 1e-10f) return;
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-10f) return;

        var remaining = WrapRadians(MathF.Atan2(toPoint.X, toPoint.Z) - MathF.Atan2(forward.X, forward.Z));
        var maxStep = BodyTurnSpeed * (MathF.PI / 180f) * Clock.Delta;
        var step = Math.Clamp(remaining, -maxStep, maxStep);
        if (step == 0f) return;
        t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, step) * t.Rotation);
    }

    static float WrapRadians(float angle)
    {
        angle %= MathF.Tau;
        if (angle > MathF.PI) angle -= MathF.Tau;
        else if (angle < -MathF.PI) angle += MathF.Tau;
        return angle;
    }
}
