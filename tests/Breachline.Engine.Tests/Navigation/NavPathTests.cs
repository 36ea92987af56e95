/*
 * Checks path planning and point queries on the corridor layouts that NavTest supplies. Each test
 * loads a mesh as a scene, then asks Scene.Navigation for corners, a status or a nearest point and
 * compares them with values worked out by hand from the layout. The caller owns the corner list
 * and passes it in, which lets one list serve many plans and lets the last test demand that
 * replanning allocates nothing.
 */
using System.Numerics;
using Breachline.Engine.Navigation;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Navigation;

public class NavPathTests : NavTest
{
    /// <summary>
    /// Takes x, then z, and the height last, so floor points read as on a plan: V(2, 7, 1.4f) is x
    /// 2, y 1.4, z 7.
    /// </summary>
    static Vector3 V(float x, float z, float y = 0) => new(x, y, z);

    /// <summary>
    /// The expected corners include both ends, with a point between them only where the path bends.
    /// The seam of the cut base at x = 4 therefore adds none. On the ramp the goal's height of 1.4
    /// is pulled to the surface: 2 m of rise over 4 m gives 1.5 at z = 7.
    /// </summary>
    public static TheoryData<string, string, Vector3, Vector3, Vector3[]> Corridors => new()
    {
        { "L from rectangles", LRectangles, V(1, 1), V(9, 9), new[] { V(1, 1), V(8, 2), V(9, 9) } },
        { "L from polygons", LPolygons, V(1, 1), V(9, 9), new[] { V(1, 1), V(8, 2), V(9, 9) } },
        { "L walked backwards", LPolygons, V(9, 9), V(1, 1), new[] { V(9, 9), V(8, 2), V(1, 1) } },
        { "U from rectangles", URectangles, V(1, 9), V(9, 9), new[] { V(1, 9), V(2, 2), V(8, 2), V(9, 9) } },
        { "U from mixed-winding polygons", UPolygons, V(1, 9), V(9, 9), new[] { V(1, 9), V(2, 2), V(8, 2), V(9, 9) } },
        { "U walked backwards", URectangles, V(9, 9), V(1, 9), new[] { V(9, 9), V(8, 2), V(2, 2), V(1, 9) } },
        { "straight along a cut base", UPolygons, V(0.5f, 1), V(9.5f, 1), new[] { V(0.5f, 1), V(9.5f, 1) } },
        { "ring takes the short way", Ring, V(1, 5), V(5, 9), new[] { V(1, 5), V(2, 8), V(5, 9) } },
        { "ramp keeps the heights", Ramp, V(2, 1), V(2, 7, 1.4f), new[] { V(2, 1), V(2, 7, 1.5f) } },
    };

    [Theory]
    [MemberData(nameof(Corridors))]
    public void Paths_bend_exactly_at_the_inner_corners(string layout, string navMesh, Vector3 from, Vector3 to, Vector3[] expected)
    {
        LoadMesh(navMesh);
        var corners = new List<Vector3>();
        Assert.True(Scene.Navigation.FindPath(from, to, corners), layout);
        AssertPoints(expected, corners);
    }

    /// <summary>
    /// The floors cover x -2 to 2 and 8 to 12, both with z -2 to 2. A start at z = 2.3 lies 0.3
    /// outside and is still accepted, while one 5 m above the floor is not.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 10f, 0f, 0f, PathStatus.Unreachable)]
    [InlineData(1f, 0f, 0f, 30f, 0f, 0f, PathStatus.DestinationOffMesh)]
    [InlineData(-30f, 0f, 0f, 1f, 0f, 0f, PathStatus.StartOffMesh)]
    [InlineData(0f, 5f, 0f, 1f, 0f, 0f, PathStatus.StartOffMesh)]
    [InlineData(0f, 0f, 2.3f, 1f, 0f, 0f, PathStatus.Found)]
    public void Failed_plans_say_why_and_leave_no_corners(float fx, float fy, float fz, float tx, float ty, float tz, PathStatus expected)
    {
        LoadMesh(Islands);
        // The list starts with a stray point, so a failed plan has to empty it and not merely
        // leave it alone.
        var corners = new List<Vector3> { Vector3.One };
        Assert.Equal(expected, Scene.Navigation.Plan(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), corners));
        Assert.Equal(expected == PathStatus.Found, corners.Count > 0);
    }

    [Fact]
    public void A_scene_without_a_mesh_has_no_paths()
    {
        Load("""{"objects": []}""");
        Assert.Equal(PathStatus.NoMesh, Scene.Navigation.Plan(Vector3.Zero, Vector3.One, new List<Vector3>()));
        Assert.False(Scene.Navigation.NearestPoint(Vector3.Zero, out _));
    }

    /// <summary>
    /// From (5, 6) the leg at x = 8 is 3 m away and the base at z = 2 is 4 m away, so the leg wins.
    /// A yaw of 90 lays the 10 m side along Z, which leaves the rectangle reaching just 1 m either
    /// way in X.
    /// </summary>
    public static TheoryData<string, string, Vector3, bool, Vector3> Points => new()
    {
        { "inside the L", LRectangles, V(9, 5), true, V(9, 5) },
        { "in the L's missing square", LRectangles, V(5, 6), false, V(8, 6) },
        { "on a shared edge", LRectangles, V(9, 2), true, V(9, 2) },
        { "too high above the floor", LRectangles, V(1, 1, 3), false, V(1, 1) },
        { "half way up the ramp", Ramp, V(2, 6, 1), true, V(2, 6, 1) },
        { "beside the ramp", Ramp, V(6, 6, 1), false, V(4, 6, 1) },
        { "along a turned rectangle", """{"rectangles": [{"centre": [0, 0, 0], "size": [10, 2], "yaw": 90}]}""", V(0, 4), true, V(0, 4) },
        { "across a turned rectangle", """{"rectangles": [{"centre": [0, 0, 0], "size": [10, 2], "yaw": 90}]}""", V(4, 0), false, V(1, 0) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Points_are_on_the_mesh_or_pulled_to_its_nearest_point(string where, string navMesh, Vector3 point, bool onMesh, Vector3 nearest)
    {
        LoadMesh(navMesh);
        Assert.True(onMesh == Scene.Navigation.IsOnMesh(point), where);
        Assert.True(Scene.Navigation.NearestPoint(point, out var found), where);
        AssertPoints(new[] { nearest }, new[] { found });
    }

    [Fact]
    public void Planning_again_and_again_allocates_nothing()
    {
        LoadMesh(URectangles);
        // Room for 16 corners is more than the four this U needs, so the list does not grow while
        // being measured.
        var corners = new List<Vector3>(16);
        var nav = Scene.Navigation;
        // One plan runs before the measurement, so anything allocated on first use is not counted.
        nav.FindPath(V(1, 9), V(9, 9), corners);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The start moves over z 9 to 5 and the goal over z 9 to 7, so the plans differ from one
        // call to the next and a remembered answer would not be enough.
        for (var i = 0; i < 200; i++) nav.FindPath(V(1, 9 - i % 5), V(9, 9 - i % 3), corners);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
