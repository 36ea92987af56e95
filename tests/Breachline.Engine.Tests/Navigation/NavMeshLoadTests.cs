/*
 * Checks that bad navigation data is refused with an error naming the file and the exact place,
 * and that a mesh lives and dies with its scene. The load tests pass scene text to the host and
 * read the returned error lines, while one test calls NavMesh.Build directly and expects an
 * exception. A refused load leaves the running scene and its mesh in place; a successful one
 * replaces the mesh, or clears it when the scene has none.
 */
using System.Numerics;
using Breachline.Engine.Navigation;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Navigation;

public class NavMeshLoadTests : NavTest
{
    /// <summary>
    /// A valid unit square, put in place of the word SQUARE in the case data. Three of them ahead
    /// of a bad polygon prove that the error names index 3 and not simply the first.
    /// </summary>
    const string Square = "[[0,0,0], [1,0,0], [1,0,1], [0,0,1]]";

    /// <summary>
    /// Some cases need a second look. The five-pointed star turns the same way at each vertex, so a
    /// test of turns alone would accept it; its crossing edges give it away. The upright wall has
    /// distinct vertices, but 0 and 3 share x and z. The value 1e40 is valid JSON yet too large for
    /// a float.
    /// </summary>
    [Theory]
    [InlineData("""{"polygons": [[[0,0,0], [1,0,0]]]}""", "navMesh.polygons[0]: a polygon needs at least 3 vertices, found 2")]
    [InlineData("""{"polygons": [[[0,0,0], [1,0,0], [2,0,0]]]}""", "navMesh.polygons[0]: the polygon has zero area")]
    [InlineData("""{"polygons": [[[0,0,0], [1,0,0], [1,0,0], [0,0,1]]]}""", "navMesh.polygons[0]: vertices 1 and 2 are the same point")]
    [InlineData("""{"polygons": [[[0,0,0], [1,0,0], [1,1,0], [0,1,0]]]}""", "navMesh.polygons[0]: vertices 0 and 3 are the same point seen from above")]
    [InlineData("""{"polygons": [SQUARE, SQUARE, SQUARE, [[0,0,0], [4,0,0], [4,0,4], [2,0,1], [0,0,4]]]}""", "navMesh.polygons[3]: the polygon is not convex (it turns the other way at vertex 3)")]
    [InlineData("""{"polygons": [[[0,0,4], [2.4,0,-3.2], [-3.8,0,1.2], [3.8,0,1.2], [-2.4,0,-3.2]]]}""", "navMesh.polygons[0]: the polygon is not convex (its edges cross)")]
    [InlineData("""{"polygons": [[[0,0,0], [1,0,0], [1,1,1], [0,0,1]]]}""", "navMesh.polygons[0]: vertex 1 does not lie in the plane of the others")]
    [InlineData("""{"polygons": [[[0,0,0], [1,0], [0,0,1]]]}""", "navMesh.polygons[0][1]: expected a vertex [x, y, z] of finite numbers")]
    [InlineData("""{"polygons": [[[0,0,0], [1,0,0], [0,0,1e40]]]}""", "navMesh.polygons[0][2]: expected a vertex [x, y, z] of finite numbers")]
    [InlineData("""{"polygons": {"a": 1}}""", "navMesh.polygons: expected an array of polygons")]
    [InlineData("""{"rectangles": [{"centre": [0,0,0], "size": [2, -1]}]}""", "navMesh.rectangles[0].size: width and depth must be greater than 0")]
    [InlineData("""{"rectangles": [{"size": [2, 1]}]}""", "navMesh.rectangles[0].centre: missing")]
    [InlineData("""{"rectangles": [{"centre": [0,0,0], "size": [2, 1], "height": 3}]}""", "navMesh.rectangles[0].height: unknown key \"height\"")]
    [InlineData("""{"rectangles": [{"centre": [0,0,0], "size": [2, 1], "yaw": "north"}]}""", "navMesh.rectangles[0].yaw: expected a finite number of degrees")]
    [InlineData("""{"triangles": []}""", "navMesh.triangles: unknown key \"triangles\"")]
    [InlineData("""[1, 2]""", "navMesh: expected an object")]
    public void Bad_mesh_data_is_a_load_error_naming_file_and_path(string navMesh, string expected)
    {
        var errors = Host.LoadText("Level", $$"""{"navMesh": {{navMesh.Replace("SQUARE", Square)}}, "objects": []}""");
        Assert.NotNull(errors);
        // Compares the start of a line only, so further detail after the message, or further
        // errors, do not break the case.
        Assert.Contains(errors!.Lines, l => l.StartsWith("Level.scene.json: " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_bad_polygon_is_reported_and_play_goes_on()
    {
        Load("""{"navMesh": {"rectangles": [{"centre": [0,0,0], "size": [4, 4]}]}, "objects": []}""");
        var errors = Host.LoadText("Broken", """{"navMesh": {"polygons": [[[0,0,0]], [[0,0,0], [1,0,0], [2,0,0]]], "rectangles": [{"centre": [0,0], "size": [0, 1]}]}, "objects": []}""");
        // One error each for the polygon with a single vertex, the polygon with zero area and the
        // rectangle of width 0. The rectangle's centre of two numbers is a legal short form and
        // adds none.
        Assert.Equal(3, errors!.Count);
        Host.Step(3);
        Assert.True(Scene.Navigation.IsOnMesh(new Vector3(1, 0, 1)), "the running scene keeps its mesh");
    }

    [Fact]
    public void A_scene_swap_replaces_the_mesh()
    {
        LoadMesh(Islands);
        // The second island covers x 8 to 12 and z -2 to 2, so this point is on it. The L begins
        // at z = 0 and ends at x = 10, so the same point must be off the mesh after the swap.
        Assert.True(Scene.Navigation.IsOnMesh(new Vector3(11, 0, -1)));
        LoadMesh(LRectangles);
        Assert.False(Scene.Navigation.IsOnMesh(new Vector3(11, 0, -1)));
        Assert.True(Scene.Navigation.IsOnMesh(new Vector3(9, 0, 9)));
        Load("""{"objects": []}""");
        Assert.False(Scene.Navigation.IsOnMesh(new Vector3(9, 0, 9)));
    }

    [Fact]
    public void Meshes_built_in_code_refuse_bad_polygons_by_index()
    {
        var ok = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1) };
        var flat = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0) };
        // The good polygon comes first so that the index in the message has to be 1. Built in
        // code, the message starts with the bare index and has no file or section path.
        var ex = Assert.Throws<ArgumentException>(() => NavMesh.Build(new[] { ok, flat }));
        Assert.StartsWith("polygon 1: the polygon has zero area", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Speed", "-1")]
    [InlineData("TurnSpeed", "-90")]
    [InlineData("StopDistance", "-0.5")]
    public void Negative_agent_settings_are_load_errors(string field, string value)
    {
        // Three dollar signs make triple braces the holes, so the doubled braces that close the
        // JSON stay plain text.
        var errors = Host.LoadText("Level", $$$"""{"objects": [{"id": "a", "components": [{"type": "PathAgent", "fields": {"{{{field}}}": {{{value}}}}}]}]}""");
        Assert.Contains(errors!.Lines, l => l.StartsWith($"Level.scene.json: objects[0].components[0].fields.{field}: ", StringComparison.Ordinal));
    }
}
