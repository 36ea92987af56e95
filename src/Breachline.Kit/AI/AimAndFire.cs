using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.AI;

/// <summary>
/// A soldier's trigger finger for its behaviour tree: actions that face the player, fire a burst
/// at the player with the gun in hand, crouch and stand. Shots leave the muzzle toward the
/// player's chest, scattered by the gun's spread and by <see cref="AimError"/>, so a soldier is
/// dangerous without being a marksman.
/// </summary>
public sealed class AimAndFire : Component, IValidated
{
    /// <summary>Rounds in one burst.</summary>
    public int BurstRounds = 3;

    /// <summary>Extra scatter of the soldier's aim in degrees, on top of the gun's spread.</summary>
    public float AimError = 3f;

    /// <summary>Height above the player's feet the soldier aims at.</summary>
    public float AimHeight = 1.3f;

    /// <summary>Degrees off the player the body may still be for <see cref="FacePlayer"/> to succeed.</summary>
    public float FacingTolerance = 12f;

    Motor? motor;
    int burstLeft;
    long lastPullFrame = -10;
    bool crouching;

    /// <summary>Rounds this soldier has fired.</summary>
    public int ShotsFired { get; private set; }

    protected override void OnCreated() => motor = Owner.Find<Motor>();

    protected override void OnStarted()
    {
        if (motor is null) Log.ErrorOnce($"{Owner.Path}: AimAndFire needs a Motor on the soldier");
    }

    /// <summary>Aims at the player; running while the body turns, success once it faces the player, failure with no living player.</summary>
    public BtStatus FacePlayer()
    {
        if (motor is null || motor.IsDead || !TryTarget(out var target)) return BtStatus.Failure;
        motor.AimAt(target);
        var to = target - Transform.Position;
        var forward = Transform.Forward;
        var off = MathF.Abs(CameraMath.DeltaAngle(MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI), MathF.Atan2(to.X, to.Z) * (180f / MathF.PI)));
        return off <= FacingTolerance ? BtStatus.Success : BtStatus.Running;
    }

    /// <summary>Fires <see cref="BurstRounds"/> rounds at the player at the gun's rate; running until they are out, failure when it cannot fire.</summary>
    public BtStatus FireBurst()
    {
        if (motor is null || motor.IsDead || motor.CurrentGun is not { } gun || !TryTarget(out var target))
        {
            burstLeft = 0;
            return BtStatus.Failure;
        }
        if (burstLeft <= 0) burstLeft = BurstRounds;
        motor.AimAt(target);
        if (!motor.CanFire) return gun.IsReloading || motor.IsDrawing ? BtStatus.Running : Fail();
        // A semi-automatic gun needs the trigger let go between rounds: skip a frame after a pull.
        if (!gun.Automatic && Clock.Frame == lastPullFrame + 1) return BtStatus.Running;
        var origin = gun.MuzzleRay.Origin;
        var direction = SpreadCone.Scatter(Random, Vector3.Normalize(target - origin), AimError);
        lastPullFrame = Clock.Frame;
        if (gun.TryFire(new ViewRay(origin, direction)).Fired)
        {
            ShotsFired++;
            burstLeft--;
        }
        else if (gun.RoundsInClip <= 0 && !gun.IsReloading && gun.Reserve <= 0) return Fail();
        return burstLeft > 0 ? BtStatus.Running : BtStatus.Success;
    }

    /// <summary>Crouches and stays down until <see cref="Stand"/>.</summary>
    public void Crouch() => crouching = true;

    /// <summary>Stands up.</summary>
    public void Stand() => crouching = false;

    /// <summary>Lowers the gun.</summary>
    public void LowerGun() => motor?.StopAiming();

    protected override void OnFrame()
    {
        if (crouching && motor is { IsDead: false }) motor.Crouch();
    }

    BtStatus Fail()
    {
        burstLeft = 0;
        return BtStatus.Failure;
    }

    bool TryTarget(out Vector3 target)
    {
        target = default;
        if (PlayerLookup.HealthIn(Scene) is not { IsDead: false } player) return false;
        target = player.Transform.Position + new Vector3(0f, AimHeight, 0f);
        return true;
    }

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(BurstRounds), BurstRounds, 1, "a count");
        errors.Range(nameof(AimError), AimError, 0f, 45f, "degrees");
        errors.Finite(nameof(AimHeight), AimHeight);
        errors.Range(nameof(FacingTolerance), FacingTolerance, 0f, 180f, "degrees", minIncluded: false, maxIncluded: true);
    }
}
