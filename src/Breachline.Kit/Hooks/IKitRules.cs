using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Kit.Hooks;

/// <summary>
/// The game's rules inside the kit's steps. The kit raises each hook at a fixed point and the
/// game layer, which the kit never references, answers it; install one set through
/// <see cref="KitHooks.Rules"/>. Every method has a default that leaves the kit's own behaviour
/// alone, so a rule set overrides only what it cares about. A hook that throws is logged and the
/// step goes on as if the hook had not been there. Reactions to a hit or a death are not rules:
/// they listen to <see cref="Health.Damaged"/> and <see cref="Health.Died"/> like any other code.
/// </summary>
public partial interface IKitRules
{
    /// <summary>
    /// Raised in a health's damage step for a hit that will be taken (the character is alive and
    /// taking damage), before any health is lost. Returns the damage to take: the amount as it
    /// is, a changed one, or 0 to absorb the hit; a negative or non-finite answer is logged and
    /// the hit ignored.
    /// </summary>
    float WeighDamage(Health health, in HitInfo hit, float amount) => amount;

    /// <summary>
    /// Raised for every hit on a hit box, before its damage is passed on and whether or not it
    /// kills or is taken; <see cref="HitBox.Hits"/> already counts it.
    /// </summary>
    void HitBoxHit(HitBox box, in HitInfo hit) { }

    /// <summary>Raised for every shot of a kit gun once its ray is resolved; <paramref name="hit"/> says what it struck.</summary>
    void GunShot(Component gun, in ShotHit hit) { }

    /// <summary>
    /// Raised each frame by a character's motor after it worked out its cover parameters and
    /// before it writes them to the animation; the rule may overwrite any of them.
    /// </summary>
    void CoverPose(Component motor, ref CoverPose pose) { }

    /// <summary>
    /// Raised each frame by the player input's camera step after the kit worked out the turn
    /// from its own axes and before the camera is turned; the rule may replace the turn.
    /// </summary>
    void TouchTurn(Component input, ref TurnStep turn) { }
}
