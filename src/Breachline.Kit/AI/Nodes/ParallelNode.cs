/*
 * Runs its children side by side, remembering each one's last status in results so that finished
 * children are not started again. Each Tick fills in the open entries, counts them and applies the
 * policy; any final outcome calls Reset, which readies the node for its next run.
 */
namespace Breachline.Kit.AI.Nodes;

/// <summary>
/// Ticks every unfinished child each frame and finishes by its policy; children still running
/// when it finishes are cut short.
/// </summary>
internal sealed class ParallelNode : BtCompositeNode
{
    readonly BtParallelPolicy policy;
    readonly BtStatus[] results;

    public ParallelNode(BtRunNode[] children, BtParallelPolicy policy) : base(children)
    {
        this.policy = policy;
        results = new BtStatus[children.Length];
    }

    public override BtStatus Tick(BehaviourTree tree)
    {
        int succeeded = 0, failed = 0;
        for (var i = 0; i < children.Length; i++)
        {
            if (results[i] == BtStatus.Running)
            {
                results[i] = children[i].Tick(tree);
                if (tree.Interrupted) return BtStatus.Running;
            }
            if (results[i] == BtStatus.Success) succeeded++;
            else if (results[i] == BtStatus.Failure) failed++;
        }
        BtStatus outcome;
        // With Success, Running, Failure, All gives Failure and One gives Success, both without
        // waiting for the second child. With no children, All succeeds and One fails.
        if (policy == BtParallelPolicy.All)
            outcome = failed > 0 ? BtStatus.Failure : succeeded == children.Length ? BtStatus.Success : BtStatus.Running;
        else
            outcome = succeeded > 0 ? BtStatus.Success : failed == children.Length ? BtStatus.Failure : BtStatus.Running;
        if (outcome != BtStatus.Running) Reset();
        return outcome;
    }

    public override void Reset()
    {
        // Clearing writes the enum's zero value, which is Running, so every child counts as
        // unfinished; Running must stay the first member of BtStatus.
        Array.Clear(results);
        base.Reset();
    }
}
