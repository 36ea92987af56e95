using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Breachline.Engine.Animations;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>What the scripted enemy actions of the <see cref="GameplayManager"/> check and log about the enemy a scene passed them.</summary>
public static class ScriptedEnemyCheck
{
    /// <summary>The error logged when an action was given no live enemy.</summary>
    public const string NoEnemyGiven = "You didn't pass enemy as parameter";

    /// <summary>
    /// The enemy a scripted action was given and its animation; false, with the error logged, for
    /// no live enemy or one without an animation.
    /// </summary>
    public static bool Take([NotNullWhen(true)] SceneObject? enemy, string operation, out Animation animation)
    {
        animation = null!;
        if (enemy is null || !enemy.IsAlive())
        {
            Log.Error(NoEnemyGiven);
            return false;
        }
        if (enemy.Find<Animation>() is not { } found)
        {
            Log.Error($"{enemy.Path} has no Animation in function {operation}()");
            return false;
        }
        animation = found;
        return true;
    }

    /// <summary>The enemy's animation parameters the scripted actions drive, as the log shows them.</summary>
    public static string ParameterMessage(Animation a) => string.Create(CultureInfo.InvariantCulture,
        $"State: {a.GetInt("state")}\nsitting: {a.GetFloat("sitting")}\nweaponType: {a.GetFloat("weaponType")}\nstate_for_run: {a.GetFloat("state_for_run")}\nweapontype_for_run: {a.GetFloat("weapontype_for_run")}");
}
