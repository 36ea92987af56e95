using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Breachline.Kit.Hooks;

namespace Breachline.Game;

/// <summary>
/// The game's rules inside the kit's steps, installed once by <see cref="GameTypes.Register"/>:
/// the first hit on an enemy's head while it lives counts a headshot; a kit gun's shot that hits
/// an explosive object sets it off. The answers to a hit or a death listen to the health itself
/// (<see cref="EnemyFire"/> for an enemy, <see cref="GameplayManager"/> for the player). The
/// player's cover pose and the touch turning are the kit's own steps as they stand; nothing is
/// added to them.
/// </summary>
public sealed class GameRules : IKitRules
{
    /// <summary>The one rule set the game installs.</summary>
    public static readonly GameRules Rules = new();

    const string EnemyTag = "Enemy";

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
}
