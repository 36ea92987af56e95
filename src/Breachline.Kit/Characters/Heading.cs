using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Characters;

/// <summary>
/// Turns a character's body about the world up axis, in scaled time, so a paused game holds the
/// pose; pitch and roll are left as they are. A body-look target wins over the aim, and the aim
/// over the direction of travel.
/// </summary>
public sealed class Heading
{
    readonly Component host;

    /// <param name="host">The component whose object is the body.</param>
    public Heading(Component host) => this.host = host;

    /// <summary>Degrees per scaled second the body turns toward its aim or its direction of travel.</summary>
    public float TurnSpeed = 540f;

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
        if (!Numbers.IsFinite(worldPoint) || !float.IsFinite(turnSpeed) || turnSpeed < 0f)
        {
            Log.Error($"{host.Owner.Path}: Motor.SetBodyLookTarget refused point {worldPoint} at {turnSpeed} degrees per second");
            return;
        }
        BodyLookTarget = worldPoint;
        BodyTurnSpeed = turnSpeed;
    }

    /// <summary>Stops turning the body; it keeps the heading it has reached.</summary>
    public void ClearBodyLookTarget() => BodyLookTarget = null;

    /// <summary>One frame's turn toward the look target, else <paramref name="aim"/>, else along <paramref name="travel"/>.</summary>
    public void Step(float dt, Vector3? aim, Vector3 travel)
    {
        if (BodyLookTarget is { } point) TurnToward(point, BodyTurnSpeed, dt);
        else if (aim is { } a) TurnToward(a, TurnSpeed, dt);
        else if (travel.LengthSquared() > 1e-6f) TurnToward(host.Transform.Position + travel, TurnSpeed, dt);
    }

    void TurnToward(Vector3 point, float degreesPerSecond, float dt)
    {
        var t = host.Transform;
        var toPoint = point - t.Position;
        var forward = t.Forward;
        // Straight above or below, or a body lying flat, has no heading to compare.
        if (toPoint.X * toPoint.X + toPoint.Z * toPoint.Z < 1e-10f) return;
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-10f) return;

        var remaining = WrapRadians(MathF.Atan2(toPoint.X, toPoint.Z) - MathF.Atan2(forward.X, forward.Z));
        var maxStep = degreesPerSecond * (MathF.PI / 180f) * dt;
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
