using Breachline.Engine.Animations;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Game;

// Actions a level designer binds to events in the scene to drive one enemy: take cover, be
// watched, finish reaching a point, and a grenade throw with the motor on for a second.
public sealed partial class GameplayManager
{
    // Enough steps to climb from 0 to 1, and an end even when the parameter reads back nothing.
    const int CoverSteps = 110;
    const int ReachSteps = 11;

    /// <summary>The enemy sits down behind cover, once per attempt.</summary>
    public void test_enemytakecover(SceneObject? enemyItself)
    {
        if (!ScriptedEnemyCheck.Take(enemyItself, nameof(test_enemytakecover), out var animation)) return;
        if (enemyItself.Find<EnemyFire>() is not { } fire)
        {
            Log.Error($"{enemyItself.Path} has no EnemyFire in function test_enemytakecover()");
            return;
        }
        if (!fire.canTakeCover) return;
        fire.canTakeCover = false;
        StartRoutine(_test_enemyCover(enemyItself, animation));
    }

    IEnumerator<Wait> _test_enemyCover(SceneObject enemy, Animation animation)
    {
        for (var step = 0; step < CoverSteps && enemy.IsAlive(); step++)
        {
            var sitting = animation.GetFloat("sitting");
            if (sitting >= 1f) yield break;
            animation.Set("sitting", sitting + 0.01f);
            yield return Wait.Frame;
        }
    }

    /// <summary>The enemy looks watched.</summary>
    public void test_watched(SceneObject? enemyItself)
    {
        if (!ScriptedEnemyCheck.Take(enemyItself, nameof(test_watched), out var animation)) return;
        animation.Set("state", 2);
        animation.Set("weapontype_for_run", 0f);
        animation.Set("state_for_run", 1f);
    }

    /// <summary>The enemy finishes reaching a point: it sits down over a few frames, then its run and sitting reset.</summary>
    public void test_reachedPoint(SceneObject? enemyItself)
    {
        if (!ScriptedEnemyCheck.Take(enemyItself, nameof(test_reachedPoint), out var animation)) return;
        StartRoutine(_test_reachedPoint(enemyItself, animation));
    }

    IEnumerator<Wait> _test_reachedPoint(SceneObject enemy, Animation animation)
    {
        Log.Info(ScriptedEnemyCheck.ParameterMessage(animation));
        for (var step = 0; step < ReachSteps && animation.GetFloat("sitting") < 1f; step++)
        {
            yield return Wait.Frame;
            if (!enemy.IsAlive()) yield break;
            animation.Set("sitting", animation.GetFloat("sitting") + 0.1f);
        }
        Log.Info(ScriptedEnemyCheck.ParameterMessage(animation));
        animation.Set("state_for_run", 0f);
        animation.Set("sitting", 0f);
        Log.Info(ScriptedEnemyCheck.ParameterMessage(animation));
    }

    /// <summary>Switches the enemy's motor on for one second around a grenade throw.</summary>
    public void test_throwGrenade(SceneObject? enemy)
    {
        if (enemy is null || !enemy.IsAlive())
        {
            Log.Error(ScriptedEnemyCheck.NoEnemyGiven);
            return;
        }
        if (enemy.Find<Motor>() is not { } motor)
        {
            Log.Error($"{enemy.Path} has no Motor in function test_throwGrenade()");
            return;
        }
        motor.Enabled = true;
        StartRoutine(_test_throwGrenade(enemy, motor));
    }

    IEnumerator<Wait> _test_throwGrenade(SceneObject enemy, Motor motor)
    {
        yield return Wait.Seconds(1f);
        // The dead keep their motor: it carries their fall.
        if (!enemy.IsAlive() || !motor.IsAlive() || enemy.Find<Health>() is { IsDead: true }) yield break;
        motor.Enabled = false;
    }
}
