/*
 * Keeps the index of the child being tried between ticks, so a running child is resumed and those
 * that failed before it are not retried in the same run. Failures move on within the same tick,
 * and a finished run sets the index back to 0.
 */
namespace Breachline.Kit.AI.Nodes;

/// <summary>Tries its children in order; the first success succeeds it.</summary>
internal sealed class SelectorNode : BtCompositeNode
{
    int current;

    public SelectorNode(BtRunNode[] children) : base(children) { }

    public override BtStatus Tick(BehaviourTree tree)
    {
        while (current < children.Length)
        {
            var status = children[current].Tick(tree);
            if (tree.Interrupted || status == BtStatus.Running) return BtStatus.Running;
            if (status == BtStatus.Success) { current = 0; return BtStatus.Success; }
            current++;
        }
        // Reached when each child has failed, or at once when there are none.
        current = 0;
        return BtStatus.Failure;
    }

    public override void Reset()
    {
        current = 0;
        base.Reset();
    }
}
