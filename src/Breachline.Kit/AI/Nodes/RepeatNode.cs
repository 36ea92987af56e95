namespace Breachline.Kit.AI.Nodes;

/// <summary>
/// Runs its child a number of times or for ever. At most one run finishes per frame, so a child
/// that succeeds at once cannot spin a frame for ever.
/// </summary>
internal sealed class RepeatNode : BtCompositeNode
{
    readonly int count;
    int done;

    /// <param name="child">The node to run again each time it finishes.</param>
    /// <param name="count">Runs to make; 0 for ever.</param>
    public RepeatNode(BtRunNode child, int count) : base(new[] { child }) { this.count = count; }

    public override BtStatus Tick(BehaviourTree tree)
    {
        var status = children[0].Tick(tree);
        if (tree.Interrupted || status == BtStatus.Running) return BtStatus.Running;
        if (status == BtStatus.Failure) { done = 0; return BtStatus.Failure; }
        done++;
        if (count > 0 && done >= count) { done = 0; return BtStatus.Success; }
        return BtStatus.Running;
    }

    public override void Reset()
    {
        done = 0;
        base.Reset();
    }
}
