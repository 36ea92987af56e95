using System.Numerics;
using Breachline.Engine.Data;

namespace Breachline.Engine.Navigation;

/// <summary>
/// The walkable surface of a level: convex polygons with world-space vertices, joined where their
/// edges meet. It answers where a point stands, the nearest walkable point and paths between two
/// points (A* over polygons, then string pulling to the corners). A mesh never changes once built;
/// a new scene brings a new one.
/// </summary>
public sealed class NavMesh
{
    /// <summary>How far above or below a polygon a point may be and still count as standing on it, in metres.</summary>
    public const float VerticalReach = 1f;

    /// <summary>How far off the mesh a path's start or destination may be and still be pulled onto it, in metres.</summary>
    public const float SnapDistance = 0.5f;

    readonly Vector3[][] polygons;
    readonly Vector4[] bounds;
    readonly Vector3[] normals;
    readonly float[] planes;
    readonly NavLink[][] links;
    PathSearch? search;

    /// <summary>A mesh with no walkable polygons: every path fails.</summary>
    public static NavMesh Empty { get; } = new(Array.Empty<Vector3[]>());

    NavMesh(Vector3[][] checkedPolygons)
    {
        polygons = checkedPolygons;
        bounds = new Vector4[polygons.Length];
        normals = new Vector3[polygons.Length];
        planes = new float[polygons.Length];
        for (var i = 0; i < polygons.Length; i++)
        {
            var p = polygons[i];
            if (NavGeometry.SignedArea2(p) < 0f) Array.Reverse(p);
            var b = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            foreach (var v in p) b = new Vector4(MathF.Min(b.X, v.X), MathF.Min(b.Y, v.Z), MathF.Max(b.Z, v.X), MathF.Max(b.W, v.Z));
            bounds[i] = b;
            normals[i] = NavGeometry.Normal(p);
            planes[i] = Vector3.Dot(normals[i], p[0]);
        }
        var found = NavAdjacency.Build(polygons, bounds);
        links = new NavLink[polygons.Length][];
        for (var i = 0; i < links.Length; i++) links[i] = found[i].ToArray();
    }

    /// <summary>
    /// Builds a mesh from polygons given as world-space vertex lists, in either winding. Throws
    /// <see cref="ArgumentException"/> naming the first polygon that is not convex or is degenerate.
    /// </summary>
    public static NavMesh Build(IReadOnlyList<Vector3[]> polygons)
    {
        var copies = new Vector3[polygons.Count][];
        for (var i = 0; i < polygons.Count; i++)
        {
            var problem = NavGeometry.Problem(polygons[i], out var vertex);
            if (problem != null)
                throw new ArgumentException(vertex < 0 ? $"polygon {i}: {problem}" : $"polygon {i}, vertex {vertex}: {problem}", nameof(polygons));
            copies[i] = (Vector3[])polygons[i].Clone();
        }
        return new NavMesh(copies);
    }

    /// <summary>Builds a mesh from designer rectangles.</summary>
    public static NavMesh Build(IReadOnlyList<NavRectangle> rectangles)
    {
        var list = new Vector3[rectangles.Count][];
        for (var i = 0; i < list.Length; i++) list[i] = rectangles[i].ToPolygon();
        return Build(list);
    }

    public int PolygonCount => polygons.Length;

    /// <summary>How many ways lead out of <paramref name="polygon"/>.</summary>
    public int LinkCount(int polygon) => links[polygon].Length;

    /// <summary>The polygon the <paramref name="index"/>th way out of <paramref name="polygon"/> leads to.</summary>
    public int Neighbour(int polygon, int index) => links[polygon][index].Neighbour;

    internal ReadOnlySpan<NavLink> Links(int polygon) => links[polygon];

    /// <summary>The walkable height of <paramref name="polygon"/>'s plane at (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public float HeightAt(int polygon, float x, float z)
    {
        var n = normals[polygon];
        return (planes[polygon] - n.X * x - n.Z * z) / n.Y;
    }

    /// <summary>The polygon <paramref name="position"/> stands on (within <see cref="VerticalReach"/>), the nearest in height when several overlap; -1 when none.</summary>
    public int FindPolygon(Vector3 position)
    {
        if (!Numbers.IsFinite(position)) return -1;
        var best = -1;
        var bestGap = VerticalReach;
        for (var i = 0; i < polygons.Length; i++)
        {
            if (!Contains(i, position.X, position.Z)) continue;
            var gap = MathF.Abs(HeightAt(i, position.X, position.Z) - position.Y);
            if (gap <= bestGap) { best = i; bestGap = gap; }
        }
        return best;
    }

