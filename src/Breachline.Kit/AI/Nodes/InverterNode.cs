/*
 * Passes each tick to its single child and swaps a finished result, while Running goes through
 * unchanged so the child keeps its progress.
 */
namespace Breachline.Kit.AI.Nodes;

/// <summary>Swaps its child's success and failure.</summary>
internal sealed class InverterNode : BtCompositeNode
{
    public InverterNode(BtRunNode child) : base(new[] { child }) { }

    public override BtStatus Tick(BehaviourTree tree) => children[0].Tick(tree) switch
    {
        BtStatus.Success => BtStatus.Failure,
        BtStatus.Failure => BtStatus.Success,
        _ => BtStatus.Running,
    };
}
