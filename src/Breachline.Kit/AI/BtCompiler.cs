/*
 * Turns nested BtNode data into runtime nodes by recursive descent, looking up components on the
 * object that will run the tree. Compile creates one compiler per tree and calls Node on the root;
 * Node guards against cycles and hands over to Build, which picks the node kind and comes back to
 * Node through Many or One and then Child. Problems go to the callback rather than being thrown,
 * and a null result carries the failure up to the root. The shared state is the set of nodes on
 * the current path and the list of finished nodes, so an instance serves a single compile.
 */
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Kit.AI.Nodes;
using Breachline.Kit.Characters;

namespace Breachline.Kit.AI;

/// <summary>
/// Checks tree data against the object that will run it and builds the runtime nodes. Every
/// problem is reported with its path inside the tree ("Root.Children[1].Method") so the loader
/// can name the file and JSON place; a tree with any problem builds nothing.
/// </summary>
internal sealed class BtCompiler
{
    /// <summary>
    /// The optional BtNode fields a kind accepts, as bits so that one kind can combine several;
    /// Range covers both Min and Max.
    /// </summary>
    [Flags]
    enum Uses { None = 0, Children = 1, Method = 2, Seconds = 4, Range = 8, Count = 16, Policy = 32 }

    /// <summary>
    /// Matching is ordinal, so "sequence" is unknown. A kind added here also needs a case in Build,
    /// or it would fall through to the default and become an IsPlayerAliveNode.
    /// </summary>
    static readonly Dictionary<string, Uses> Kinds = new(StringComparer.Ordinal)
    {
        ["Sequence"] = Uses.Children,
        ["Selector"] = Uses.Children,
        ["Parallel"] = Uses.Children | Uses.Policy,
        ["Repeat"] = Uses.Children | Uses.Count,
        ["RandomChoice"] = Uses.Children,
        ["Inverter"] = Uses.Children,
        ["Wait"] = Uses.Seconds | Uses.Range,
        ["Action"] = Uses.Method,
        ["Condition"] = Uses.Method,
        ["IsAlive"] = Uses.None,
        ["IsPlayerAlive"] = Uses.None,
    };

    readonly SceneObject owner;
    readonly Problems errors;
    /// <summary>
    /// Holds just the nodes between the root and the one being built, compared by reference: two
    /// nodes with equal contents don't count as a cycle, and one node object may be used in two
    /// separate branches.
    /// </summary>
    readonly HashSet<BtNode> ancestors = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled as each node completes, so children come before their parent and the root is last.
    /// BehaviourTree binds every node in this list when it is enabled.
    /// </summary>
    readonly List<BtRunNode> built = new();

    /// <summary>Where problems go: a load's field errors, or the log for a tree made in code.</summary>
    public delegate void Problems(string path, string message);

    BtCompiler(SceneObject owner, Problems errors)
    {
        this.owner = owner;
        this.errors = errors;
    }

    /// <summary>The runtime tree for <paramref name="root"/> and every node in it, or null after reporting to <paramref name="errors"/>.</summary>
    public static (BtRunNode root, BtRunNode[] all)? Compile(BtNode? root, SceneObject owner, Problems errors, string path)
    {
        if (root is null)
        {
            errors(path, "a behaviour tree needs a root node");
            return null;
        }
        var compiler = new BtCompiler(owner, errors);
        var node = compiler.Node(root, path);
        // When the root fails, subtrees that did build are still in the list, but they are dropped
        // with the compiler.
        return node is null ? null : (node, compiler.built.ToArray());
    }

    /// <summary>
    /// Adds the node to the current path while its subtree is built and takes it off again on every
    /// exit, which is what lets a sibling branch reuse it. Without this check, a node nested in
    /// itself would recurse until the stack overflowed.
    /// </summary>
    BtRunNode? Node(BtNode data, string path)
    {
        if (!ancestors.Add(data))
        {
            errors(path, "this node contains itself");
            return null;
        }
        try
        {
            var node = Build(data, path);
            if (node != null) built.Add(node);
            return node;
        }
        finally { ancestors.Remove(data); }
    }

    BtRunNode? Build(BtNode data, string path)
    {
        if (data.Kind is null || !Kinds.TryGetValue(data.Kind, out var uses))
        {
            errors(path + ".Kind", data.Kind is null
                ? $"missing the node's Kind (one of {string.Join(", ", Kinds.Keys)})"
                : $"unknown node kind \"{data.Kind}\" (known: {string.Join(", ", Kinds.Keys)})");
            return null;
        }
        // Stray fields are rejected before the switch, so the cases below need to check just the
        // fields their kind accepts.
        if (!RefuseUnused(data, uses, path)) return null;
        switch (data.Kind)
        {
            case "Sequence": return Many(data, path, c => new SequenceNode(c));
            case "Selector": return Many(data, path, c => new SelectorNode(c));
            case "RandomChoice": return Many(data, path, c => new RandomChoiceNode(c));
            case "Parallel": return Many(data, path, c => new ParallelNode(c, data.Policy ?? BtParallelPolicy.All));
            case "Inverter": return One(data, path) is { } inverted ? new InverterNode(inverted) : null;
            case "Repeat":
                // A missing Count passes this test, because comparing null with 0 gives false, and
                // then becomes 0, which repeats for ever.
                if (data.Count < 0) { errors(path + ".Count", "must be 0 (for ever) or more"); return null; }
                return One(data, path) is { } repeated ? new RepeatNode(repeated, data.Count ?? 0) : null;
            case "Wait": return Wait(data, path);
            case "Action": return Member(data, path, action: true);
            case "Condition": return Member(data, path, action: false);
            case "IsAlive":
                if (owner.Find<Health>() is null) { errors(path, "IsAlive needs a Health on the tree's object"); return null; }
                return new IsAliveNode();
            // Reached by "IsPlayerAlive" alone, since names outside the table have already been
            // refused.
            default: return new IsPlayerAliveNode();
        }
    }

