/*
 * Keeps the index of the current child between ticks, so a running child is resumed without
 * repeating the earlier ones. Successes move on within the same tick: three instant children
 * finish in one call.
 */
namespace Breachline.Kit.AI.Nodes;

/// <summary>Runs its children in order; the first failure fails it.</summary>
internal sealed class SequenceNode : BtCompositeNode
{
    int current;

    public SequenceNode(BtRunNode[] children) : base(children) { }

    public override BtStatus Tick(BehaviourTree tree)
    {
        while (current < children.Length)
        {
            var status = children[current].Tick(tree);
            // Returning before current changes keeps the position when the tree was interrupted,
            // whatever status the child gave.
            if (tree.Interrupted || status == BtStatus.Running) return BtStatus.Running;
            if (status == BtStatus.Failure) { current = 0; return BtStatus.Failure; }
            current++;
        }
        // An empty sequence comes straight here and succeeds.
        current = 0;
        return BtStatus.Success;
    }

    public override void Reset()
    {
        current = 0;
        base.Reset();
    }
}
