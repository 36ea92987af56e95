/*
 * Turns one bool read from a component into a finished result in a single tick, so it never
 * returns Running. Bind caches the component and Tick passes it to the delegate.
 */
using Breachline.Engine;

namespace Breachline.Kit;

/// <summary>Reads a bool field or bool method of a component on the tree's object: true succeeds, false fails.</summary>
internal sealed class ConditionNode : BtRunNode
{
    readonly Type componentType;
    readonly Func<Component, bool> read;
    readonly string name;
    Component? target;

    public ConditionNode(Type componentType, Func<Component, bool> read, string name)
    {
        this.componentType = componentType;
        this.read = read;
        this.name = name;
    }

    public override void Bind(SceneObject owner)
    {
        // Binding again keeps a target that is still present and searches only when there is none
        // or it was removed.
        if (target is null || target.IsRemoved) target = owner.Find(componentType);
    }

    public override BtStatus Tick(BehaviourTree tree)
    {
        if (target is null || target.IsRemoved)
        {
            Log.WarnOnce($"{tree.Owner.Path}: BehaviourTree condition {name} finds no {componentType.Name}; it fails");
            return BtStatus.Failure;
        }
        // A read that throws is reported and counts as Failure, just like false.
        try { return read(target) ? BtStatus.Success : BtStatus.Failure; }
        catch (Exception ex)
        {
            Scene.Report(target, name, ex);
            return BtStatus.Failure;
        }
    }
}
