/*
 * Pins what the loader reports for bad scene files, and that a refused load leaves the running
 * scene in play. Most faults are rows in Cases: a row holds the scene text, any templates and the
 * lines expected, and small helpers build the JSON around the one faulty piece. The test for those
 * rows starts a good scene, tries the bad one and then steps the first again. The remaining tests
 * cover several faults in one file, the cap on reported lines, and a good file with one value of
 * many kinds.
 */
using Breachline.Engine.Data;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Loading;

public class LoaderErrorTests : EngineTest
{
    /// <summary>One bad file: the scene text (null: no file), a template or two, and every line the loader must report.</summary>
    public sealed record BadFile(string Scene, string? Json, string[] Expected, (string name, string json)[]? Templates = null, string? Ask = null)
    {
        /// <summary>
        /// Gives the row a readable name in the test results. The last line is used because, for a
        /// faulty template, the first only says that the template has errors while the last says
        /// what is wrong.
        /// </summary>
        public override string ToString() => Expected[^1];
    }

    /// <summary>
    /// Object "a" takes the components under test and "b" holds a Probe. A row can thus point at
    /// "b" for a target that works, or at "a" for an object that has no Probe.
    /// </summary>
    static string Obj(string components, string extra = "") =>
        $$"""{ "objects": [ { "id": "a", "name": "A" {{extra}}, "components": [ {{components}} ] }, { "id": "b", "name": "B", "components": [ { "type": "Probe" } ] } ] }""";

    static string WithFields(string fields) => Obj($$"""{ "type": "Fields", "fields": { {{fields}} } }""");

    /// <summary>
    /// Wraps a single call in the list, so its errors are found at Clicked[0].
    /// </summary>
    static string WithEvent(string call) => WithFields($$""" "Clicked": [ {{call}} ] """);

    /// <summary>
    /// The path to the fields that WithFields writes: first object, first component. It must change
    /// along with the layout in Obj.
    /// </summary>
    const string F = "objects[0].components[0].fields";

