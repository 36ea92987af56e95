using Breachline.Engine.Animations;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Breachline.Kit.Hooks;

namespace Breachline.Game;

/// <summary>
/// The game's rules inside the kit's steps, installed once by <see cref="GameTypes.Register"/>:
/// a hit on the player refreshes the health bar; a hit on an enemy plays its flinch and its nod
/// (one of each at a time) and crouches it when it was told to crouch when hit; an enemy's death switches its motor on (the fall is the motor's) and
/// reaches <see cref="EnemyFire.enemyDead"/>; the player's death reaches
/// <see cref="GameplayManager.characterDied"/>; and the first hit on an enemy's head while it
/// lives counts a headshot; a kit gun's shot that hits an explosive object sets it off. The player's cover pose and the touch turning are the kit's own steps
/// as they stand; nothing is added to them.
/// </summary>
public sealed class GameRules : IKitRules
{
    /// <summary>The one rule set the game installs.</summary>
    public static readonly GameRules Rules = new();

    const string EnemyTag = "Enemy";
    const string FlinchFlag = "IsDead";
    const float FlinchSeconds = 0.1f, NodSeconds = 0.05f, NodDegrees = 20f;

    public void Damaged(Health health, in HitInfo hit)
    {
        var obj = health.Owner;
        if (obj.Tag == PlayerLookup.PlayerTag) GameplayManager.Instance?.updateCharacterHelth();
        else if (obj.Tag == EnemyTag && obj.IsActiveInScene)
        {
            health.FlinchRoutine ??= health.StartRoutine(Flinch(health, obj.Find<Animation>()));
            health.NodRoutine ??= health.StartRoutine(Nod(health));
            if (obj.Find<EnemyFire>() is { croutchOnFire: true } fire) fire.croutchForcefully();
        }
    }

    public void Died(Health health, in HitInfo hit)
    {
        var obj = health.Owner;
        if (obj.Tag == EnemyTag)
        {
            if (obj.Find<Motor>() is { } motor) motor.Enabled = true;
            obj.Find<EnemyFire>()?.enemyDead();
        }
        else if (obj.Tag == PlayerLookup.PlayerTag) GameplayManager.Instance?.characterDied();
    }

    /// <summary>
    /// Raised before the hit's damage: a head that has not counted yet counts one headshot, on an
    /// enemy that is still alive (a body already down, or the player's own head, counts none).
    /// </summary>
    public void HitBoxHit(HitBox box, in HitInfo hit)
    {
        if (!box.IsHead || box.HeadshotCounted) return;
        if (box.Health is not { CurrentHealth: > 0f } target || target.Owner.Tag != EnemyTag) return;
        box.HeadshotCounted = true;
        GameplayManager.Instance?.increaseHeadshot();
    }

    public void GunShot(Component gun, in ShotHit hit)
    {
        if (hit.Object is { } obj && obj.Find<ExplodeForce>() is { } explosive) explosive.detonate();
    }

    // The "IsDead" flag is the enemies' hit reaction, not their death. Put to sleep in the middle
    // of it, the enemy wakes without it: ending the routine early runs the finally block.
    static IEnumerator<Wait> Flinch(Health health, Animation? animation)
    {
        try
        {
            animation?.Set(FlinchFlag, true);
            yield return Wait.Seconds(FlinchSeconds);
        }
        finally
        {
            if (animation.IsAlive()) animation.Set(FlinchFlag, false);
            health.FlinchRoutine = null;
        }
    }

    // The head snaps back 20 degrees and returns; stopped early (put to sleep), the body is set upright at once.
    static IEnumerator<Wait> Nod(Health health)
    {
        var body = health.Transform;
        var upright = body.LocalRotation;
        try
        {
            var angles = Transform.ToEuler(upright);
            body.LocalRotation = Transform.FromEuler(angles with { X = angles.X - NodDegrees });
            yield return Wait.Seconds(NodSeconds);
        }
        finally
        {
            body.LocalRotation = upright;
            health.NodRoutine = null;
        }
    }
}