    /// <summary>Whether <paramref name="polygon"/> covers (<paramref name="x"/>, <paramref name="z"/>) seen from above, edges included.</summary>
    public bool Contains(int polygon, float x, float z)
    {
        var b = bounds[polygon];
        const float e = NavGeometry.Epsilon;
        if (x < b.X - e || x > b.Z + e || z < b.Y - e || z > b.W + e) return false;
        var p = polygons[polygon];
        var point = new Vector3(x, 0, z);
        for (var i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var c = p[(i + 1) % p.Length];
            var edge = MathF.Sqrt(NavGeometry.FlatDistanceSquared(a, c));
            if (NavGeometry.Cross(a, c, point) < -e * edge) return false;
        }
        return true;
    }

    /// <summary>Whether <paramref name="position"/> stands on a walkable polygon.</summary>
    public bool IsOnMesh(Vector3 position) => FindPolygon(position) >= 0;

    /// <summary>
    /// The walkable point nearest to <paramref name="position"/> (in 3D) and its polygon; false
    /// when the mesh is empty or nothing lies within <paramref name="maxDistance"/>.
    /// </summary>
    public bool NearestPoint(Vector3 position, out Vector3 point, out int polygon, float maxDistance = float.PositiveInfinity)
    {
        point = position;
        polygon = -1;
        if (!Numbers.IsFinite(position)) return false;
        var best = maxDistance * maxDistance;
        if (float.IsNaN(best)) return false;
        for (var i = 0; i < polygons.Length; i++)
        {
            var b = bounds[i];
            var ox = MathF.Max(0f, MathF.Max(b.X - position.X, position.X - b.Z));
            var oz = MathF.Max(0f, MathF.Max(b.Y - position.Z, position.Z - b.W));
            if (ox * ox + oz * oz > best) continue;
            Vector3 candidate;
            if (Contains(i, position.X, position.Z))
            {
                candidate = new Vector3(position.X, HeightAt(i, position.X, position.Z), position.Z);
            }
            else
            {
                var p = polygons[i];
                candidate = p[0];
                var edgeBest = float.MaxValue;
                for (var k = 0; k < p.Length; k++)
                {
                    var c = NavGeometry.ClosestOnSegment(p[k], p[(k + 1) % p.Length], position);
                    var d = Vector3.DistanceSquared(c, position);
                    if (d < edgeBest) { edgeBest = d; candidate = c; }
                }
            }
            var dist = Vector3.DistanceSquared(candidate, position);
            if (dist <= best) { best = dist; point = candidate; polygon = i; }
        }
        return polygon >= 0;
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/> and writes its corners,
    /// start and destination included, into <paramref name="corners"/> (cleared first). Ends a
    /// little off the mesh (within <see cref="SnapDistance"/>) are pulled onto it. A body of
    /// <paramref name="radius"/> gets a path that bends round wall corners that far from them (0:
    /// bends exactly at the corners). Allocates nothing once the lists have grown to the path's length.
    /// </summary>
    public PathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners, float radius = 0f)
    {
        corners.Clear();
        if (polygons.Length == 0) return PathStatus.NoMesh;
        if (!Resolve(ref from, out var start)) return PathStatus.StartOffMesh;
        if (!Resolve(ref to, out var goal)) return PathStatus.DestinationOffMesh;
        search ??= new PathSearch(this);
        return search.Run(start, from, goal, to, float.IsFinite(radius) ? radius : 0f, corners) ? PathStatus.Found : PathStatus.Unreachable;
    }

    /// <summary>Puts a path end onto the mesh: at its height on the polygon it stands on, else at the nearest point close enough.</summary>
    bool Resolve(ref Vector3 point, out int polygon)
    {
        polygon = FindPolygon(point);
        if (polygon >= 0)
        {
            point.Y = HeightAt(polygon, point.X, point.Z);
            return true;
        }
        if (!NearestPoint(point, out var near, out polygon, SnapDistance)) return false;
        point = near;
        return true;
    }
}
