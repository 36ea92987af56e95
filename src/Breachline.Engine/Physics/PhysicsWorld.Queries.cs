using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Breachline.Engine.Physics;

/// <summary>
/// Ray, sweep and overlap queries. Every query takes a mask of layers (bit n for layer n) and
/// skips triggers unless asked. A query that starts inside a volume reports that volume at
/// distance 0, with the point at the origin and the normal facing back along the query, so a
/// shot fired from inside cover still hits the cover; callers exclude their own volumes by layer.
/// Results go into caller-owned lists, so steady use allocates nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The mask that accepts every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Queries reach at most this far; a longer (or infinite) distance is cut to it.</summary>
    public const float MaxQueryDistance = 10_000f;

    static readonly Comparison<RayHit> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);

    readonly DynamicTree.RayCastFilterPre rayPre;
    Predicate<Volume>? queryAccepts;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly List<IDynamicTreeProxy> found = new();
    int queryLayers;
    bool queryTriggers;

    /// <summary>The nearest volume along the ray within <paramref name="maxDistance"/>.</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, int layers = AllLayers, bool includeTriggers = false) =>
        Nearest("CastRay", origin, direction, maxDistance, null, out hit, layers, includeTriggers);

    /// <summary>
    /// The nearest volume along the ray within <paramref name="maxDistance"/> that <paramref name="accepts"/>
    /// takes; the ones it refuses are seen through. The same answer as walking <see cref="CastRayAll"/>
    /// to its first accepted hit, without finding and sorting everything behind that hit, and
    /// without testing the shapes of refused volumes at all: a sight line that starts beside the
    /// looker's own body would otherwise test every part of it, every time.
    /// </summary>
    public bool CastRayFirst(Vector3 origin, Vector3 direction, float maxDistance, Predicate<Volume> accepts, out RayHit hit, int layers = AllLayers, bool includeTriggers = false) =>
        Nearest("CastRayFirst", origin, direction, maxDistance, accepts, out hit, layers, includeTriggers);

    bool Nearest(string query, Vector3 origin, Vector3 direction, float maxDistance, Predicate<Volume>? accepts, out RayHit hit, int layers, bool includeTriggers)
    {
        hit = default;
        if (disposed) return false;
        if (!CheckQuery(query, origin, direction, ref maxDistance)) return false;
        Flush();
        var dir = Vector3.Normalize(direction);
        // Kept and put back, so a predicate that itself asks the world a question does not lose the outer one's.
        var (outerLayers, outerTriggers, outerAccepts) = (queryLayers, queryTriggers, queryAccepts);
        (queryLayers, queryTriggers, queryAccepts) = (layers, includeTriggers, accepts);
        try
        {
            if (!world.DynamicTree.RayCast(JitterConvert.ToJ(origin), JitterConvert.ToJ(dir), maxDistance, rayPre, null,
                    out var proxy, out var normal, out var lambda) || proxy is not IVolumeShape shape)
                return false;
            hit = RayHitOf(shape.Volume, origin, dir, normal, lambda);
            return true;
        }
        finally { (queryLayers, queryTriggers, queryAccepts) = (outerLayers, outerTriggers, outerAccepts); }
    }

    /// <summary>Every volume along the ray within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int CastRayAll(Vector3 origin, Vector3 direction, float maxDistance, List<RayHit> results, int layers = AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        if (disposed) return 0;
        if (!CheckQuery("CastRayAll", origin, direction, ref maxDistance)) return 0;
        Flush();
        var dir = Vector3.Normalize(direction);
        JVector o = JitterConvert.ToJ(origin), d = JitterConvert.ToJ(dir);
        queryLayers = layers;
        queryTriggers = includeTriggers;
        found.Clear();
        world.DynamicTree.Query(found, in o, in d);
        for (var i = 0; i < found.Count; i++)
        {
            if (!AcceptProxy(found[i])) continue;
            var shape = (RigidBodyShape)found[i];
            if (!shape.RayCast(in o, in d, out var normal, out var lambda) || lambda > maxDistance) continue;
            results.Add(RayHitOf(((IVolumeShape)shape).Volume, origin, dir, normal, lambda));
        }
        results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>
    /// Every volume a sphere of <paramref name="radius"/> touches when moved from <paramref name="origin"/>
    /// along <paramref name="direction"/> for <paramref name="maxDistance"/>, nearest first. The distance is
    /// how far the sphere's centre travels before touching; the point is on the touched volume.
    /// </summary>
    public int SweepSphereAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, List<RayHit> results, int layers = AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        if (disposed) return 0;
        if (!CheckQuery("SweepSphereAll", origin, direction, ref maxDistance)) return 0;
        if (!CheckRadius("SweepSphereAll", radius)) return 0;
        Flush();
        var dir = Vector3.Normalize(direction);
        var end = origin + dir * maxDistance;
        var reach = new Vector3(radius);
        var box = new JBoundingBox(JitterConvert.ToJ(Vector3.Min(origin, end) - reach), JitterConvert.ToJ(Vector3.Max(origin, end) + reach));
        queryLayers = layers;
        queryTriggers = includeTriggers;
        found.Clear();
        world.DynamicTree.Query(found, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector o = JitterConvert.ToJ(origin), d = JitterConvert.ToJ(dir);
        var identity = JQuaternion.Identity;
        for (var i = 0; i < found.Count; i++)
        {
            if (!AcceptProxy(found[i])) continue;
            var shape = (RigidBodyShape)found[i];
            if (!shape.Sweep(in sphere, in identity, in o, in d, out _, out var pointB, out var normal, out var lambda) || lambda > maxDistance) continue;
            var volume = ((IVolumeShape)shape).Volume;
            // Jitter's sweep normal points from the sphere into the volume; ours faces the sphere.
            results.Add(lambda <= 0f
                ? new RayHit(volume, origin, -dir, 0f)
                : new RayHit(volume, JitterConvert.ToV(pointB), -SafeNormal(normal, dir), lambda));
        }
        results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>Every volume overlapping the sphere, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int QuerySphere(Vector3 centre, float radius, List<Volume> results, int layers = AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        if (disposed) return 0;
        if (!Numbers.IsFinite(centre))
        {
            Log.ErrorOnce($"physics: QuerySphere refused centre {centre}");
            return 0;
        }
        if (!CheckRadius("QuerySphere", radius)) return 0;
        Flush();
        var reach = new Vector3(radius);
        var box = new JBoundingBox(JitterConvert.ToJ(centre - reach), JitterConvert.ToJ(centre + reach));
        queryLayers = layers;
        queryTriggers = includeTriggers;
        found.Clear();
        world.DynamicTree.Query(found, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var identity = JQuaternion.Identity;
        var c = JitterConvert.ToJ(centre);
        for (var i = 0; i < found.Count; i++)
        {
            if (!AcceptProxy(found[i])) continue;
            var shape = (RigidBodyShape)found[i];
            var body = shape.RigidBody;
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in c, in position))
                results.Add(((IVolumeShape)shape).Volume);
        }
        return results.Count;
    }

    bool AcceptProxy(IDynamicTreeProxy proxy) =>
        proxy is IVolumeShape { Volume: var v } && (v.LayerMask & queryLayers) != 0 && (queryTriggers || !v.Trigger) && (queryAccepts is null || queryAccepts(v));

    static RayHit RayHitOf(Volume volume, Vector3 origin, Vector3 dir, in JVector normal, float lambda) =>
        lambda <= 0f
            ? new RayHit(volume, origin, -dir, 0f)
            : new RayHit(volume, origin + dir * lambda, SafeNormal(normal, -dir), lambda);

    static Vector3 SafeNormal(in JVector normal, Vector3 fallback)
    {
        var n = JitterConvert.ToV(normal);
        var length = n.Length();
        return length > 1e-6f ? n / length : fallback;
    }

    static bool CheckQuery(string what, Vector3 origin, Vector3 direction, ref float maxDistance)
    {
        if (!Numbers.IsFinite(origin) || !Numbers.IsFinite(direction) || direction.LengthSquared() < 1e-12f || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            Log.ErrorOnce($"physics: {what} refused origin {origin}, direction {direction}, distance {maxDistance}");
            return false;
        }
        if (maxDistance > MaxQueryDistance) maxDistance = MaxQueryDistance;
        return true;
    }

    static bool CheckRadius(string what, float radius)
    {
        if (float.IsFinite(radius) && radius > 0f) return true;
        Log.ErrorOnce($"physics: {what} refused radius {radius}");
        return false;
    }
}
