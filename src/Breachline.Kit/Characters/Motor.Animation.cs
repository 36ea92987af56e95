/*
 * Feeds the character's state to its animation once per call of WriteAnimation, which pushes
 * movement, aim, weapon, grenade and death values and then hands over to WriteCover. Values go
 * through SetParameter, and triggers through FireParameter; both skip a dead animation or a name
 * it does not have, so controllers may define only some parameters.
 */
using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Rigs;

namespace Breachline.Kit.Characters;

public sealed partial class Motor
{
    /// <summary>Writes this frame's states to the animation; the controller reads them in the late step.</summary>
    void WriteAnimation()
    {
        if (!animation.IsAlive()) return;
        // Divisor that turns speeds into shares of RunSpeed: 1.75 at a RunSpeed of 3.5 gives 0.5.
        // The fallback of 1 avoids dividing by zero.
        var run = RunSpeed > 0f ? RunSpeed : 1f;
        SetParameter(KitParameters.MoveSpeed, Speed);
        SetParameter(MotorParameters.Speed, Speed / run);
        SetParameter(MotorParameters.MovementZ, ForwardSpeed / run);
        SetParameter(MotorParameters.MovementX, SideSpeed / run);
        // A path run counts as full input, whatever moveInput holds.
        SetParameter(MotorParameters.MovementInput, pathRun ? 1f : moveInput.Length());
        SetParameter(MotorParameters.LookHeight, LookHeight());
        SetParameter(MotorParameters.IsGrounded, true);
        SetParameter(MotorParameters.IsSprinting, IsSprinting);
        SetParameter(KitParameters.Crouch, IsCrouching);
        SetParameter(KitParameters.Aim, IsAiming && !IsDead && !HasGrenadeInHand);
        SetParameter(MotorParameters.IsArmed, CurrentGun != null && !HasGrenadeInHand && !IsDead);
        SetParameter(MotorParameters.IsUsingWeapon, CurrentGun != null && IsAiming && !IsThrowing);
        SetParameter(MotorParameters.Weapon, WeaponInHand);
        SetParameter(KitParameters.Reload, IsReloading);
        // With no gun, the last reload time written stays in place.
        if (CurrentGun != null) SetParameter(KitParameters.ReloadTime, CurrentGun.ReloadTime);
        SetParameter(KitParameters.GrenadeInHand, HasGrenadeInHand);
        SetParameter(KitParameters.Death, IsDead);
        WriteCover();
    }

    /// <summary>
    /// Pitch from a point 1.5 above the body to the aim point, as a share of a right angle: 45
    /// degrees up gives 0.5, straight down -1, no aim point 0.
    /// </summary>
    float LookHeight()
    {
        if (aimPoint is not { } point) return 0f;
        var to = point - (Transform.Position + new Vector3(0f, 1.5f, 0f));
        var flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        return Math.Clamp(MathF.Atan2(to.Y, flat) / (MathF.PI / 2f), -1f, 1f);
    }

    void SetParameter(string name, bool value)
    {
        if (animation.IsAlive() && animation!.Has(name)) animation.Set(name, value);
    }

    void SetParameter(string name, int value)
    {
        if (animation.IsAlive() && animation!.Has(name)) animation.Set(name, value);
    }

    void SetParameter(string name, float value)
    {
        if (animation.IsAlive() && animation!.Has(name)) animation.Set(name, value);
    }

    void FireParameter(string name)
    {
        if (animation.IsAlive() && animation!.Has(name)) animation.Fire(name);
    }
}
