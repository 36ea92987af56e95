using System.Diagnostics.CodeAnalysis;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Kit.Hooks;

/// <summary>
/// Where the kit's steps meet the game's rules: holds the installed <see cref="IKitRules"/> and
/// raises each hook with the same isolation the main loop gives component calls, so a faulty
/// rule is logged and never breaks a damage step or a frame. Kit components call the Raise
/// methods at the points <see cref="IKitRules"/> documents.
/// </summary>
public static partial class KitHooks
{
    sealed class NoRules : IKitRules { }

    static readonly IKitRules None = new NoRules();
    static IKitRules rules = None;

    /// <summary>The rules in force; setting null puts back the kit's own behaviour.</summary>
    [AllowNull]
    public static IKitRules Rules
    {
        get => rules;
        set => rules = value ?? None;
    }

    /// <summary>Asks the rules how much of <paramref name="amount"/> the health takes.</summary>
    public static float WeighDamage(Health health, in HitInfo hit, float amount)
    {
        try { return rules.WeighDamage(health, hit, amount); }
        catch (Exception ex) { Scene.Report(health, "damage rule", ex); return amount; }
    }

    public static void RaiseHitBoxHit(HitBox box, in HitInfo hit)
    {
        try { rules.HitBoxHit(box, hit); }
        catch (Exception ex) { Scene.Report(box, "hit box rule", ex); }
    }

    public static void RaiseGunShot(Component gun, in ShotHit hit)
    {
        try { rules.GunShot(gun, hit); }
        catch (Exception ex) { Scene.Report(gun, "gun shot rule", ex); }
    }

    /// <summary>Lets the rules overwrite the motor's cover parameters; a throwing rule leaves them as the motor set them.</summary>
    public static void RaiseCoverPose(Component motor, ref CoverPose pose)
    {
        var draft = pose;
        try { rules.CoverPose(motor, ref draft); pose = draft; }
        catch (Exception ex) { Scene.Report(motor, "cover rule", ex); }
    }

    /// <summary>Lets the rules replace the camera turn; a throwing rule leaves the kit's own turn.</summary>
    public static void RaiseTouchTurn(Component input, ref TurnStep turn)
    {
        var draft = turn;
        try { rules.TouchTurn(input, ref draft); turn = draft; }
        catch (Exception ex) { Scene.Report(input, "touch turn rule", ex); }
    }
}
