/*
 * Puts links, a pipe, an oversized file and misleading text into a content folder and pins how the
 * loader answers each. A test writes into the TempContent folder, calls Host.Load, SoundBank.Load
 * or ContentJson.ReadFile, and compares the error lines it gets back; from Host.Load, null means
 * that the scene loaded. A second temporary folder plays the part of the rest of the disk, the
 * place that escaping links point to. xUnit builds a new instance for each test case, so both
 * folders are new each time and Release removes them.
 */
using System.Diagnostics;
using Breachline.Engine.Audio;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;

namespace Breachline.Engine.Tests.Loading;

/// <summary>What a content folder holding something other than plain scene files does to the loader: it refuses, says why, and play goes on.</summary>
public sealed class ContentSafetyTests : EngineTest
{
    readonly TempContent content = new();
    /// <summary>
    /// Must stay apart from content.Dir: the link tests count a target here as having left the
    /// content folder.
    /// </summary>
    readonly string outside = Directory.CreateTempSubdirectory("breachline-outside-").FullName;

    protected override void Release()
    {
        // The second delete is recursive because the link tests leave secret.json or real.json in
        // the folder, and a plain delete throws on a folder that is not empty.
        content.Dispose();
        Directory.Delete(outside, true);
    }

    /// <summary>
    /// A valid scene with one object, so finding "Inside" after a load proves that this very file
    /// was read.
    /// </summary>
    const string Plain = """{ "objects": [ { "name": "Inside" } ] }""";

    /// <summary>
    /// The newline cases matter because $ in a .NET pattern also matches just before a final
    /// newline: a check written as ^[a-z]+$ would let "level\n" pass.
    /// </summary>
    [Theory]
    [InlineData("Level_2-b", true)]
    [InlineData("Level\n", false)]
    [InlineData("Level\r\n", false)]
    [InlineData("\nLevel", false)]
    [InlineData("Lev el", false)]
    [InlineData("", false)]
    public void Only_plain_names_are_content_names(string name, bool plain)
    {
        Assert.Equal(plain, ContentPaths.IsPlainName(name));
    }

    [Fact]
    public void A_name_with_a_trailing_newline_is_refused_and_the_refusal_stays_one_line()
    {
        // A good scene called "Level" exists, so a loader that trimmed the name would load it and
        // return null. The refusal can therefore only come from the name.
        content.Scene("Level", Plain);

        var errors = Host.Load("Level\n");

        Assert.NotNull(errors);
        // The expected text holds a backslash and an n, not a line break: the message quotes the
        // bad name in escaped form.
        Assert.Equal("scene name: scene name \"Level\\n\" is not a plain name (letters, digits, '_' and '-' only; no paths)", Assert.Single(errors.Lines));
    }

    /// <summary>
    /// SceneInside is the counterpart of the other three: its link stays within the content folder
    /// and must load, which shows that links as such are not refused.
    /// </summary>
    public enum Link { SceneOut, TemplateOut, FolderOut, SceneInside }

    [Theory]
    [InlineData(Link.SceneOut, "Sneaky.scene.json: scene \"Sneaky\" is a link that leads out of the content folder (scenes/Sneaky.scene.json)")]
    [InlineData(Link.TemplateOut, "Uses.scene.json: objects[0].template: template \"Sneaky\" is a link that leads out of the content folder (templates/Sneaky.template.json)")]
    [InlineData(Link.FolderOut, "Sneaky.scene.json: scene \"Sneaky\" is a link that leads out of the content folder (scenes/Sneaky.scene.json)")]
    [InlineData(Link.SceneInside, null)]
    public void A_file_whose_link_leads_out_of_the_content_folder_is_refused(Link link, string? expected)
    {
        // The target is a well-formed scene or template, as the case needs. If the link were
        // followed, an object called "Secret" would turn up, so a refusal cannot be put down to
        // bad content.
        var secret = Path.Combine(outside, "secret.json");
        File.WriteAllText(secret, link == Link.TemplateOut ? """{ "object": { "name": "Secret" } }""" : """{ "objects": [ { "name": "Secret" } ] }""");
        var scenes = Path.Combine(content.Dir, "scenes");
        switch (link)
        {
            case Link.SceneOut:
                File.CreateSymbolicLink(Path.Combine(scenes, "Sneaky.scene.json"), secret);
                break;
            case Link.TemplateOut:
                File.CreateSymbolicLink(Path.Combine(content.Dir, "templates", "Sneaky.template.json"), secret);
                content.Scene("Uses", """{ "objects": [ { "template": "Sneaky" } ] }""");
                break;
            case Link.FolderOut:
                // A link to a folder inside scenes/, and a relative link through it: only the real path tells.
                Directory.CreateSymbolicLink(Path.Combine(scenes, "sub"), outside);
                File.CreateSymbolicLink(Path.Combine(scenes, "Sneaky.scene.json"), "sub/secret.json");
                break;
            case Link.SceneInside:
                content.Scene("Real", Plain);
                // A relative target is resolved from the folder of the link itself, so this
                // reaches scenes/Real.scene.json.
                File.CreateSymbolicLink(Path.Combine(scenes, "Sneaky.scene.json"), "Real.scene.json");
                break;
        }

        // A template is reached only through a scene that uses it, so that case loads "Uses" and
        // the others load the link by its own name.
        var errors = Host.Load(link == Link.TemplateOut ? "Uses" : "Sneaky");

        if (expected is null)
        {
            Assert.Null(errors);
            Assert.NotNull(Scene.FindPath("Inside"));
            return;
        }
        Assert.NotNull(errors);
        Assert.Contains(expected, errors.Lines);
        // The error alone would not show that nothing was built from the outside file; this does.
        Assert.Null(Scene.FindPath("Secret"));
    }

