using Breachline.Engine.Animations;
using Breachline.Engine.Rendering;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Game;

// The enemy's answers to its own health: a hit plays its flinch and its nod (one of each at a
// time) and crouches it when it was told to crouch when hit; its death switches its motor on (the
// fall is the motor's) and reaches enemyDead. Only an object tagged "Enemy" answers.
public sealed partial class EnemyFire
{
    const string EnemyTag = "Enemy";
    const string FlinchFlag = "IsDead";
    const float FlinchSeconds = 0.1f, NodSeconds = 0.05f, NodDegrees = 20f;

    Action? OnOwnHit, OnOwnDeath;

    void ListenToOwnHealth()
    {
        if (OwnHealth is null) return;
        OnOwnHit = AnswerHit;
        OnOwnDeath = AnswerDeath;
        OwnHealth.Damaged.AddListener(OnOwnHit);
        OwnHealth.Died.AddListener(OnOwnDeath);
    }

    protected override void OnDestroyed()
    {
        if (OwnHealth is null) return;
        if (OnOwnHit != null) OwnHealth.Damaged.RemoveListener(OnOwnHit);
        if (OnOwnDeath != null) OwnHealth.Died.RemoveListener(OnOwnDeath);
    }

    void AnswerHit()
    {
        if (Owner.Tag != EnemyTag || !Owner.IsActiveInScene || OwnHealth is not { } health) return;
        health.FlinchRoutine ??= health.StartRoutine(Flinch(health, Owner.Find<Animation>()));
        health.NodRoutine ??= health.StartRoutine(Nod(health));
        if (croutchOnFire) croutchForcefully();
    }

    void AnswerDeath()
    {
        if (Owner.Tag != EnemyTag) return;
        if (Owner.Find<Motor>() is { } motor) motor.Enabled = true;
        // The rim picks out the living: a body left lit would read as a target still standing.
        foreach (var part in Owner.FindAllBelow<Visual>(includeInactive: true)) part.Rim = 0f;
        enemyDead();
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