    /// <summary>
    /// Expected texts may be just a part of the real line, but there must be one for each line
    /// reported, in order. Lines and columns in JSON errors count from 1: in "Broken" the stray
    /// bracket is the 19th character of the third line. A faulty template gives two lines, first
    /// the scene's entry that uses it and then the fault within the template. Ask is for names that
    /// are not plain, which are refused with no file written.
    /// </summary>
    public static TheoryData<BadFile> Cases => new()
    {
        new BadFile("Broken", "{\n  \"objects\": [\n    { \"name\": \"A\" ]\n}", new[] { "Broken.scene.json: invalid JSON at line 3, column 19" }),
        new BadFile("Test", Obj("""{ "type": "Nope" }"""), new[] { "Test.scene.json: objects[0].components[0].type: unknown component type \"Nope\"" }),
        new BadFile("Test", WithFields(""" "Nope": 1 """), new[] { $"Test.scene.json: {F}.Nope: Fields has no field \"Nope\"" }),
        new BadFile("Test", WithFields(""" "secret": 1 """), new[] { $"Test.scene.json: {F}.secret: \"secret\" is not a public field of Fields" }),
        new BadFile("Test", WithFields(""" "Fixed": 2 """), new[] { $"Test.scene.json: {F}.Fixed: \"Fixed\" is read-only" }),
        new BadFile("Test", WithFields(""" "Damage": "lots" """), new[] { $"Test.scene.json: {F}.Damage: expected number, found \"lots\"" }),
        new BadFile("Test", WithFields(""" "Count": 1.5 """), new[] { $"Test.scene.json: {F}.Count: expected whole number within the range of Int32, found 1.5" }),
        new BadFile("Test", WithFields(""" "Offset": [1, 2] """), new[] { $"Test.scene.json: {F}.Offset: expected [x, y, z], found an array" }),
        new BadFile("Test", WithFields(""" "Tint": "red" """), new[] { $"Test.scene.json: {F}.Tint: expected a colour \"#rrggbb\" or \"#rrggbbaa\", found \"red\"" }),
        new BadFile("Test", WithFields(""" "Numbers": [1, "two"] """), new[] { $"Test.scene.json: {F}.Numbers[1]: expected whole number, found \"two\"" }),
        new BadFile("Test", WithFields(""" "Other": { "ref": "ghost" } """), new[] { $"Test.scene.json: {F}.Other.ref: no object with id \"ghost\"" }),
        new BadFile("Test", WithFields(""" "OtherProbe": { "ref": "a" } """), new[] { $"Test.scene.json: {F}.OtherProbe: object \"a\" has no Probe" }),
        new BadFile("Test", """{ "objects": [ { "id": "a" }, { "id": "a" } ] }""", new[] { "Test.scene.json: objects[1].id: duplicate id \"a\"" }),
        new BadFile("Test", WithEvent("""{ "target": "b", "component": "Probe", "method": "Nope" }"""), new[] { $"Test.scene.json: {F}.Clicked[0].method: Probe has no public method \"Nope\"" }),
        new BadFile("Test", WithEvent("""{ "target": "b", "component": "Probe", "method": "Hidden" }"""), new[] { $"Test.scene.json: {F}.Clicked[0].method: Probe.Hidden is not public" }),
        new BadFile("Test", WithEvent("""{ "target": "b", "component": "Probe", "method": "PingWith", "arg": "x" }"""), new[] { $"Test.scene.json: {F}.Clicked[0].arg: expected whole number, found \"x\"" }),
        new BadFile("Test", WithEvent("""{ "target": "ghost", "component": "Probe", "method": "Ping" }"""), new[] { $"Test.scene.json: {F}.Clicked[0].target: no object with id \"ghost\"" }),
        new BadFile("Test", WithEvent("""{ "target": "a", "component": "Probe", "method": "Ping" }"""), new[] { $"Test.scene.json: {F}.Clicked[0].component: object \"a\" has no Probe" }),
        new BadFile("Test", """{ "objects": [ { "template": "Ghost" } ] }""", new[] { "Test.scene.json: objects[0].template: template \"Ghost\" not found (templates/Ghost.template.json)" }),
        new BadFile("Test", WithFields(""" "Spawnable": { "template": "Ghost" } """), new[] { $"Test.scene.json: {F}.Spawnable: template \"Ghost\" not found (templates/Ghost.template.json)" }),
        new BadFile("Test", """{ "objects": [ { "template": "Loop" } ] }""",
            new[] { "Test.scene.json: objects[0].template: template \"Loop\" has errors", "Loop.template.json: object.children[0].template: template \"Loop\" contains itself" },
            new[] { ("Loop", """{ "object": { "name": "Loop", "children": [ { "template": "Loop" } ] } }""") }),
        new BadFile("Test", """{ "objects": [ { "template": "Crate" } ] }""",
            new[] { "Test.scene.json: objects[0].template: template \"Crate\" has errors", "Crate.template.json: object.components[0].fields.Damage: expected number, found true" },
            new[] { ("Crate", """{ "object": { "name": "Crate", "components": [ { "type": "Fields", "fields": { "Damage": true } } ] } }""") }),
        new BadFile("Test", """{ "objects": [], "lights": {} }""", new[] { "Test.scene.json: lights: unknown section \"lights\"" }),
        new BadFile("Test", """{ "objects": [ { "name": "A", "colour": 1 } ] }""", new[] { "Test.scene.json: objects[0].colour: unknown key \"colour\"" }),
        new BadFile("Test", """[1, 2]""", new[] { "Test.scene.json: expected a JSON object with \"objects\"" }),
        new BadFile("Test", null, new[] { "scene name \"levels/Test\" is not a plain name" }, Ask: "levels/Test"),
        new BadFile("Test", null, new[] { "scene name \"..\" is not a plain name" }, Ask: ".."),
        new BadFile("Test", null, new[] { "scene name \"../scenes/Test\" is not a plain name" }, Ask: "../scenes/Test"),
        new BadFile("Test", null, new[] { "scene name \"/etc/passwd\" is not a plain name" }, Ask: "/etc/passwd"),
        new BadFile("Test", null, new[] { "scene name \"C:\\Test\" is not a plain name" }, Ask: "C:\\Test"),
        new BadFile("Gone", null, new[] { "Gone.scene.json: scene \"Gone\" not found (scenes/Gone.scene.json)" }),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_file_is_refused_with_file_path_and_message_and_the_running_scene_goes_on(BadFile c)
    {
        using var content = new TempContent();
        // A null Json writes no file, which is what the "Gone" row needs to get its "not found"
        // line.
        if (c.Json != null) content.Scene(c.Scene, c.Json);
        foreach (var (name, json) in c.Templates ?? Array.Empty<(string, string)>()) content.Template(name, json);
        // A scene has to be in play before the bad load, or there would be nothing to show that it
        // survives.
        Load("""{ "objects": [ { "name": "Running", "components": [ { "type": "Probe" } ] } ] }""", "Running");
        Host.Step();

        var errors = Host.Load(c.Ask ?? c.Scene);

        Assert.NotNull(errors);
        // Fails on extra lines as well as on missing ones, so one fault may not set off a trail of
        // follow-up errors.
        Assert.Equal(c.Expected.Length, errors.Count);
        for (var i = 0; i < c.Expected.Length; i++)
            Assert.Contains(c.Expected[i], errors.Lines[i]);
        // The caller and the log must be told the same thing.
        foreach (var line in errors.Lines) Assert.Contains(line, Errors());
        Assert.Equal("Running", Scene.Name);
        // Clears the calls made before and during the failed load. What is recorded after this can
        // only come from the next step, so it proves that the old scene is still being run.
        Calls.Reset();
        Host.Step();
        Assert.Contains("Running.Frame", Calls.Lines);
        Assert.Contains("Running.Late", Calls.Lines);
    }

    [Fact]
    public void All_the_faults_of_a_file_are_reported_together()
    {
        using var content = new TempContent();
        // The faults differ in kind: a value of the wrong type, an unknown component and a
        // reference to an id that does not exist. None of them may stop the search for the others.
        content.Scene("Three", """
            { "objects": [
              { "id": "a", "components": [ { "type": "Fields", "fields": { "Damage": "x" } } ] },
              { "id": "b", "components": [ { "type": "Nope" } ] },
              { "id": "c", "components": [ { "type": "Fields", "fields": { "Other": { "ref": "zz" } } } ] }
            ] }
            """);

        var errors = Host.Load("Three");

        Assert.NotNull(errors);
        Assert.Equal(3, errors.Count);
        Assert.Contains("Three.scene.json: objects[1].components[0].type: unknown component type \"Nope\"", errors.Lines);
        // Field problems come in the order of the file.
        var fieldLines = errors.Lines.Where(l => l.Contains(".fields.")).ToList();
        // The bad number in the first object must come before the bad reference in the third. The
        // unknown type is looked for separately, with no claim about its place among the lines.
        Assert.Equal(new[]
        {
            "Three.scene.json: objects[0].components[0].fields.Damage: expected number, found \"x\"",
            "Three.scene.json: objects[2].components[0].fields.Other.ref: no object with id \"zz\"",
        }, fieldLines);
        foreach (var line in errors.Lines) Assert.Contains(line, Errors());
    }

    [Fact]
    public void A_file_of_nothing_but_mistakes_lists_the_first_and_counts_the_rest()
    {
        using var content = new TempContent();
        // Two faults in one template, an unknown key and an unknown component type; with the
        // scene's own line about the template they make the 3 in the count below.
        content.Template("Odd", """{ "object": { "odd": 1, "components": [ { "type": "Nope" } ] } }""");
        // Every entry has one unknown key of its own, q0, q1 and so on, which gives one error an
        // entry.
        var mistakes = Enumerable.Range(0, LoadErrors.MaxLines + 50).Select(i => $$"""{ "q{{i}}": 1 }""");
        content.Scene("Junk", "{ \"objects\": [ { \"template\": \"Odd\" }, " + string.Join(", ", mistakes) + " ] }");

        var errors = Host.Load("Junk");

        // Count covers all the problems found, while Lines keeps the first MaxLines and then one
        // closing line. With MaxLines + 50 junk objects and 3 lines for the template, 53 are left
        // for that closing line to count.
        Assert.NotNull(errors);
        // The template's two, the line that names it, and one a junk object.
        Assert.Equal(LoadErrors.MaxLines + 53, errors.Count);
        Assert.Equal(LoadErrors.MaxLines + 1, errors.Lines.Count);
        Assert.Equal("Junk.scene.json: objects[0].template: template \"Odd\" has errors", errors.Lines[0]);
        Assert.Equal("Junk.scene.json: and 53 more problems", errors.Lines[^1]);
        // The log obeys the same cap, so a junk file cannot flood it.
        Assert.Equal(LoadErrors.MaxLines + 1, Errors().Count);
    }

    [Fact]
    public void A_good_file_sets_fields_resolves_references_and_binds_events()
    {
        using var content = new TempContent();
        // The template has to be there before the load, because Spawnable names it.
        content.Template("Bullet", """{ "object": { "name": "Bullet" } }""");
        // Object "a" refers to "b", which comes later in the file, so references must be resolved
        // without regard to the order of the objects.
        Load("""
            { "objects": [
              { "id": "a", "name": "A", "components": [ { "type": "Fields", "fields": {
                  "Damage": 2.5, "Count": 3, "Label": "hi", "Flag": true, "Offset": [1, 2, 3], "Tint": "#ff8000",
                  "Other": { "ref": "b" }, "OtherProbe": { "ref": "b", "component": "Probe" }, "Numbers": [4, 5],
                  "Spawnable": { "template": "Bullet" },
                  "Clicked": [ { "target": "b", "component": "Probe", "method": "Ping" }, { "target": "b", "component": "Probe", "method": "PingWith", "arg": 7 } ] } } ] },
              { "id": "b", "name": "B", "components": [ { "type": "Probe" } ] }
            ] }
            """);

        var f = Scene.FindPath("A")!.Find<Fields>()!;
        var b = Scene.FindPath("B")!;
        Assert.Equal((2.5f, 3, "hi", true), (f.Damage, f.Count, f.Label, f.Flag));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), f.Offset);
        // Two hex digits a channel, each divided by 255: ff is 255 and gives 1, 80 is 128 and
        // gives 128/255, 00 gives 0.
        Assert.Equal(new Color(1f, 128 / 255f, 0f), f.Tint);
        Assert.Same(b, f.Other);
        // The field is typed as a component, so the reference yields the Probe on "b", while Other
        // above gets the object itself.
        Assert.Same(b.Find<Probe>(), f.OtherProbe);
        Assert.Equal(new[] { 4, 5 }, f.Numbers);
        Assert.Equal("Bullet", f.Spawnable!.Name);
        Calls.Reset();
        f.Clicked.Invoke();
        // Both calls reach the Probe on "b" in file order, and the 7 from "arg" arrives as a whole
        // number.
        Assert.Equal(new[] { "B.Ping", "B.Ping7" }, Calls.Lines);
    }
}
