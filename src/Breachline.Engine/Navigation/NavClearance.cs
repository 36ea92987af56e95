using System.Numerics;

namespace Breachline.Engine.Navigation;

/// <summary>
/// Keeps a path a body's radius away from the wall corners it bends round. String pulling leaves
/// each bend exactly on a corner, where a character would walk half into the wall; here each bend
/// becomes a short arc of the radius about its corner, entered and left along tangents, with the
/// arc's points set just outside the circle so no segment cuts into it. Where the gap beside a
/// corner is narrower than the body, the path keeps to the middle of that gap instead.
/// </summary>
static class NavClearance
{
    const float MaxArcStep = MathF.PI / 4f;
    const float Tiny = 1e-5f;

    /// <summary>
    /// Writes <paramref name="pulled"/> (the funnel's corners, start and destination included) into
    /// <paramref name="corners"/> with every bend kept <paramref name="radius"/> from its corner;
    /// <paramref name="lefts"/> and <paramref name="rights"/> are the crossed edges the funnel used.
    /// </summary>
    public static void Apply(List<Vector3> pulled, ReadOnlySpan<Vector3> lefts, ReadOnlySpan<Vector3> rights, float radius, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(pulled[0]);
        for (var i = 1; i < pulled.Count - 1; i++)
        {
            var corner = pulled[i];
            var from = corners[^1];
            var to = pulled[i + 1];
            var turn = NavGeometry.Cross(from, corner, to);
            var clearance = MathF.Min(radius, HalfGap(corner, lefts, rights));
            if (MathF.Abs(turn) < Tiny || clearance < Tiny)
            {
                corners.Add(corner);
                continue;
            }
            var side = MathF.Sign(turn);
            // Directions from the corner, in (X, Z): where the path touches the circle coming in and going out.
            var enter = Tangent(corner, from, clearance, side, Outward(from, corner, side));
            var leave = Tangent(corner, to, clearance, -side, Outward(corner, to, side));
            var a1 = MathF.Atan2(enter.Y, enter.X);
            var a2 = MathF.Atan2(leave.Y, leave.X);
            var sweep = side > 0 ? a2 - a1 : a1 - a2;
            if (sweep < 0f) sweep += 2f * MathF.PI;
            // A bend turns the path by less than half a circle; anything else means the ends sit on the circle itself.
            if (sweep > MathF.PI) sweep = 0f;
            corners.Add(At(corner, enter, clearance));
            if (sweep < Tiny) continue;
            var steps = (int)MathF.Ceiling(sweep / MaxArcStep);
            var step = sweep / steps;
            var reach = clearance / MathF.Cos(step / 2f);
            for (var k = 0; k < steps; k++)
            {
                var angle = a1 + side * (k + 0.5f) * step;
                corners.Add(At(corner, new Vector2(MathF.Cos(angle), MathF.Sin(angle)), reach));
            }
            corners.Add(At(corner, leave, clearance));
        }
        corners.Add(pulled[^1]);
    }

    /// <summary>
    /// The unit direction from <paramref name="centre"/> to where a line from <paramref name="point"/>
    /// touches the circle of <paramref name="radius"/> on the far side from the bend; the wall's
    /// normal <paramref name="fallback"/> when the point is inside the circle.
    /// </summary>
    static Vector2 Tangent(Vector3 centre, Vector3 point, float radius, float side, Vector2 fallback)
    {
        var away = new Vector2(point.X - centre.X, point.Z - centre.Z);
        var distance = away.Length();
        if (distance <= radius * 1.0001f) return fallback;
        away /= distance;
        var cos = radius / distance;
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        return away * cos + Perp(away) * (side * sin);
    }

    /// <summary>The unit normal of the segment a→b on the outside of a bend turning toward <paramref name="side"/>.</summary>
    static Vector2 Outward(Vector3 a, Vector3 b, float side)
    {
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        var length = d.Length();
        return length < Tiny ? Vector2.Zero : -side * Perp(d / length);
    }

    /// <summary>Counter-clockwise quarter turn in (X, Z).</summary>
    static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    static Vector3 At(Vector3 centre, Vector2 direction, float distance) =>
        new(centre.X + direction.X * distance, centre.Y, centre.Z + direction.Y * distance);

    /// <summary>Half the narrowest crossed edge that ends at <paramref name="corner"/>: the room beside it.</summary>
    static float HalfGap(Vector3 corner, ReadOnlySpan<Vector3> lefts, ReadOnlySpan<Vector3> rights)
    {
        var gap = float.PositiveInfinity;
        for (var i = 1; i < lefts.Length - 1; i++)
        {
            var l = lefts[i];
            var r = rights[i];
            if (NavGeometry.FlatDistanceSquared(l, corner) < Tiny || NavGeometry.FlatDistanceSquared(r, corner) < Tiny)
                gap = MathF.Min(gap, MathF.Sqrt(NavGeometry.FlatDistanceSquared(l, r)));
        }
        return gap / 2f;
    }
}
