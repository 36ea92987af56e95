using System.Numerics;
using Breachline.Engine.Data;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Weapons;

/// <summary>
/// The ballistic planning behind a throw, for the player's thrower and soldiers alike: the
/// launch velocity that carries a throw of a given speed to a point, and the path such a throw
/// takes through the level, traced by sphere sweeps until it first meets a solid volume (the
/// aim path the HUD draws). Gravity comes from the physics world, so the plan and the flight agree.
/// </summary>
public static class GrenadeArc
{
    static readonly List<RayHit> Hits = new();

    /// <summary>Where a throw from <paramref name="origin"/> at <paramref name="velocity"/> is after <paramref name="time"/> seconds.</summary>
    public static Vector3 PointAt(Vector3 origin, Vector3 velocity, Vector3 gravity, float time) =>
        origin + velocity * time + 0.5f * gravity * (time * time);

    /// <summary>
    /// The launch velocity of <paramref name="speed"/> that lands a throw from <paramref name="origin"/>
    /// on <paramref name="target"/> under <paramref name="gravity"/>, on the flatter of the two arcs
    /// (or the steeper when <paramref name="lob"/> is set). Returns false when the target is out
    /// of reach; the velocity is then the 45° throw toward it, which lands as near as the speed allows.
    /// </summary>
    public static bool TrySolve(Vector3 origin, Vector3 target, float speed, Vector3 gravity, out Vector3 velocity, bool lob = false)
    {
        var toTarget = target - origin;
        var g = -gravity.Y;
        var flat = new Vector3(toTarget.X, 0f, toTarget.Z);
        var across = flat.Length();
        if (g <= 1e-6f || across < 1e-4f)
        {
            // No gravity to arc under, or straight up or down: throw straight at it.
            velocity = toTarget.LengthSquared() > 1e-12f ? Vector3.Normalize(toTarget) * speed : Vector3.UnitY * speed;
            return g <= 1e-6f || toTarget.Y <= 0f || speed * speed >= 2f * g * toTarget.Y;
        }
        var heading = flat / across;
        var v2 = speed * speed;
        var root = v2 * v2 - g * (g * across * across + 2f * toTarget.Y * v2);
        if (root < 0f)
        {
            velocity = (heading + Vector3.UnitY) * (speed / MathF.Sqrt(2f));
            return false;
        }
        var sqrt = MathF.Sqrt(root);
        var angle = MathF.Atan((lob ? v2 + sqrt : v2 - sqrt) / (g * across));
        velocity = heading * (speed * MathF.Cos(angle)) + Vector3.UnitY * (speed * MathF.Sin(angle));
        return true;
    }

    /// <summary>
    /// Traces the path of a ball of <paramref name="radius"/> thrown from <paramref name="origin"/>
    /// at <paramref name="velocity"/>, one point every <paramref name="step"/> seconds, into
    /// <paramref name="into"/> (cleared first; at most <paramref name="maxPoints"/> points, the origin
    /// first). It stops at the first solid volume in <paramref name="layers"/> that is not part of
    /// <paramref name="ignore"/> (the thrower); the last point is then where the ball's centre
    /// touches it and <paramref name="landing"/> says what it touched. Returns whether it touched
    /// anything within the points allowed.
    /// </summary>
    public static bool Preview(PhysicsWorld physics, Vector3 origin, Vector3 velocity, List<Vector3> into, int maxPoints,
        out RayHit landing, float step = 0.05f, float radius = 0.1f, int layers = PhysicsWorld.AllLayers, SceneObject? ignore = null)
    {
        into.Clear();
        landing = default;
        if (maxPoints < 1 || !(step > 0f) || !float.IsFinite(step) || !(radius >= 0f) || !Numbers.IsFinite(origin) || !Numbers.IsFinite(velocity))
        {
            Log.ErrorOnce($"grenade arc: refused origin {origin}, velocity {velocity}, {maxPoints} points every {step} s, radius {radius}");
            return false;
        }
        var gravity = physics.Gravity;
        into.Add(origin);
        var from = origin;
        for (var i = 1; i < maxPoints; i++)
        {
            var to = PointAt(origin, velocity, gravity, i * step);
            var segment = to - from;
            var length = segment.Length();
            if (length > 1e-6f && FirstContact(physics, from, segment, length, radius, layers, ignore, out landing))
            {
                into.Add(from + segment / length * landing.Distance);
                return true;
            }
            into.Add(to);
            from = to;
        }
        return false;
    }

    static bool FirstContact(PhysicsWorld physics, Vector3 from, Vector3 segment, float length, float radius, int layers, SceneObject? ignore, out RayHit contact)
    {
        var count = radius > 0f
            ? physics.SweepSphereAll(from, radius, segment, length, Hits, layers)
            : physics.CastRayAll(from, segment, length, Hits, layers);
        for (var i = 0; i < count; i++)
        {
            if (Holding.IsPartOf(Hits[i].Volume.Owner, ignore)) continue;
            contact = Hits[i];
            Hits.Clear();
            return true;
        }
        Hits.Clear();
        contact = default;
        return false;
    }
}
