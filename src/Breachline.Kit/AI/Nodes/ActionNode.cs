using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.AI.Nodes;

/// <summary>
/// Calls a whitelisted public method of a component on the tree's object, or reads one of its bool
/// fields or methods as a condition, through a delegate compiled once per type and member. A call
/// that throws is logged and counts as a failure.
/// </summary>
internal sealed class ActionNode : BtRunNode
{
    readonly Type componentType;
    readonly Func<Component, BtStatus> call;
    readonly string name;
    readonly string role;
    Component? target;

    public ActionNode(Type componentType, Func<Component, BtStatus> call, string name, string role)
    {
        this.componentType = componentType;
        this.call = call;
        this.name = name;
        this.role = role;
    }

    public override void Bind(SceneObject owner)
    {
        if (target is null || target.IsRemoved) target = owner.Find(componentType);
    }

    public override BtStatus Tick(BehaviourTree tree)
    {
        if (target is null || target.IsRemoved)
        {
            Log.WarnOnce($"{tree.Owner.Path}: BehaviourTree {role} {name} finds no {componentType.Name}; it fails");
            return BtStatus.Failure;
        }
        try { return call(target); }
        catch (Exception ex)
        {
            Scene.Report(target, name, ex);
            return BtStatus.Failure;
        }
    }
}
