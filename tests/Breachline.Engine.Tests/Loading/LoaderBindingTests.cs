/*
 * Checks how values in scene JSON end up in live objects: references, nested records, self-checks,
 * object names and event calls. RouteStep, RouteWait and Checked are sample types for the loader
 * to fill, and Checked also refuses a negative Limit through Validate. Tests of good files load
 * the text and inspect the objects; tests of bad files save a named scene, call Host.Load and
 * compare the one error line.
 */
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Loading;

/// <summary>A step of a route, as a designer writes it inside a component's fields.</summary>
[SceneRecord]
public sealed class RouteStep
{
    public string Label = "";
    /// <summary>
    /// Stays null when the file leaves it out, which tells a step without a wait from one with a
    /// wait of 0 seconds.
    /// </summary>
    public RouteWait? Wait;
    public List<RouteWait> Extra = new();
}

/// <summary>A record inside a record.</summary>
[SceneRecord]
public sealed class RouteWait
{
    public float Seconds;
    public bool Crouched;
}

/// <summary>Holds records and checks itself: a Limit below 0 is refused, and so is the default -1.</summary>
public sealed class Checked : Component, IValidated
{
    /// <summary>
    /// The default breaks the rule on purpose: a Checked that is given no Limit fails, which shows
    /// whether Validate ran at all.
    /// </summary>
    public float Limit = -1f;
    public RouteStep[] Steps = Array.Empty<RouteStep>();

    public void Validate(FieldErrors errors)
    {
        // Only the field name is given here; the loader puts the file and the path in front, as in
        // "objects[0].components[0].fields.Limit".
        if (Limit < 0f) errors.Add(nameof(Limit), "expected 0 or more");
    }
}

/// <summary>How a scene file's values reach objects: references into template copies, nested records, checks, names and bound calls.</summary>
public sealed class LoaderBindingTests : EngineTest
{
    readonly TempContent content = new();

    protected override void Release() => content.Dispose();

    /// <summary>
    /// Has a grandchild and a second child, so a reference must both go down levels and pick the
    /// right sibling.
    /// </summary>
    const string Crate = """
        { "object": { "name": "Crate", "children": [
            { "name": "Lid", "children": [ { "name": "Handle" } ] },
            { "name": "Base" } ] } }
        """;

    /// <summary>
    /// The first part of a reference is the id from the scene file, and the parts after it are
    /// child names. "c/Lid/Handle" starts at the copy with id "c", although that object is called
    /// "Crate".
    /// </summary>
    [Theory]
    [InlineData("c", "Crate")]
    [InlineData("c/Lid", "Crate/Lid")]
    [InlineData("c/Lid/Handle", "Crate/Lid/Handle")]
    [InlineData("c/Base", "Crate/Base")]
    public void A_reference_into_a_template_copy_reaches_the_child_it_names(string reference, string expected)
    {
        content.Template("Crate", Crate);

        Load($$"""
            { "objects": [
              { "template": "Crate", "id": "c" },
              { "name": "Holder", "components": [ { "type": "Fields", "fields": { "Other": { "ref": "{{reference}}" } } } ] } ] }
            """);

        // Compares identity, so an equal-looking object from another copy would not do.
        Assert.Same(Scene.FindPath(expected), Object("Holder").Find<Fields>()!.Other);
    }

    [Fact]
    public void A_reference_to_a_child_a_template_copy_lacks_is_refused_with_the_part_that_was_found()
    {
        content.Template("Crate", Crate);
        content.Scene("Missing", """
            { "objects": [
              { "template": "Crate", "id": "c" },
              { "components": [ { "type": "Fields", "fields": { "Other": { "ref": "c/Lid/Knob" } } } ] } ] }
            """);

        var errors = Host.Load("Missing");

        // The walk gets as far as Lid, so the message quotes "c/Lid" and then the name that was
        // not there.
        Assert.Equal("Missing.scene.json: objects[1].components[0].fields.Other.ref: \"c/Lid\" has no child \"Knob\"", Assert.Single(errors!.Lines));
    }

