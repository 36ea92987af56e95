using Breachline.Engine.Diagnostics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

// The two ways an enemy fires: the continuous loop at the gun's rate, and one animated shot at a time.
public sealed partial class EnemyFire
{
    /// <summary>
    /// Starts the continuous firing loop unless one runs (its first shot comes one fire rate later)
    /// and puts the enemy in its firing state. Without a gun no loop starts, but the enemy still
    /// takes its firing state as its brain asked: a soldier left half-way would stand idle.
    /// </summary>
    public void startFiring()
    {
        if (weaponDetail is null) ReportOnce("has no weaponDetail; startFiring() sets its firing state but fires no shot");
        else if (firingIE == null)
        {
            // The loop's first step runs inside StartRoutine and may already have ended it.
            var loop = StartRoutine(firingRoutine(weaponDetail.fireRate));
            firingIE = loop.IsRunning ? loop : null;
        }
        Animator?.Set("state", 1);
    }

    IEnumerator<Wait> firingRoutine(float firingRate)
    {
        while (true)
        {
            if (CannotLoopFire())
            {
                firingIE = null;
                yield break;
            }
            yield return Wait.Seconds(firingRate);
            // Checked again after the wait: an enemy killed during it fires nothing more.
            if (CannotLoopFire())
            {
                firingIE = null;
                yield break;
            }
            Log.Info("Bullet Fire");
            Shoot(recordAttacker: false);
        }
    }

    bool CannotLoopFire() => OwnHealth is null || OwnHealth.CurrentHealth < 1f;

    /// <summary>One animated shot: the fire pose and sound, then the bullet (after 0.01 s with a rifle, 0.4 s with a pistol).</summary>
    public void fire()
    {
        if (IsDead) return;
        if (enemyAnimationScript is null)
        {
            _fireStartAfter(0.01f);
            return;
        }
        var wait = 0.01f;
        if (enemyAnimationScript.isCrouchedAfterHit)
        {
            enemyAnimationScript.standWithWeapon();
            wait = 0.5f;
        }
        _fire(wait);
    }

    // The steps of a single shot wait on the timeline, not in routines: a routine per step would
    // make garbage of every shot.
    void _fire(float waitBefore) => ShotSteps.Add(Clock, waitBefore, ShotStep.Pose);

    void _fireStartAfter(float waitBefore) => ShotSteps.Add(Clock, waitBefore, ShotStep.Shot);

    /// <summary>Deactivates <paramref name="obj"/> <paramref name="waitBefore"/> scaled seconds from now.</summary>
    void disableObjectAfter(SceneObject obj, float waitBefore) => ShotSteps.Add(Clock, waitBefore, ShotStep.FlashOff, obj);

    protected override void OnLateFrame()
    {
        while (ShotSteps.TakeDue(Clock, out var step, out var target))
        {
            if (step == ShotStep.FlashOff)
            {
                if (target.IsAlive()) target.IsActive = false;
            }
            else if (step == ShotStep.Pose) FirePose();
            else if (!IsDead) _fireOneBullet();
        }
    }

    void FirePose()
    {
        if (enemyAnimationScript is null || IsDead) return;
        enemyAnimationScript.isFiring = true;
        enemyAnimationScript.stand_fire();
        // Each round is a voice of its own: a burst's reports overlap, as a real gun's do, instead
        // of each cutting the tail off the one before.
        if (asFire is { IsActiveAndEnabled: true } && (weaponDetail is { ShotClip.Length: > 0 } gun ? gun.ShotClip : asFire.Clip) is { Length: > 0 } shot)
            asFire.PlayOnce(shot);
        var delay = equippedWeapon == EquippedWeapon.Rifle && enemyAnimationScript.isFiring ? 0.01f : 0.4f;
        _fireStartAfter(delay);
    }
}