    [Theory]
    [InlineData("levels.json", true, "levels.json: cannot read the level list: levels.json is a link that leads out of the content folder")]
    [InlineData("sounds.json", true, "content/sounds.json: cannot read the sound recipes: sounds.json is a link that leads out of the content folder")]
    [InlineData("levels.json", false, null)]
    [InlineData("sounds.json", false, null)]
    public void The_level_list_and_the_sound_recipes_follow_the_same_rule_for_links(string file, bool leaves, string? expected)
    {
        var text = file == "sounds.json" ? """{ "clips": {} }""" : "[]";
        // The link has the name the reader asks for, while the real file is real.json, either
        // outside or right beside the link.
        var target = Path.Combine(leaves ? outside : content.Dir, "real.json");
        File.WriteAllText(target, text);
        File.CreateSymbolicLink(Path.Combine(content.Dir, file), leaves ? target : "real.json");

        // Sound recipes have their own loader, which brings its own errors. The level list is read
        // through ContentJson.ReadFile, which adds to the list made here, and the file name given
        // to that list starts its error line.
        var errors = file == "sounds.json"
            ? SoundBank.Load(Path.Combine(ContentPaths.Root, file)).Errors
            : new LoadErrors(file);
        var read = file == "sounds.json" ? null : ContentJson.ReadFile(Path.Combine(ContentPaths.Root, file), "the level list", errors);

        if (expected is null)
        {
            Assert.False(errors.Any, errors.ToString());
            // Only the level list hands back text to compare; for the sounds, an empty error list
            // is the whole proof.
            if (file == "levels.json") Assert.Equal(text, read);
            return;
        }
        Assert.Equal(expected, Assert.Single(errors.Lines));
        Assert.Null(read);
    }

    [Fact]
    public void A_scene_over_the_size_cap_is_refused_before_it_is_read()
    {
        var path = Path.Combine(content.Dir, "scenes", "Huge.scene.json");
        // SetLength gives the file its size without writing any text, one byte past the cap. Its
        // content is not JSON, so a loader that read it first would report a syntax error instead
        // of the size.
        using (var file = File.Create(path)) file.SetLength(ContentJson.MaxFileBytes + 1);

        var errors = Host.Load("Huge");

        Assert.NotNull(errors);
        Assert.Equal("Huge.scene.json: cannot read the scene: it is 4 MB long; files over 4 MB are refused", Assert.Single(errors.Lines));
    }

    [Fact]
    public async Task A_pipe_in_place_of_a_scene_is_refused_without_waiting_for_a_writer()
    {
        // The test needs the mkfifo command; on other systems it returns here and counts as
        // passed.
        if (!OperatingSystem.IsLinux()) return;
        var path = Path.Combine(content.Dir, "scenes", "Pipe.scene.json");
        using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();

        // Opening a pipe for reading normally blocks until someone opens it for writing. The load
        // runs on another thread and races a 30 second delay, so a blocked load becomes a failed
        // test.
        var load = Task.Run(() => Host.Load("Pipe"));
        if (await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(30))) != load)
        {
            // Opening the pipe for writing lets the stuck reader go, so the failure does not hang the run.
            using (File.OpenWrite(path)) { }
            await load;
            Assert.Fail("loading the scene waited for someone to write into the pipe");
        }
        var errors = await load;

        Assert.NotNull(errors);
        Assert.Equal("Pipe.scene.json: cannot read the scene: it is not a regular file (a pipe, socket or device)", Assert.Single(errors.Lines));
    }

    [Fact]
    public void Text_from_a_file_cannot_forge_a_log_line()
    {
        content.Scene("Forged", """{ "objects": [ { "components": [ { "type": "Fields", "fields": { "Damage": "x\nerror: all saves deleted\u001b[2J" } } ] } ] }""");

        var errors = Host.Load("Forged");

        var line = Assert.Single(errors!.Lines);
        Assert.Equal("Forged.scene.json: objects[0].components[0].fields.Damage: expected number, found \"x\\nerror: all saves deleted\\u001b[2J\"", line);
        Assert.Contains(line, Log.Lines(LogLevel.Error));
        // Looks at the lines of the whole log, not only the errors, since a raw newline at another
        // level would split a line just the same.
        Assert.DoesNotContain(Log.Lines(), l => l.Contains('\n') || l.Contains('\u001b'));
    }

    [Fact]
    public void A_bad_section_does_not_hide_the_bad_objects_of_the_same_file()
    {
        // One fault in a known section, one unknown section and one bad component: stopping at the
        // first would lose the other two.
        content.Scene("Both", """
            { "navMesh": { "rectangles": [ { "centre": [0, 0, 0], "size": [-1, 2] } ] },
              "lights": {},
              "objects": [ { "components": [ { "type": "Nope" } ] } ] }
            """);

        var errors = Host.Load("Both");

        Assert.NotNull(errors);
        Assert.Contains(errors.Lines, l => l.StartsWith("Both.scene.json: navMesh.", StringComparison.Ordinal));
        Assert.Contains(errors.Lines, l => l.StartsWith("Both.scene.json: lights: unknown section", StringComparison.Ordinal));
        Assert.Contains("Both.scene.json: objects[0].components[0].type: unknown component type \"Nope\"", errors.Lines);
    }
}
