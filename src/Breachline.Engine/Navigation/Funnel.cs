using System.Numerics;

namespace Breachline.Engine.Navigation;

/// <summary>
/// String pulling: given the edges a path crosses (left and right ends as seen walking along it,
/// the first and last being the start and destination), keeps a funnel from the last corner and
/// narrows it edge by edge; where one side crosses over the other, that side's end is a corner.
/// </summary>
static class Funnel
{
    const float SamePoint = 1e-6f;

    public static void Pull(ReadOnlySpan<Vector3> lefts, ReadOnlySpan<Vector3> rights, List<Vector3> corners)
    {
        var apex = lefts[0];
        var left = lefts[0];
        var right = rights[0];
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners.Add(apex);
        for (var i = 1; i < lefts.Length; i++)
        {
            var l = lefts[i];
            var r = rights[i];

            // The right side moves inward when the new right end is counter-clockwise of it.
            if (NavGeometry.Cross(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || NavGeometry.Cross(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    Add(corners, apex);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (NavGeometry.Cross(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || NavGeometry.Cross(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    Add(corners, apex);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        Add(corners, lefts[^1]);
    }

    static bool Same(Vector3 a, Vector3 b) => NavGeometry.FlatDistanceSquared(a, b) < SamePoint;

    static void Add(List<Vector3> corners, Vector3 point)
    {
        var n = corners.Count;
        if (n > 0 && Vector3.DistanceSquared(corners[^1], point) < SamePoint) return;
        // Where the path runs along an edge, a crossing on that line shows up as a corner that bends nothing.
        if (n > 1 && InLine(corners[n - 2], corners[n - 1], point)) corners[n - 1] = point;
        else corners.Add(point);
    }

    static bool InLine(Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var bc = c - b;
        var ac = c - a;
        return Vector3.Dot(ab, bc) > 0f && Vector3.Cross(ab, ac).LengthSquared() <= 1e-8f * ac.LengthSquared();
    }
}
