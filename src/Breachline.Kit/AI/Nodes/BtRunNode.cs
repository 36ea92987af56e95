using Breachline.Engine.Scenes;

namespace Breachline.Kit.AI.Nodes;

/// <summary>
/// A node of a compiled tree, holding its own progress. A node that finishes (success or
/// failure) leaves itself ready to start again; <see cref="Reset"/> is only for cutting a run
/// short (a parallel that finished early, a tree restarted from the root).
/// </summary>
internal abstract class BtRunNode
{
    public abstract BtStatus Tick(BehaviourTree tree);

    public virtual void Reset() { }

    /// <summary>Finds again the components this node calls (after a restart, a component swap).</summary>
    public virtual void Bind(SceneObject owner) { }
}

/// <summary>A node with children; resetting it resets them.</summary>
internal abstract class BtCompositeNode : BtRunNode
{
    protected readonly BtRunNode[] children;

    protected BtCompositeNode(BtRunNode[] children) { this.children = children; }

    public override void Reset()
    {
        foreach (var c in children) c.Reset();
    }
}
