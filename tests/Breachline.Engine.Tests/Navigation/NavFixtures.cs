using System.Numerics;
using Breachline.Engine.Navigation;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Navigation;

/// <summary>Corridor layouts as "navMesh" sections, and a base that loads them with an optional agent.</summary>
public abstract class NavTest : EngineTest
{
    /// <summary>An L: a 10×2 strip along X, then a 2×8 leg up Z at its far end; the inner corner is (8, 2).</summary>
    public const string LRectangles = """
        {"rectangles": [
          {"centre": [5, 0, 1], "size": [10, 2]},
          {"centre": [9, 6], "size": [2, 8]}
        ]}
        """;

    public const string LPolygons = """
        {"polygons": [
          [[0,0,0], [10,0,0], [10,0,2], [0,0,2]],
          [[8,0,2], [8,0,10], [10,0,10], [10,0,2]]
        ]}
        """;

    /// <summary>A U: a 10×2 base with legs up Z at both ends; inner corners (2, 2) and (8, 2).</summary>
    public const string URectangles = """
        {"rectangles": [
          {"centre": [5, 0, 1], "size": [10, 2]},
          {"centre": [1, 0, 6], "size": [2, 8]},
          {"centre": [9, 0, 6], "size": [2, 8]}
        ]}
        """;

    /// <summary>The same U, its base cut in two, one leg wound clockwise.</summary>
    public const string UPolygons = """
        {"polygons": [
          [[0,0,0], [4,0,0], [4,0,2], [0,0,2]],
          [[4,0,0], [10,0,0], [10,0,2], [4,0,2]],
          [[0,0,2], [0,0,10], [2,0,10], [2,0,2]],
          [[8,0,2], [10,0,2], [10,0,10], [8,0,10]]
        ]}
        """;

    /// <summary>A square ring round a 6×6 block: two ways between any two points, one shorter.</summary>
    public const string Ring = """
        {"rectangles": [
          {"centre": [5, 0, 1], "size": [10, 2]},
          {"centre": [5, 0, 9], "size": [10, 2]},
          {"centre": [1, 0, 5], "size": [2, 6]},
          {"centre": [9, 0, 5], "size": [2, 6]}
        ]}
        """;

    /// <summary>Two floors with a gap between them.</summary>
    public const string Islands = """
        {"rectangles": [
          {"centre": [0, 0, 0], "size": [4, 4]},
          {"centre": [10, 0, 0], "size": [4, 4]}
        ]}
        """;

    /// <summary>A flat 4×4 floor, then a ramp rising 2 m over the next 4 m of Z.</summary>
    public const string Ramp = """
        {"polygons": [
          [[0,0,0], [4,0,0], [4,0,4], [0,0,4]],
          [[0,0,4], [4,0,4], [4,2,8], [0,2,8]]
        ]}
        """;

    /// <summary>Loads a scene holding <paramref name="navMesh"/> and, when given, an agent object "Walker" at <paramref name="at"/>.</summary>
    protected PathAgent? LoadMesh(string navMesh, Vector3? at = null, string agentFields = "{}")
    {
        var objects = at is { } p
            ? FormattableString.Invariant($$"""[{"id": "walker", "name": "Walker", "position": [{{p.X}}, {{p.Y}}, {{p.Z}}], "components": [{"type": "PathAgent", "fields": {{agentFields}}}]}]""")
            : "[]";
        Load($$"""{"navMesh": {{navMesh}}, "objects": {{objects}}}""");
        return at is null ? null : Scene.FindPath("Walker")!.Find<PathAgent>();
    }

    protected static void AssertPoints(IReadOnlyList<Vector3> expected, IReadOnlyList<Vector3> actual, float tolerance = 1e-3f)
    {
        var shown = string.Join(" ", actual);
        Assert.True(expected.Count == actual.Count, $"expected {expected.Count} corners, got {shown}");
        for (var i = 0; i < expected.Count; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) <= tolerance, $"corner {i}: expected {expected[i]}, got {shown}");
    }
}
