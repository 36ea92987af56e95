using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Breachline.Engine.Physics;

/// <summary>A Jitter shape that knows the volume it stands for, so queries and contacts map back without a lookup.</summary>
interface IVolumeShape
{
    Volume Volume { get; }
}

/// <summary>
/// A loosened bounding box for level geometry moved by its transform every step (hit boxes on an
/// animated rig). The broadphase re-inserts a proxy whenever its box changes; holding a box grown
/// by <see cref="Margin"/> until the shape leaves it turns a re-insert per step into one every few
/// steps. A box that moved since the step before is also stretched ahead along that move, a few
/// steps' worth, so a running soldier's hit boxes leave their held box far less often. The box
/// only ever contains the tight one, so queries and contacts, which confirm every candidate
/// against the exact shape, find the same things.
/// </summary>
struct LooseBounds
{
    const float Margin = 0.15f;

    /// <summary>Steps of the last move the held box reaches ahead.</summary>
    const float StepsAhead = 4f;

    /// <summary>Moves longer than this in one step (a teleport) are not stretched for.</summary>
    const float LongestMove = 1f;

    public bool Enabled;
    /// <summary>Set when the held box had to be replaced, so the proxy must be re-inserted.</summary>
    public bool Outgrown;
    JBoundingBox held;
    JVector lastMin;
    bool seen;

    public void Hold(ref JBoundingBox box)
    {
        if (!Enabled) return;
        var moved = seen ? box.Min - lastMin : JVector.Zero;
        lastMin = box.Min;
        seen = true;
        if (!JBoundingBox.Contains(in held, in box))
        {
            var grow = new JVector(Margin);
            var min = box.Min - grow;
            var max = box.Max + grow;
            if (moved.LengthSquared() < LongestMove * LongestMove)
            {
                var ahead = moved * StepsAhead;
                min += JVector.Min(ahead, JVector.Zero);
                max += JVector.Max(ahead, JVector.Zero);
            }
            held = new JBoundingBox(min, max);
            Outgrown = true;
        }
        box = held;
    }
}

/// <summary>
/// Ray tests worked out in closed form for our three solids, in the shape's own frame (centred
/// on its origin, a capsule along Y). The library's general test walks a simplex toward the
/// shape, a few microseconds a ray, and near a curved surface it may stop a few millimetres off
/// or report a hit far down a ray that passed by; these answer exactly. Like the library's, a
/// ray starting inside the shape hits it at once with no normal, and the hit parameter is along
/// the given direction, which need not be of unit length.
/// </summary>
static class RayMath
{
    public static bool Sphere(in JVector o, in JVector d, float r, out JVector normal, out float lambda)
    {
        if (o.LengthSquared() <= r * r) return Inside(out normal, out lambda);
        var best = float.PositiveInfinity;
        var bestNormal = JVector.Zero;
        SphereEntry(in o, in d, JVector.Zero, r, ref best, ref bestNormal);
        return Result(best, bestNormal, out normal, out lambda);
    }

