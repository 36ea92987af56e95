using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Kit.AI.Nodes;
using Breachline.Kit.Characters;

namespace Breachline.Kit.AI;

/// <summary>
/// A character's brain: a tree of <see cref="BtNode"/> data in <see cref="Root"/>, checked when
/// the scene or template loads (an unknown kind, a missing component or method, a method of the
/// wrong shape is a load error with its path in the tree) and ticked once per frame from then on.
/// The tree only ticks while its object is active and the component enabled; enabling it again
/// starts over from the root; disabling or removing it, even from an action in the middle of a
/// tick, ends that tick at once.
/// </summary>
public sealed class BehaviourTree : Component, IValidated
{
    /// <summary>The tree, written in scene data as nested nodes; see <see cref="BtNode"/> for the format.</summary>
    public BtNode? Root;

    /// <summary>When the root finishes, start it again next frame instead of stopping.</summary>
    public bool Loop;

    BtNode? compiledFrom;
    BtRunNode? root;
    BtRunNode[] nodes = Array.Empty<BtRunNode>();
    int epoch, tickEpoch;
    bool finished;

    /// <summary>The root's last result: running until it finishes, then its outcome.</summary>
    public BtStatus Status { get; private set; }

    /// <summary>True when the running tick must stop: the tree was disabled, removed or restarted meanwhile.</summary>
    internal bool Interrupted => !IsActiveAndEnabled || epoch != tickEpoch;

    internal Health? PlayerHealth() => PlayerLookup.HealthIn(Scene);

    public void Validate(FieldErrors errors) => Compile(errors.Add);

    protected override void OnCreated()
    {
        if (compiledFrom == Root && root != null) return;
        Compile((field, message) => Log.Error($"{Owner.Path}: BehaviourTree.{field}: {message}; the tree will not run"));
    }

    void Compile(BtCompiler.Problems errors)
    {
        compiledFrom = Root;
        root = null;
        nodes = Array.Empty<BtRunNode>();
        if (BtCompiler.Compile(Root, Owner, errors, nameof(Root)) is { } tree) (root, nodes) = tree;
    }

    protected override void OnEnabled()
    {
        epoch++;
        finished = false;
        Status = BtStatus.Running;
        if (root is null) return;
        root.Reset();
        foreach (var n in nodes) n.Bind(Owner);
    }

    protected override void OnDisabled() => epoch++;

    protected override void OnFrame()
    {
        if (root is null || finished) return;
        tickEpoch = epoch;
        var status = root.Tick(this);
        if (Interrupted) return;
        Status = status;
        if (status != BtStatus.Running && !Loop) finished = true;
    }
}
