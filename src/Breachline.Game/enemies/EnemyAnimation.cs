using Breachline.Engine.Animations;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>
/// Poses an enemy by writing its animation parameters: stand, crouch, run with alternating legs,
/// fire, reload and throw. The behaviour tree and events bound in the scene call the poses by
/// name; <see cref="EnemyFire"/> calls some of them and reads the pose flags. Each operation only
/// writes parameters; the soldier's pose controller decides what plays.
/// </summary>
public sealed class EnemyAnimation : Component
{
    /// <summary>Most steps the "MovementZ" ramp takes: enough to climb from 0 to 1, and an end even when the parameter reads back nothing.</summary>
    const int MovementZSteps = 11;

    public bool isFiring;

    /// <summary>Made to crouch by a hit; never cleared, so every later single shot stands up first.</summary>
    public bool isCrouchedAfterHit;

    public bool isStand = true;

    /// <summary>Crouch during every reload.</summary>
    public bool isHideWhileReloading;

    public EnemyFire? enemyFireScript;

    public Animation? ownAnimator;

    /// <summary>The running leg alternation, if any.</summary>
    public Routine? runWithWeaponIE;

    /// <summary>The animation's weapon type: 1 for a pistol, 2 for a rifle.</summary>
    public int a_weaponType;

    bool StartPosed;
    Routine? StartPoseIE;

    protected override void OnCreated()
    {
        enemyFireScript = Owner.Find<EnemyFire>();
        ownAnimator = Owner.Find<Animation>();
    }

    // The weapon type is set at once on first activation; the start pose follows a frame later.
    // An enemy put to sleep within that frame gets its start pose when it wakes.
    protected override void OnStarted()
    {
        if (ownAnimator is null) Log.Error($"{Owner.Path}: EnemyAnimation has no Animation beside it; its poses write nothing");
        if (enemyFireScript is null) Log.Error($"{Owner.Path}: EnemyAnimation has no EnemyFire beside it");
        else a_weaponType = enemyFireScript.equippedWeapon == EnemyFire.EquippedWeapon.Rifle ? 2 : 1;
        StartPoseIE = StartRoutine(StartPose());
    }

    protected override void OnEnabled()
    {
        if (!StartPosed && StartPoseIE is { IsRunning: false }) StartPoseIE = StartRoutine(StartPose());
    }

    protected override void OnDisabled() => runWithWeaponIE = null;

    IEnumerator<Wait> StartPose()
    {
        yield return Wait.Frame;
        StartPosed = true;
        Set("IsGrounded", true);
        Set("Speed", 1f);
        standWithWeapon();
    }

    /// <summary>Stand with the gun ready; the first stand-up is the enemy's one chance of a voice.</summary>
    public void standWithWeapon()
    {
        Set("IsWeaponReady", true);
        Set("IsArmed", true);
        Set("WeaponType", a_weaponType);
        Set("LookHeight", -0.2f);
        Set("IsSprinting", false);
        Set("JumpLeg", 0f);
        Set("VerticalVelocity", 0f);
        Set("IsCrouching", false);
        Set("GunVariant", 1f);
        isStand = true;
        enemyFireScript?.playVocalSound();
    }

    public void crouchWithWeapon()
    {
        _stopWithWeapon();
        _crouchWithWeapon();
    }

    public void stopRunningAndCrouch() => crouchWithWeapon();

    /// <summary>Stop running and end standing, with the movement parameters at rest.</summary>
    public void stopWithWeapon()
    {
        _stopWithWeapon();
        _crouchWithWeapon();
        standWithWeapon();
    }

    public void runWithWeapon()
    {
        if (runWithWeaponIE != null) StopRoutine(runWithWeaponIE);
        runWithWeaponIE = StartRoutine(_runWithWeapon());
    }

    public void startFire()
    {
        isFiring = true;
        stand_fire();
    }

    public void stopFire()
    {
        isFiring = false;
        Set("IsUsingWeapon", false);
    }

    public void reloadWeapon() => StartRoutine(_reloadWeapon());

    public void hideWhileReloading() => isHideWhileReloading = true;

    public void throwEnemyGrenadeAnim() => StartRoutine(_throwGrenade());

    public void crouchWhenHit() => isCrouchedAfterHit = true;

    /// <summary>The fire pose.</summary>
    public void stand_fire() => Set("IsUsingWeapon", true);

    /// <summary>Stops the leg alternation and the run; the "MovementZ" ramp runs on.</summary>
    public void _stopWithWeapon()
    {
        if (runWithWeaponIE != null) StopRoutine(runWithWeaponIE);
        runWithWeaponIE = null;
        Set("IsWeaponReady", true);
        Set("IsSprinting", false);
        Set("JumpLeg", 0f);
        Set("VerticalVelocity", 0f);
    }

    public void _crouchWithWeapon()
    {
        isStand = false;
        Set("IsCrouching", true);
        Set("MovementInput", 0f);
        Set("MovementZ", 0f);
        Set("VerticalVelocity", 0f);
    }

    IEnumerator<Wait> _runWithWeapon()
    {
        Set("IsUsingWeapon", false);
        Set("IsSprinting", true);
        Set("MovementInput", 1f);
        Set("VerticalVelocity", -0.4f);
        Set("LookHeight", 0f);
        Set("Tool", 1f);
        Set("JumpLeg", 1f);
        StartRoutine(_runWithWeaponMovementZ());
        while (true)
        {
            yield return Wait.Seconds(0.05f);
            Set("JumpLeg", -GetFloat("JumpLeg"));
        }
    }

    IEnumerator<Wait> _runWithWeaponMovementZ()
    {
        for (var step = 0; step < MovementZSteps; step++)
        {
            var z = GetFloat("MovementZ");
            if (z >= 1f) yield break;
            Set("MovementZ", z + 0.1f);
            yield return Wait.Frame;
        }
    }

    IEnumerator<Wait> _reloadWeapon()
    {
        if (isHideWhileReloading)
        {
            _stopWithWeapon();
            _crouchWithWeapon();
        }
        Set("IsReloading", true);
        enemyFireScript?.PlayReloadSound();
        yield return Wait.Seconds(0.1f);
        Set("IsReloading", false);
    }

    /// <summary>The throw pose; the grenade itself leaves 0.5 s after the start, once the pose has ended.</summary>
    internal IEnumerator<Wait> _throwGrenade()
    {
        Set("IsWeaponReady", false);
        Set("IsArmed", false);
        Set("HasGrenade", true);
        yield return Wait.Seconds(0.2f);
        Fire("ThrowGrenade");
        yield return Wait.Seconds(0.2f);
        Set("IsWeaponReady", true);
        Set("IsArmed", true);
        Set("HasGrenade", false);
    }

    /// <summary>The player has fallen: the gun comes down from the fire pose and the enemy cheers, where its controller has a cheer.</summary>
    public void Celebrate()
    {
        stopFire();
        _stopWithWeapon();
        if (ownAnimator is { } animator && animator.Has("win")) animator.Fire("win");
    }

    void Set(string name, bool value) => ownAnimator?.Set(name, value);

    void Set(string name, int value) => ownAnimator?.Set(name, value);

    void Set(string name, float value) => ownAnimator?.Set(name, value);

    void Fire(string name) => ownAnimator?.Fire(name);

    float GetFloat(string name) => ownAnimator?.GetFloat(name) ?? 0f;
}
