namespace Breachline.Kit.AI.Nodes;

/// <summary>
/// Waits a fixed or randomly drawn number of scaled seconds. It measures the scene clock's scaled
/// time, so it stands still while the game is paused and while the tree is not ticked.
/// </summary>
internal sealed class WaitNode : BtRunNode
{
    // Scaled time is a sum of float frame lengths; without slack a 1 s wait could miss its frame.
    const double Slack = 1e-6;

    readonly float min, max;
    bool waiting;
    double elapsed;
    float duration;

    public WaitNode(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public override BtStatus Tick(BehaviourTree tree)
    {
        if (!waiting)
        {
            waiting = true;
            elapsed = 0;
            duration = min == max ? min : tree.Random.Range(min, max);
        }
        else elapsed += tree.Clock.Delta;
        if (elapsed + Slack < duration) return BtStatus.Running;
        waiting = false;
        return BtStatus.Success;
    }

    public override void Reset() => waiting = false;
}
