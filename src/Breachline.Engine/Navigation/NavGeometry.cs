using System.Numerics;
using Breachline.Engine.Data;

namespace Breachline.Engine.Navigation;

/// <summary>
/// Flat (X, Z) geometry the nav mesh works in: walkable polygons are judged and searched from
/// above, heights come from each polygon's plane.
/// </summary>
static class NavGeometry
{
    /// <summary>Horizontal slack for "on an edge" and "the same point", in metres.</summary>
    public const float Epsilon = 1e-3f;

    /// <summary>How far a vertex may stand off its polygon's plane, in metres.</summary>
    public const float PlanarTolerance = 0.01f;

    /// <summary>Positive when <paramref name="c"/> lies counter-clockwise of the ray a→b, seen in (X, Z).</summary>
    public static float Cross(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    public static float Cross2(float ax, float az, float bx, float bz) => ax * bz - az * bx;

    public static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Twice the signed (X, Z) area; positive for counter-clockwise winding.</summary>
    public static float SignedArea2(ReadOnlySpan<Vector3> v)
    {
        var sum = 0f;
        for (var i = 0; i < v.Length; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Length];
            sum += a.X * b.Z - b.X * a.Z;
        }
        return sum;
    }

    /// <summary>
    /// Why <paramref name="v"/> cannot be a walkable polygon, or null when it can. <paramref name="vertex"/>
    /// names the offending vertex when the problem belongs to one (else -1).
    /// </summary>
    public static string? Problem(ReadOnlySpan<Vector3> v, out int vertex)
    {
        vertex = -1;
        if (v.Length < 3) return $"a polygon needs at least 3 vertices, found {v.Length}";
        for (var i = 0; i < v.Length; i++)
            if (!Numbers.IsFinite(v[i])) { vertex = i; return "expected finite numbers"; }
        for (var i = 0; i < v.Length; i++)
            for (var j = i + 1; j < v.Length; j++)
                if (FlatDistanceSquared(v[i], v[j]) < Epsilon * Epsilon)
                {
                    vertex = j;
                    return $"vertices {i} and {j} are the same point seen from above";
                }
        var area = SignedArea2(v);
        if (MathF.Abs(area) < 1e-6f) return "the polygon has zero area";
        var sign = MathF.Sign(area);
        var turning = 0f;
        for (var i = 0; i < v.Length; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Length];
            var c = v[(i + 2) % v.Length];
            float e1x = b.X - a.X, e1z = b.Z - a.Z, e2x = c.X - b.X, e2z = c.Z - b.Z;
            var cross = Cross2(e1x, e1z, e2x, e2z) * sign;
            var scale = MathF.Sqrt((e1x * e1x + e1z * e1z) * (e2x * e2x + e2z * e2z));
            if (cross < -1e-4f * scale)
            {
                vertex = (i + 1) % v.Length;
                return $"the polygon is not convex (it turns the other way at vertex {vertex})";
            }
            turning += MathF.Atan2(cross, e1x * e2x + e1z * e2z);
        }
        // A star drawn in one stroke turns the same way at every vertex but winds round twice.
        if (MathF.Abs(turning - 2f * MathF.PI) > 0.01f) return "the polygon is not convex (its edges cross)";
        var normal = Normal(v);
        var d = Vector3.Dot(normal, v[0]);
        for (var i = 1; i < v.Length; i++)
            if (MathF.Abs(Vector3.Dot(normal, v[i]) - d) > PlanarTolerance)
            {
                vertex = i;
                return $"vertex {i} does not lie in the plane of the others";
            }
        return null;
    }

    /// <summary>The upward unit normal of a planar polygon (Newell's method, robust to near-collinear vertices).</summary>
    public static Vector3 Normal(ReadOnlySpan<Vector3> v)
    {
        var n = Vector3.Zero;
        for (var i = 0; i < v.Length; i++)
        {
            var a = v[i];
            var b = v[(i + 1) % v.Length];
            n.X += (a.Y - b.Y) * (a.Z + b.Z);
            n.Y += (a.Z - b.Z) * (a.X + b.X);
            n.Z += (a.X - b.X) * (a.Y + b.Y);
        }
        n = Vector3.Normalize(n);
        return n.Y < 0f ? -n : n;
    }

    /// <summary>The point of segment a–b nearest to <paramref name="p"/> seen from above, with its height along the segment.</summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        var len2 = dx * dx + dz * dz;
        var t = len2 <= 0f ? 0f : Math.Clamp(((p.X - a.X) * dx + (p.Z - a.Z) * dz) / len2, 0f, 1f);
        return Vector3.Lerp(a, b, t);
    }
}
