using Breachline.Engine.Loading;
using Breachline.Kit.Characters;

namespace Breachline.Kit.AI;

/// <summary>
/// One node of a behaviour tree as a level designer writes it in a scene or template file, under
/// the <see cref="BehaviourTree.Root"/> field. Which fields a node uses depends on its
/// <see cref="Kind"/>; a field a kind does not use is a load error, so typos do not pass silently.
/// <code>
/// { "type": "BehaviourTree", "fields": { "Root":
///   { "Kind": "Repeat", "Children": [
///     { "Kind": "Sequence", "Children": [
///       { "Kind": "IsPlayerAlive" },
///       { "Kind": "Wait", "Min": 1.5, "Max": 3 },
///       { "Kind": "Action", "Method": "EnemyFire.fire" } ] } ] } } }
/// </code>
/// Kinds:
/// <list type="bullet">
/// <item><c>Sequence</c>: children in order; fails at the first failure, succeeds when all succeeded.</item>
/// <item><c>Selector</c>: children in order; succeeds at the first success, fails when all failed.</item>
/// <item><c>Parallel</c>: ticks every unfinished child each frame; <see cref="Policy"/> <c>All</c> (default) or <c>One</c>.</item>
/// <item><c>Repeat</c>: one child run <see cref="Count"/> times (0 or absent: for ever), at most one run finishing per frame; a failing run fails the repeat.</item>
/// <item><c>RandomChoice</c>: runs one child drawn from the scene's random source each time it starts.</item>
/// <item><c>Inverter</c>: one child; swaps success and failure.</item>
/// <item><c>Wait</c>: <see cref="Seconds"/> of scaled time, or a time drawn from <see cref="Min"/>..<see cref="Max"/>; frozen while the time scale is 0.</item>
/// <item><c>Action</c>: calls the public parameterless <see cref="Method"/> "Component.method" on the tree's object. A void method succeeds at once; bool gives success or failure; <see cref="BtStatus"/> may keep running.</item>
/// <item><c>Condition</c>: <see cref="Method"/> "Component.member" names a public bool field or a public parameterless bool method.</item>
/// <item><c>IsAlive</c>: the <see cref="Health"/> on the tree's object is not dead.</item>
/// <item><c>IsPlayerAlive</c>: the active object tagged "Player" has a <see cref="Health"/> that is not dead.</item>
/// </list>
/// </summary>
[SceneRecord]
public sealed class BtNode
{
    public string? Kind;
    public List<BtNode>? Children;

    /// <summary>"Component.member" for actions and conditions.</summary>
    public string? Method;

    public float? Seconds;
    public float? Min;
    public float? Max;

    /// <summary>Runs of a repeat; 0 repeats for ever.</summary>
    public int? Count;

    public BtParallelPolicy? Policy;
}
