using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Hooks;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Characters;

/// <summary>The inputs and states callers use, each handed to the part that owns it; a dead character takes no input.</summary>
public sealed partial class Motor
{
    /// <summary>The direct move input (see <see cref="Locomotion.MoveInput"/>). Ignored once dead.</summary>
    public Vector3 MoveInput
    {
        get => Locomotion.MoveInput;
        set
        {
            if (!IsDead) Locomotion.MoveInput = value;
        }
    }

    /// <summary>Held sprint input: the character sprints while it moves, is not aiming and is not crouched.</summary>
    public bool SprintInput
    {
        get => Locomotion.SprintInput;
        set => Locomotion.SprintInput = value;
    }

    public bool IsSprinting => Locomotion.IsSprinting;

    /// <summary>True in a frame the crouch input reached the motor.</summary>
    public bool IsCrouching => Locomotion.IsCrouching;

    public float Speed => Locomotion.Speed;
    public float ForwardSpeed => Locomotion.ForwardSpeed;
    public float SideSpeed => Locomotion.SideSpeed;
    public bool IsMoving => Locomotion.IsMoving;
    public bool IsRunningPath => Locomotion.IsRunningPath;

    /// <summary>Runs to <paramref name="destination"/> along the nav mesh (see <see cref="Locomotion.RunTo"/>); refused once dead.</summary>
    public void RunTo(Vector3 destination)
    {
        if (!IsDead) Locomotion.RunTo(destination);
    }

    /// <summary>Stops at once: the move input is cleared and a run along a path ends.</summary>
    public void Stop() => Locomotion.Stop();

    /// <summary>The crouch input. It lasts one frame: the character stays crouched while it arrives every frame.</summary>
    public void Crouch() => Locomotion.Crouch();

    public Vector3? BodyLookTarget => Heading.BodyLookTarget;
    public float BodyTurnSpeed => Heading.BodyTurnSpeed;

    /// <summary>Turns the body toward a world point (see <see cref="Heading.SetBodyLookTarget"/>).</summary>
    public void SetBodyLookTarget(Vector3 worldPoint, float turnSpeed) => Heading.SetBodyLookTarget(worldPoint, turnSpeed);

    public void ClearBodyLookTarget() => Heading.ClearBodyLookTarget();

    public int WeaponInHand => Weapons.WeaponInHand;
    public Gun? CurrentGun => Weapons.CurrentGun;
    public bool IsDrawing => Weapons.IsDrawing;
    public bool IsAiming => Weapons.IsAiming;
    public Vector3? AimPoint => Weapons.AimPoint;
    public bool IsReloading => Weapons.IsReloading;

    /// <summary>The weapon-select input (see <see cref="WeaponHolder.Select"/>); ignored once dead.</summary>
    public void SelectWeapon(int gunNumber)
    {
        if (!IsDead) Weapons.Select(gunNumber);
    }

    /// <summary>The reload input: the gun in hand starts reloading if it can; not while dead or busy with a grenade.</summary>
    public void Reload()
    {
        if (!IsDead && !Grenades.IsBusy) Weapons.Reload();
    }

    /// <summary>Aims at <paramref name="point"/>: the body turns to face it and the arms come up. Holds until <see cref="StopAiming"/>.</summary>
    public void AimAt(Vector3 point)
    {
        if (!IsDead) Weapons.AimAt(point);
    }

    public void StopAiming() => Weapons.StopAiming();

    /// <summary>The player's cover mode: the character stands in tall cover, its back to the wall.</summary>
    public bool PlayerCoverMode
    {
        get => Cover.PlayerCoverMode;
        set => Cover.PlayerCoverMode = value;
    }

    /// <summary>The side the character faces in cover: right when true, left when false.</summary>
    public bool CoverRight
    {
        get => Cover.CoverRight;
        set => Cover.CoverRight = value;
    }

    /// <summary>While in the player's cover: stepped out to aim round the corner on the cover side.</summary>
    public bool CornerAiming
    {
        get => Cover.CornerAiming;
        set => Cover.CornerAiming = value;
    }

    public CoverPose LastCoverPose => Cover.LastCoverPose;

    public bool IsReadyToThrow => Grenades.IsReadyToThrow;
    public bool HasGrenadeInHand => Grenades.HasGrenadeInHand;
    public bool IsThrowing => Grenades.IsThrowing;
    public SceneObject? LastThrownGrenade => Grenades.LastThrownGrenade;
    public Vector3 ThrowOrigin => Grenades.ThrowOrigin;

    /// <summary>The take-grenade input: the gun goes down and a grenade comes into the hand; ignored once dead.</summary>
    public void TakeGrenade()
    {
        if (!IsDead) Grenades.Take();
    }

    /// <summary>The cancel-grenade input: a grenade ready to throw is put away and the gun comes back.</summary>
    public void CancelGrenade() => Grenades.Cancel();

    /// <summary>Throws the grenade that is ready at <paramref name="velocity"/> (see <see cref="GrenadeHand.Throw"/>); false once dead.</summary>
    public bool ThrowGrenade(Vector3 velocity) => !IsDead && Grenades.Throw(velocity);
}
