using Breachline.Kit.Characters;

namespace Breachline.Kit.AI.Nodes;

/// <summary>Succeeds while the player's character (the active object tagged "Player") has a live <see cref="Health"/>.</summary>
internal sealed class IsPlayerAliveNode : BtRunNode
{
    public override BtStatus Tick(BehaviourTree tree) =>
        tree.PlayerHealth() is { IsDead: false } ? BtStatus.Success : BtStatus.Failure;
}
