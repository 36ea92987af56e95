using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.AI;

namespace Breachline.Game;

/// <summary>
/// An enemy's part in the level play: which location record it belongs to, listening for the
/// player's death while awake, and reporting its own death to the manager (the kit's death step
/// reaches <see cref="enemyDead"/> through the game's <see cref="CharacterHooks"/>).
/// </summary>
public sealed class EnemyFire : Component
{
    /// <summary>Index of the enemy's location record.</summary>
    public int locationIndex;

    /// <summary>The enemy's gun; its muzzle is what the direction indicator points at.</summary>
    public WeaponDetail? weaponDetail;

    /// <summary>Whether the behaviour tree is removed once the enemy is dead or the player is.</summary>
    public bool destroyBehaviourTreeAfterComplete;

    /// <summary>The running firing loop, if any.</summary>
    public Routine? firingIE;

    protected override void OnEnabled() => GameplayManager.OnCharacterKilledEvent += characterDied;

    protected override void OnDisabled() => GameplayManager.OnCharacterKilledEvent -= characterDied;

    /// <summary>The enemy has died: its location learns of it and the body goes 10 seconds later.</summary>
    public void enemyDead()
    {
        GameplayManager.Instance?.oneEnemyDied(Owner);
        if (destroyBehaviourTreeAfterComplete) RemoveBehaviourTree();
        Destroy(Owner, 10f);
    }

    /// <summary>The player has died: stop shooting and start the game-over sequence.</summary>
    public void characterDied()
    {
        GameplayManager.OnCharacterKilledEvent -= characterDied;
        if (firingIE != null)
        {
            StopRoutine(firingIE);
            firingIE = null;
        }
        GameplayManager.Instance?.gameover();
        if (destroyBehaviourTreeAfterComplete) RemoveBehaviourTree();
    }

    void RemoveBehaviourTree()
    {
        if (Owner.Find<BehaviourTree>() is { } tree) Owner.RemoveComponent(tree);
    }
}