    /// <summary>A capsule whose segment runs from -<paramref name="h"/> to <paramref name="h"/> on Y, of radius <paramref name="r"/>.</summary>
    public static bool Capsule(in JVector o, in JVector d, float r, float h, out JVector normal, out float lambda)
    {
        var r2 = r * r;
        var fromAxis = new JVector(o.X, o.Y - Math.Clamp(o.Y, -h, h), o.Z);
        if (fromAxis.LengthSquared() <= r2) return Inside(out normal, out lambda);
        // The capsule is a cylinder and two balls; the ray enters it where it first enters one of them.
        var best = float.PositiveInfinity;
        var bestNormal = JVector.Zero;
        var a = d.X * d.X + d.Z * d.Z;
        if (a > 0f)
        {
            var b = o.X * d.X + o.Z * d.Z;
            var c = o.X * o.X + o.Z * o.Z - r2;
            var disc = b * b - a * c;
            if (disc >= 0f)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                var y = o.Y + t * d.Y;
                if (t >= 0f && y >= -h && y <= h)
                {
                    best = t;
                    bestNormal = new JVector((o.X + t * d.X) / r, 0f, (o.Z + t * d.Z) / r);
                }
            }
        }
        SphereEntry(in o, in d, new JVector(0f, h, 0f), r, ref best, ref bestNormal);
        SphereEntry(in o, in d, new JVector(0f, -h, 0f), r, ref best, ref bestNormal);
        return Result(best, bestNormal, out normal, out lambda);
    }

    /// <summary>A box of half sizes <paramref name="e"/>.</summary>
    public static bool Box(in JVector o, in JVector d, in JVector e, out JVector normal, out float lambda)
    {
        if (MathF.Abs(o.X) <= e.X && MathF.Abs(o.Y) <= e.Y && MathF.Abs(o.Z) <= e.Z) return Inside(out normal, out lambda);
        var enter = float.NegativeInfinity;
        var leave = float.PositiveInfinity;
        var enterNormal = JVector.Zero;
        if (!Slab(o.X, d.X, e.X, JVector.UnitX, ref enter, ref leave, ref enterNormal)
            || !Slab(o.Y, d.Y, e.Y, JVector.UnitY, ref enter, ref leave, ref enterNormal)
            || !Slab(o.Z, d.Z, e.Z, JVector.UnitZ, ref enter, ref leave, ref enterNormal)
            || enter > leave || enter < 0f)
            return Result(float.PositiveInfinity, JVector.Zero, out normal, out lambda);
        return Result(enter, enterNormal, out normal, out lambda);
    }

    static bool Slab(float o, float d, float e, JVector axis, ref float enter, ref float leave, ref JVector enterNormal)
    {
        if (d == 0f) return MathF.Abs(o) <= e;
        var near = (-e - o) / d;
        var far = (e - o) / d;
        var facing = d > 0f ? -1f : 1f;
        if (near > far) (near, far) = (far, near);
        if (near > enter)
        {
            enter = near;
            enterNormal = axis * facing;
        }
        leave = MathF.Min(leave, far);
        return true;
    }

    static void SphereEntry(in JVector o, in JVector d, JVector centre, float r, ref float best, ref JVector bestNormal)
    {
        var m = o - centre;
        var a = d.LengthSquared();
        if (a <= 0f) return;
        var b = JVector.Dot(m, d);
        var disc = b * b - a * (m.LengthSquared() - r * r);
        if (disc < 0f) return;
        var t = (-b - MathF.Sqrt(disc)) / a;
        if (t < 0f || t >= best) return;
        best = t;
        bestNormal = (m + t * d) * (1f / r);
    }

    static bool Inside(out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        return true;
    }

    static bool Result(float best, JVector bestNormal, out JVector normal, out float lambda)
    {
        var hit = !float.IsPositiveInfinity(best);
        normal = hit ? bestNormal : JVector.Zero;
        lambda = best;
        return hit;
    }
}

/// <summary>A shape that can hold a <see cref="LooseBounds"/> box.</summary>
interface ILooseShape
{
    ref LooseBounds Loose { get; }
}

sealed class VolumeBoxShape(Volume volume, JVector size) : BoxShape(size), IVolumeShape, ILooseShape
{
    LooseBounds loose;

    public Volume Volume { get; } = volume;

    public ref LooseBounds Loose => ref loose;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(in orientation, in position, out box);
        loose.Hold(ref box);
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        RayMath.Box(in origin, in direction, Size * 0.5f, out normal, out lambda);
}

sealed class VolumeSphereShape(Volume volume, float radius) : SphereShape(radius), IVolumeShape, ILooseShape
{
    LooseBounds loose;

    public Volume Volume { get; } = volume;

    public ref LooseBounds Loose => ref loose;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(in orientation, in position, out box);
        loose.Hold(ref box);
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        RayMath.Sphere(in origin, in direction, Radius, out normal, out lambda);
}

sealed class VolumeCapsuleShape(Volume volume, float radius, float length) : CapsuleShape(radius, length), IVolumeShape, ILooseShape
{
    LooseBounds loose;

    public Volume Volume { get; } = volume;

    public ref LooseBounds Loose => ref loose;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(in orientation, in position, out box);
        loose.Hold(ref box);
    }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        RayMath.Capsule(in origin, in direction, Radius, Length * 0.5f, out normal, out lambda);
}

/// <summary>A volume's shape placed off its body's origin (a centre offset, or a volume on a child object).</summary>
sealed class VolumeOffsetShape(Volume volume, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IVolumeShape
{
    readonly RigidBodyShape inner = inner;
    readonly JVector translation = translation;
    readonly JMatrix rotation = rotation;

    public Volume Volume { get; } = volume;

    // Into the inner shape's own frame, so an offset solid gets the same exact test as a centred one.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = JVector.TransposedTransform(origin - translation, rotation);
        var d = JVector.TransposedTransform(direction, rotation);
        var hit = inner.LocalRayCast(in o, in d, out var innerNormal, out lambda);
        normal = JVector.Transform(innerNormal, rotation);
        return hit;
    }
}
