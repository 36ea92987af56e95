using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Breachline.Engine.Physics;

/// <summary>
/// Refuses the contacts Jitter would otherwise resolve but we do not want: any involving a
/// trigger (triggers never push) and those between two bodies held by a joint (ragdoll bones overlap at their joints).
/// </summary>
sealed class ContactFilter : INarrowPhaseFilter
{
    readonly Dictionary<(RigidBody, RigidBody), int> joined = new();

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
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