    [Fact]
    public void Records_nested_in_records_load_with_every_field()
    {
        Load("""
            { "objects": [ { "name": "Route", "components": [ { "type": "Checked", "fields": { "Limit": 2, "Steps": [
                { "Label": "in", "Wait": { "Seconds": 1.5, "Crouched": true }, "Extra": [ { "Seconds": 3 }, { "Crouched": true } ] },
                { "Label": "out" } ] } } ] } ] }
            """);

        var steps = Object("Route").Find<Checked>()!.Steps;
        Assert.Equal(new[] { "in", "out" }, steps.Select(s => s.Label));
        Assert.Equal((1.5f, true), (steps[0].Wait!.Seconds, steps[0].Wait!.Crouched));
        // What a record leaves out keeps its initial value: the first wait is not crouched and the
        // second lasts 0 seconds.
        Assert.Equal(new[] { (3f, false), (0f, true) }, steps[0].Extra.Select(w => (w.Seconds, w.Crouched)));
        Assert.Null(steps[1].Wait);
    }

    [Fact]
    public void A_bad_field_deep_in_a_nested_record_is_reported_at_its_path()
    {
        // Limit is given a good value so that Validate has nothing to add and the bad Seconds is
        // the only line.
        content.Scene("Deep", """
            { "objects": [ { "components": [ { "type": "Checked", "fields": { "Limit": 1, "Steps": [ { "Wait": { "Seconds": "long" } } ] } } ] } ] }
            """);

        var errors = Host.Load("Deep");

        Assert.Equal("Deep.scene.json: objects[0].components[0].fields.Steps[0].Wait.Seconds: expected number, found \"long\"", Assert.Single(errors!.Lines));
    }

    [Fact]
    public void A_component_that_checks_itself_is_checked_even_when_the_file_gives_it_no_fields()
    {
        content.Scene("Bare", """{ "objects": [ { "components": [ { "type": "Checked" } ] } ] }""");

        var errors = Host.Load("Bare");

        // The path says "fields" although the file has no such key, since Limit is still the field
        // at fault.
        Assert.Equal("Bare.scene.json: objects[0].components[0].fields.Limit: expected 0 or more", Assert.Single(errors!.Lines));
    }

    [Fact]
    public void An_object_is_named_by_its_name_else_its_id_and_a_template_copy_keeps_the_templates_name()
    {
        content.Template("Crate", Crate);

        Load("""
            { "objects": [
              { "id": "plain" },
              { "id": "named", "name": "Shown" },
              { "template": "Crate", "id": "c1" },
              { "template": "Crate", "id": "c2", "name": "Spare" },
              { "name": "Holder", "components": [ { "type": "Fields", "fields": { "Other": { "ref": "c1/Lid" } } } ] } ] }
            """);

        // The four rules in file order: id alone, name over id, the template's name for c1, and
        // the entry's own name "Spare" over the template's for c2.
        Assert.Equal(new[] { "plain", "Shown", "Crate", "Spare", "Holder" }, Scene.Roots.Select(r => r.Name));
        // Two copies of the template exist; the id "c1" selects the one still called "Crate", not
        // "Spare".
        Assert.Equal("Crate/Lid", Object("Holder").Find<Fields>()!.Other!.Path);
        Assert.Equal("c1", Object("Crate").FileId);
    }

    [Fact]
    public void A_bound_call_without_an_arg_to_a_one_argument_method_passes_that_arguments_default()
    {
        Load("""
            { "objects": [
              { "id": "b", "name": "B", "components": [ { "type": "Probe" } ] },
              { "name": "A", "components": [ { "type": "Fields", "fields": { "Clicked": [
                  { "target": "b", "component": "Probe", "method": "PingWith" },
                  { "target": "b", "component": "Probe", "method": "PingWith", "arg": 4 },
                  { "target": "b", "component": "Probe", "method": "Ping" } ] } } ] } ] }
            """);
        // Clears what was recorded so far, so that the lines below come from Invoke alone.
        Calls.Reset();

        Object("A").Find<Fields>()!.Clicked.Invoke();

        // The first call has no "arg" and arrives as 0, the second passes its 4, and Ping takes
        // none. The calls run in the order of the file.
        Assert.Equal(new[] { "B.Ping0", "B.Ping4", "B.Ping" }, Calls.Lines);
    }
}
