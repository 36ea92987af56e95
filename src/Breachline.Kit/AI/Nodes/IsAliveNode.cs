using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Kit.AI.Nodes;

/// <summary>Succeeds while the <see cref="Health"/> on the tree's own object is not dead.</summary>
internal sealed class IsAliveNode : BtRunNode
{
    Health? health;

    public override void Bind(SceneObject owner)
    {
        if (health is null || health.IsRemoved) health = owner.Find<Health>();
    }

    public override BtStatus Tick(BehaviourTree tree) =>
        health is { IsRemoved: false, IsDead: false } ? BtStatus.Success : BtStatus.Failure;
}
