namespace Breachline.Kit.AI.Nodes;

/// <summary>Draws one child from the scene's random source each time it starts and runs only that one.</summary>
internal sealed class RandomChoiceNode : BtCompositeNode
{
    int chosen = -1;

    public RandomChoiceNode(BtRunNode[] children) : base(children) { }

    public override BtStatus Tick(BehaviourTree tree)
    {
        if (chosen < 0) chosen = tree.Random.Range(0, children.Length);
        var status = children[chosen].Tick(tree);
        if (status != BtStatus.Running && !tree.Interrupted) chosen = -1;
        return status;
    }

    public override void Reset()
    {
        chosen = -1;
        base.Reset();
    }
}
