using System.Numerics;

namespace Breachline.Engine.Navigation;

/// <summary>
/// Finds which walkable polygons touch: two polygons are neighbours where an edge of one lies
/// along an edge of the other, fully or in part, so a long corridor side can open onto several
/// rooms. All polygons are wound counter-clockwise, so touching edges run in opposite directions.
/// </summary>
static class NavAdjacency
{
    /// <summary>How far apart the two sides of a shared edge may be in height, in metres.</summary>
    const float HeightTolerance = 0.05f;

    public static List<NavLink>[] Build(Vector3[][] polygons, Vector4[] bounds)
    {
        var links = new List<NavLink>[polygons.Length];
        for (var i = 0; i < links.Length; i++) links[i] = new List<NavLink>();
        for (var i = 0; i < polygons.Length; i++)
            for (var j = i + 1; j < polygons.Length; j++)
            {
                if (!Touch(bounds[i], bounds[j])) continue;
                var p = polygons[i];
                var q = polygons[j];
                for (var a = 0; a < p.Length; a++)
                    for (var b = 0; b < q.Length; b++)
                        if (Shared(p[a], p[(a + 1) % p.Length], q[b], q[(b + 1) % q.Length], out var from, out var to))
                        {
                            // Walking out of i across its edge, the edge's far end is on the left.
                            links[i].Add(new NavLink(j, to, from));
                            links[j].Add(new NavLink(i, from, to));
                        }
            }
        return links;
    }

    static bool Touch(Vector4 a, Vector4 b) =>
        a.X <= b.Z + NavGeometry.Epsilon && b.X <= a.Z + NavGeometry.Epsilon &&
        a.Y <= b.W + NavGeometry.Epsilon && b.Y <= a.W + NavGeometry.Epsilon;

    /// <summary>
    /// Whether edge a1→b1 and edge a2→b2 overlap along one line; <paramref name="from"/> and
    /// <paramref name="to"/> are the overlap's ends on the first edge, in its direction.
    /// </summary>
    static bool Shared(Vector3 a1, Vector3 b1, Vector3 a2, Vector3 b2, out Vector3 from, out Vector3 to)
    {
        from = to = default;
        float dx = b1.X - a1.X, dz = b1.Z - a1.Z;
        var len = MathF.Sqrt(dx * dx + dz * dz);
        float ux = dx / len, uz = dz / len;
        if (MathF.Abs(NavGeometry.Cross2(ux, uz, a2.X - a1.X, a2.Z - a1.Z)) > NavGeometry.Epsilon) return false;
        if (MathF.Abs(NavGeometry.Cross2(ux, uz, b2.X - a1.X, b2.Z - a1.Z)) > NavGeometry.Epsilon) return false;
        var ta = ux * (a2.X - a1.X) + uz * (a2.Z - a1.Z);
        var tb = ux * (b2.X - a1.X) + uz * (b2.Z - a1.Z);
        if (tb >= ta) return false;
        var t0 = MathF.Max(0f, tb);
        var t1 = MathF.Min(len, ta);
        if (t1 - t0 <= NavGeometry.Epsilon) return false;
        from = Vector3.Lerp(a1, b1, t0 / len);
        to = Vector3.Lerp(a1, b1, t1 / len);
        // The other edge at the same two places must be at the same height, or it is a ledge.
        var otherFrom = Vector3.Lerp(a2, b2, (ta - t0) / (ta - tb));
        var otherTo = Vector3.Lerp(a2, b2, (ta - t1) / (ta - tb));
        return MathF.Abs(otherFrom.Y - from.Y) <= HeightTolerance && MathF.Abs(otherTo.Y - to.Y) <= HeightTolerance;
    }
}
