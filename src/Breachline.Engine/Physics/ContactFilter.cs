using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Breachline.Engine.Physics;

/// <summary>
/// Refuses the pairs Jitter would otherwise test and resolve but we do not want: any involving a
/// trigger (triggers never push) and those between two bodies held by a joint (ragdoll bones
/// overlap at their joints). They are dropped before the narrow phase, since testing a pair of
/// overlapping bones costs the most of all (their penetration is solved) only to be thrown away.
/// The check runs on every overlapping pair each step, so a joint made while its bones already
/// overlap takes effect at once.
/// </summary>
sealed class ContactFilter : IBroadPhaseFilter
{
    readonly Dictionary<(RigidBody, RigidBody), int> joined = new();

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return true;
        if (shapeA is IVolumeShape { Volume.Trigger: true } || shapeB is IVolumeShape { Volume.Trigger: true }) return false;
        return joined.Count == 0 || !joined.ContainsKey((shapeA.RigidBody, shapeB.RigidBody));
    }

    public void Join(RigidBody a, RigidBody b)
    {
        Count(a, b, 1);
        Count(b, a, 1);
    }

    public void Part(RigidBody a, RigidBody b)
    {
        Count(a, b, -1);
        Count(b, a, -1);
    }

    void Count(RigidBody a, RigidBody b, int change)
    {
        joined.TryGetValue((a, b), out var n);
        n += change;
        if (n > 0) joined[(a, b)] = n;
        else joined.Remove((a, b));
    }
}
