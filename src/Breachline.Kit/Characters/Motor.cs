using System.Numerics;
using Breachline.Engine.Animations;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Navigation;
using Breachline.Engine.Scenes;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Characters;

/// <summary>
/// Moves, turns, arms and animates a character. Other components give it inputs (a destination
/// or a move vector, a gun number, crouch, reload, grenade, aim) and read its states; once per
/// frame, while enabled, it moves the body and writes the character's animation parameters from
/// those states, so the animation always shows what the motor is doing. A disabled motor leaves
/// the body and the animation alone (a cut-scene or a scripted run drives them meanwhile).
/// </summary>
/// <remarks>
/// The body-look part turns the object's heading (its yaw about the world up axis) toward a world
/// point at a set speed, in scaled time, so a paused game holds the pose; pitch and roll are left
/// as they are. It wins over the aim and the direction of travel while a target is set.
/// </remarks>
public sealed partial class Motor : Component, IValidated
{
    Animation? animation;
    Health? health;

    /// <summary>The world point the body turns toward, or null while the body keeps its heading.</summary>
    public Vector3? BodyLookTarget { get; private set; }

    /// <summary>Degrees per scaled second the body turns toward <see cref="BodyLookTarget"/>.</summary>
    public float BodyTurnSpeed { get; private set; }

    /// <summary>True from the character's death on; the motor no longer moves, turns or arms it.</summary>
    public bool IsDead { get; private set; }

    /// <summary>
    /// Turns the body toward <paramref name="worldPoint"/> at <paramref name="turnSpeed"/> degrees
    /// per scaled second (0 holds the heading). A point or speed that is not a finite number, or a
    /// negative speed, is refused with an error and the previous target stays.
    /// </summary>
    public void SetBodyLookTarget(Vector3 worldPoint, float turnSpeed)
    {
        if (!VectorChecks.IsFinite(worldPoint) || !float.IsFinite(turnSpeed) || turnSpeed < 0f)
        {
            Log.Error($"{Owner.Path}: Motor.SetBodyLookTarget refused point {worldPoint} at {turnSpeed} degrees per second");
            return;
        }
        BodyLookTarget = worldPoint;
        BodyTurnSpeed = turnSpeed;
    }

    /// <summary>Stops turning the body; it keeps the heading it has reached.</summary>
    public void ClearBodyLookTarget() => BodyLookTarget = null;

    /// <summary>
    /// The kit's answer to the "OnDead" notification a health sends at death: the character stops
    /// where it is (its path agent halts, whoever sent it off), stops turning, lets go of its
    /// grenade and shows its death from the next animation step on.
    /// </summary>
    public void OnDead()
    {
        if (IsDead) return;
        IsDead = true;
        Stop();
        (agent ??= Owner.Find<PathAgent>())?.Halt();
        SprintInput = false;
        StopAiming();
        DropGrenade();
    }

    protected override void OnCreated()
    {
        WeaponSlots ??= new List<WeaponSlot>();
        animation = Owner.Find<Animation>();
        health = Owner.Find<Health>();
        lastPosition = Transform.Position;
        CheckSlots();
        StartingWeapon();
    }

    protected override void OnEnabled()
    {
        animation ??= Owner.Find<Animation>();
        // Whatever moved the body while the motor was off is not the motor's speed.
        lastPosition = Transform.Position;
    }

    protected override void OnFrame()
    {
        if (!IsDead && health is { IsDead: true }) OnDead();
        var dt = Clock.Delta;
        StepCrouch();
        if (!IsDead) StepMovement(dt);
        StepTurning();
        StepWeapon();
        StepGrenade(dt);
        MeasureSpeed(dt);
        WriteAnimation();
    }

    protected override void OnDestroyed() => Hold(null);

    void StepTurning()
    {
        // A dead body belongs to its fall (or its ragdoll); turning it would drag the limbs round.
        if (IsDead) return;
        if (BodyLookTarget is { } point) TurnBodyToward(point, BodyTurnSpeed);
        else if (aimPoint is { } aim) TurnBodyToward(aim, TurnSpeed);
        else if (moveDirection.LengthSquared() > 1e-6f) TurnBodyToward(Transform.Position + moveDirection, TurnSpeed);
    }

    void TurnBodyToward(Vector3 point, float degreesPerSecond)
    {
        var t = Transform;
        var toPoint = point - t.Position;
        var forward = t.Forward;
        // Straight above or below, or a body lying flat, has no heading to compare.
        if (toPoint.X * toPoint.X + toPoint.Z * toPoint.Z < 1e-10f) return;
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-10f) return;

        var remaining = WrapRadians(MathF.Atan2(toPoint.X, toPoint.Z) - MathF.Atan2(forward.X, forward.Z));
        var maxStep = degreesPerSecond * (MathF.PI / 180f) * Clock.Delta;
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

    public void Validate(FieldErrors errors)
    {
        FieldChecks.NonNegative(errors, nameof(RunSpeed), RunSpeed);
        FieldChecks.NonNegative(errors, nameof(TurnSpeed), TurnSpeed);
        if (!float.IsFinite(SprintMultiplier) || SprintMultiplier < 1f) errors.Add(nameof(SprintMultiplier), "expected a number of 1 or more");
        if (!float.IsFinite(CrouchSpeedFactor) || CrouchSpeedFactor < 0f || CrouchSpeedFactor > 1f)
            errors.Add(nameof(CrouchSpeedFactor), "expected a number from 0 to 1");
        FieldChecks.NonNegative(errors, nameof(DrawTime), DrawTime);
        FieldChecks.NonNegative(errors, nameof(ThrowWindUp), ThrowWindUp);
        FieldChecks.NonNegative(errors, nameof(ThrowRecovery), ThrowRecovery);
        if (WeaponSlots is null)
        {
            errors.Add(nameof(WeaponSlots), "expected a list of weapon slots");
            return;
        }
        if (StartWeapon < 0) errors.Add(nameof(StartWeapon), "expected a gun number of 0 or more");
        else if (WeaponSlots.Count > 0 && StartWeapon > WeaponSlots.Count) errors.Add(nameof(StartWeapon), $"gun {StartWeapon} has no slot (the motor has {WeaponSlots.Count})");
        for (var i = 0; i < WeaponSlots.Count; i++)
            if (WeaponSlots[i] is null) errors.Add($"{nameof(WeaponSlots)}[{i}]", "expected a weapon slot, not null");
    }
}