    /// <summary>
    /// Checks each field even after a failure, so one load reports all the stray ones: a Wait with
    /// both Method and Count gives two problems.
    /// </summary>
    bool RefuseUnused(BtNode data, Uses uses, string path)
    {
        var ok = true;
        void Check(bool present, Uses flag, string field)
        {
            if (!present || uses.HasFlag(flag)) return;
            errors($"{path}.{field}", $"a {data.Kind} node takes no {field}");
            ok = false;
        }
        Check(data.Children != null, Uses.Children, nameof(BtNode.Children));
        Check(data.Method != null, Uses.Method, nameof(BtNode.Method));
        Check(data.Seconds != null, Uses.Seconds, nameof(BtNode.Seconds));
        Check(data.Min != null, Uses.Range, nameof(BtNode.Min));
        Check(data.Max != null, Uses.Range, nameof(BtNode.Max));
        Check(data.Count != null, Uses.Count, nameof(BtNode.Count));
        Check(data.Policy != null, Uses.Policy, nameof(BtNode.Policy));
        return ok;
    }

    BtRunNode? Many(BtNode data, string path, Func<BtRunNode[], BtRunNode> make)
    {
        if (data.Children is not { Count: > 0 })
        {
            errors(path + ".Children", $"a {data.Kind} node needs at least one child");
            return null;
        }
        var children = new BtRunNode[data.Children.Count];
        var ok = true;
        // A failed child doesn't end the loop, so problems in later siblings are reported in the
        // same pass.
        for (var i = 0; i < children.Length; i++)
        {
            var child = Child(data.Children[i], $"{path}.Children[{i}]");
            if (child is null) ok = false;
            else children[i] = child;
        }
        return ok ? make(children) : null;
    }

    BtRunNode? One(BtNode data, string path)
    {
        if (data.Children is not { Count: 1 })
        {
            errors(path + ".Children", $"a {data.Kind} node needs exactly one child, found {data.Children?.Count ?? 0}");
            return null;
        }
        return Child(data.Children[0], path + ".Children[0]");
    }

    BtRunNode? Child(BtNode? data, string path)
    {
        if (data is null) { errors(path, "expected a node, found null"); return null; }
        return Node(data, path);
    }

    /// <summary>
    /// A fixed time is stored as a range with equal ends: Seconds 2 gives WaitNode(2, 2). Min equal
    /// to Max is accepted too.
    /// </summary>
    WaitNode? Wait(BtNode data, string path)
    {
        if (data.Seconds is { } seconds)
        {
            if (data.Min != null || data.Max != null) { errors(path, "a Wait takes either Seconds or Min and Max, not both"); return null; }
            if (seconds < 0f) { errors(path + ".Seconds", "must be 0 or more"); return null; }
            return new WaitNode(seconds, seconds);
        }
        if (data.Min is not { } min || data.Max is not { } max)
        {
            errors(path, "a Wait needs Seconds, or both Min and Max");
            return null;
        }
        if (min < 0f) { errors(path + ".Min", "must be 0 or more"); return null; }
        if (max < min) { errors(path + ".Max", $"must be at least Min ({min})"); return null; }
        return new WaitNode(min, max);
    }

    ActionNode? Member(BtNode data, string path, bool action)
    {
        var at = path + ".Method";
        var text = data.Method;
        var dot = text?.LastIndexOf('.') ?? -1;
        // Refuses a missing dot (-1), a leading dot (0) and a trailing one, so both halves are
        // non-empty. "AimAndFire.FireBurst" has its dot at 10, giving "AimAndFire" and
        // "FireBurst"; with several dots, the last one splits.
        if (text is null || dot <= 0 || dot == text.Length - 1)
        {
            errors(at, text is null ? $"a {data.Kind} node needs a Method \"Component.member\"" : $"expected \"Component.member\", found \"{text}\"");
            return null;
        }
        var type = ComponentRegistry.Resolve(text[..dot], out var problem);
        if (type is null) { errors(at, problem!); return null; }
        // The component must already be on the object when the tree is compiled.
        if (owner.Find(type) is null) { errors(at, $"the tree's object has no {type.Name}"); return null; }
        var member = text[(dot + 1)..];
        if (action)
        {
            var call = BtMembers.Action(type, member, out problem);
            if (call is null) { errors(at, problem!); return null; }
            return new ActionNode(type, call, text, "action");
        }
        var read = BtMembers.Condition(type, member, out problem);
        if (read is null) { errors(at, problem!); return null; }
        // A condition runs as an action that finishes at once: true becomes Success and false
        // Failure, never Running.
        return new ActionNode(type, c => read(c) ? BtStatus.Success : BtStatus.Failure, text, "condition");
    }
}
