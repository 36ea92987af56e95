/*
 * Builds scenes whose templates expand past the limits on depth and on number of objects, and
 * checks that the loader names the spot where the limit was crossed. Nest writes the nested JSON,
 * Write turns a Shape into template files and a scene "Top", and the tests load that scene by
 * name. Two more tests hold the other side: a scene exactly at the depth limit loads, and a
 * template refused deep down still loads near the top.
 */
using System.Text;
using Breachline.Engine.Loading;

namespace Breachline.Engine.Tests.Loading;

/// <summary>Templates that expand without end, in depth or in number: refused with the place, before they are built, and never by the end of the stack.</summary>
public sealed class ExpansionLimitTests : EngineTest
{
    readonly TempContent content = new();

    protected override void Release() => content.Dispose();

    /// <summary>An object entry <paramref name="levels"/> deep (itself the first) around <paramref name="inner"/>.</summary>
    static string Nest(int levels, string inner)
    {
        var sb = new StringBuilder(inner);
        // Counts down so that L1 is wrapped on last and ends up outermost: Nest(2, x) gives L1
        // around L2 around x. The inner entry therefore sits at level levels + 1.
        for (var i = levels; i >= 1; i--) sb.Insert(0, $$"""{ "name": "L{{i}}", "children": [ """).Append(" ] }");
        return sb.ToString();
    }

    public enum Shape { OneDeepFile, ManyDeepFiles, LongChain, Wide, ManyPlainObjects }

    /// <summary>Writes the templates of <paramref name="shape"/> and the scene "Top" that uses them.</summary>
    void Write(Shape shape)
    {
        switch (shape)
        {
            case Shape.OneDeepFile:
                // Within the file's nesting limit, past the expansion's.
                content.Template("Deep", $$"""{ "object": {{Nest(Expansion.MaxDepth + 1, """{ "name": "Leaf" }""")}} }""");
                content.Scene("Top", """{ "objects": [ { "template": "Deep" } ] }""");
                break;
            case Shape.ManyDeepFiles:
                // Sixty files, each well within the limit alone.
                for (var i = 0; i < 60; i++)
                    content.Template($"D{i}", $$"""{ "object": {{Nest(20, i < 59 ? $$"""{ "template": "D{{i + 1}}" }""" : """{ "name": "End" }""")}} }""");
                // Each file adds 20 levels, so D0 to D2 fill levels 1 to 60 and D3 starts at 61.
                // Level 65 falls inside D3, which is the file the error must name.
                content.Scene("Top", """{ "objects": [ { "template": "D0" } ] }""");
                break;
            case Shape.LongChain:
                // One level a file: C0 is level 1 and C63 is level 64, so the child of C63 is the
                // first one too deep. The chain runs far past that, to show that the limit ends
                // the walk and not the stack.
                for (var i = 0; i < 2560; i++)
                    content.Template($"C{i}", i < 2559 ? $$"""{ "object": { "name": "C{{i}}", "children": [ { "template": "C{{i + 1}}" } ] } }""" : """{ "object": { "name": "End" } }""");
                content.Scene("Top", """{ "objects": [ { "template": "C0" } ] }""");
                break;
            case Shape.Wide:
                // A few hundred bytes that would be a million objects.
                for (var i = 0; i < 6; i++)
                {
                    // Counting up from the leaf, W5 is 1 object, W4 is 11, W3 is 111, W2 is 1111
                    // and W1 is 11111. In W0 the first W1 makes 11112 and the second would make
                    // 22223, past 20000, hence children[1].
                    var children = string.Join(", ", Enumerable.Repeat($$"""{ "template": "W{{i + 1}}" }""", 10));
                    content.Template($"W{i}", i < 5 ? $$"""{ "object": { "name": "W{{i}}", "children": [ {{children}} ] } }""" : """{ "object": { "name": "Leaf" } }""");
                }
                content.Scene("Top", """{ "objects": [ { "template": "W0" } ] }""");
                break;
            case Shape.ManyPlainObjects:
                // One object more than allowed; indexes start at 0, so the first one too many is
                // objects[20000].
                content.Scene("Top", "{ \"objects\": [" + string.Join(",", Enumerable.Repeat("{}", Expansion.MaxObjects + 1)) + "] }");
                break;
        }
    }

    [Theory]
    [InlineData(Shape.OneDeepFile, "Deep.template.json: object" + ".children[0]", "objects nest more than 64 levels deep here")]
    [InlineData(Shape.ManyDeepFiles, "D3.template.json: object", "objects nest more than 64 levels deep here")]
    [InlineData(Shape.LongChain, "C63.template.json: object.children[0]: ", "objects nest more than 64 levels deep here")]
    [InlineData(Shape.Wide, "W0.template.json: object.children[1].template: ", "template \"W1\" (11111 objects) takes the objects past 20000")]
    [InlineData(Shape.ManyPlainObjects, "Top.scene.json: objects[20000]: ", "this object takes the objects past 20000")]
    public void A_scene_that_expands_too_deep_or_too_wide_is_refused_with_the_place(Shape shape, string place, string problem)
    {
        Write(shape);

        var errors = Host.Load("Top");

        Assert.NotNull(errors);
        Assert.Contains(errors.Lines, e => e.StartsWith(place, StringComparison.Ordinal) && e.Contains(problem, StringComparison.Ordinal));
        // Nothing was loaded before, so an empty root list shows that no part of the refused scene
        // was left behind.
        Assert.Empty(Scene.Roots);
    }

    [Fact]
    public void A_scene_at_the_limits_loads()
    {
        // 63 levels around the leaf put the leaf on level 64, the last one allowed.
        content.Template("Deep", $$"""{ "object": {{Nest(Expansion.MaxDepth - 1, """{ "name": "Leaf" }""")}} }""");
        content.Scene("Top", """{ "objects": [ { "template": "Deep" } ] }""");

        Assert.Null(Host.Load("Top"));
        Assert.NotNull(Scene.FindPath(string.Join("/", Enumerable.Range(1, Expansion.MaxDepth - 1).Select(i => $"L{i}")) + "/Leaf"));
    }

    [Fact]
    public void A_template_too_deep_only_where_it_was_first_used_is_fine_nearer_the_top()
    {
        // The tower is 11 levels high. Under 59 levels in "Deep" it would span levels 60 to 70 and
        // is refused; at the root of "Shallow" it spans 1 to 11.
        content.Template("Tower", $$"""{ "object": {{Nest(10, """{ "name": "Top" }""")}} }""");
        content.Scene("Deep", $$"""{ "objects": [ {{Nest(Expansion.MaxDepth - 5, """{ "template": "Tower" }""")}} ] }""");
        content.Scene("Shallow", """{ "objects": [ { "template": "Tower" } ] }""");

        // This load must come first: if the template were remembered as bad because of where it
        // was used, the load of "Shallow" would fail.
        Assert.NotNull(Host.Load("Deep"));
        var errors = Host.Load("Shallow");

        Assert.Null(errors);
        Assert.NotNull(Scene.FindPath(string.Join("/", Enumerable.Range(1, 10).Select(i => $"L{i}")) + "/Top"));
    }
}
