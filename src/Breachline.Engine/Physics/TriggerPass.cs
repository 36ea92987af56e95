using Breachline.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Breachline.Engine.Physics;

/// <summary>
/// Finds which volumes overlap which triggers after each physics step and reports each pair once,
/// when it starts to overlap. Jitter never narrow-phases two non-dynamic bodies against each other,
/// so its own contact events would miss a transform-moved character crossing a static trigger;
/// this pass asks the tree for every trigger's box and confirms candidates with an exact overlap test.
/// </summary>
sealed class TriggerPass
{
    HashSet<VolumePair> previous = new();
    HashSet<VolumePair> current = new();
    readonly List<VolumePair> entries = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly Predicate<VolumePair> involvesForgotten;
    Volume? forgotten;

    public TriggerPass() => involvesForgotten = p => p.Trigger == forgotten || p.Other == forgotten;

    public void Run(DynamicTree tree, List<Volume> volumes)
    {
        current.Clear();
        entries.Clear();
        for (var i = 0; i < volumes.Count; i++)
        {
            var trigger = volumes[i];
            if (!trigger.Trigger || trigger.Shape is null) continue;
            var box = trigger.Shape.WorldBoundingBox;
            candidates.Clear();
            tree.Query(candidates, in box);
            for (var k = 0; k < candidates.Count; k++)
            {
                // Two triggers sense nothing of each other; neither do volumes of one object or one body.
                if (candidates[k] is not IVolumeShape { Volume: var other } || other.Trigger || other.Shape is null) continue;
                if (other.Owner == trigger.Owner || other.Carrier == trigger.Carrier) continue;
                if (!Overlap(trigger.Shape, other.Shape)) continue;
                var pair = new VolumePair(trigger, other);
                if (current.Add(pair) && !previous.Contains(pair)) entries.Add(pair);
            }
        }
        (previous, current) = (current, previous);
        for (var i = 0; i < entries.Count; i++) Report(entries[i]);
        entries.Clear();
    }

    /// <summary>Drops the pairs of a volume leaving physics, so it enters afresh when it comes back.</summary>
    public void Forget(Volume v)
    {
        if (previous.Count == 0) return;
        forgotten = v;
        previous.RemoveWhere(involvesForgotten);
        forgotten = null;
    }

    public void Reset()
    {
        previous.Clear();
        current.Clear();
        entries.Clear();
    }

    static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        JQuaternion orientationA = bodyA.Orientation, orientationB = bodyB.Orientation;
        JVector positionA = bodyA.Position, positionB = bodyB.Position;
        return NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB);
    }

    static void Report(VolumePair pair)
    {
        // An earlier handler this step may have switched either side off (a checkpoint disarming itself).
        if (!pair.Trigger.IsActiveAndEnabled || !pair.Other.IsActiveAndEnabled) return;
        Tell(pair.Trigger, pair.Other);
        Tell(pair.Other, pair.Trigger);
    }

    /// <summary>Calls the entry on the components of the volume's object, and of its body's object when that is another.</summary>
    static void Tell(Volume side, Volume other)
    {
        var body = side.Body;
        Deliver(side.Owner, other);
        if (body is not null && body.Owner != side.Owner) Deliver(body.Owner, other);
    }

    static void Deliver(SceneObject obj, Volume other)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try { c.OnVolumeEntered(other); }
            catch (Exception ex) { Scene.Report(c, nameof(Component.OnVolumeEntered), ex); }
        }
    }
}

/// <summary>A trigger and a volume overlapping it.</summary>
readonly record struct VolumePair(Volume Trigger, Volume Other);
