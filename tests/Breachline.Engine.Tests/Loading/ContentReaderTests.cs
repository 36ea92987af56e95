/*
 * Feeds hand-written, broken and oddly encoded JSON to the scene, template and sound readers and
 * compares the problems they report, down to file, line and column. Read takes a text along the
 * path its Reader value picks and returns the problem lines; Body and Good build a text of the
 * right shape for that path. Refusals and BadText supply rows for the theories, running shared
 * cases through each reader with that reader's file label. A template is reached only through a
 * scene that uses it, so those cases write a second scene named User and load that.
 */
using Breachline.Engine.Audio;
using Breachline.Engine.Data;
using Breachline.Engine.Loading;

namespace Breachline.Engine.Tests.Loading;

/// <summary>The one reader behind scenes, templates and sound recipes: what it allows on purpose, what it refuses and how it says so.</summary>
public class ContentReaderTests : EngineTest
{
    /// <summary>Where a piece of JSON text is read: as a scene, as a template used by a scene, or as the sound recipes.</summary>
    public enum Reader { Scene, Template, Sounds }

    /// <summary>The problems <paramref name="reader"/> reports for <paramref name="json"/> (empty when it was read).</summary>
    List<string> Read(Reader reader, string json, TempContent content)
    {
        switch (reader)
        {
            case Reader.Scene:
                content.Scene("Hand", json);
                // Host.Load can return null in place of a problem list; that becomes an empty
                // list, so callers can use Assert.Empty.
                return Host.Load("Hand")?.Lines.ToList() ?? new List<string>();
            case Reader.Template:
                content.Template("Hand", json);
                // Nothing loads a template by itself here: loading User is what makes the reader
                // open Hand.
                content.Scene("User", """{ "objects": [ { "template": "Hand" } ] }""");
                return Host.Load("User")?.Lines.ToList() ?? new List<string>();
            default:
                // Sound recipes are read straight from the string, so the temporary content is not
                // used.
                return SoundBank.FromJson(json).Errors.Lines.ToList();
        }
    }

    /// <summary>
    /// Puts one entry into the smallest document its reader accepts. In these $$ strings a single
    /// brace is plain JSON and only {{inner}} is filled in.
    /// </summary>
    static string Body(Reader reader, string inner) => reader switch
    {
        Reader.Scene => $$"""{ "objects": [ {{inner}} ] }""",
        Reader.Template => $$"""{ "object": {{inner}} }""",
        _ => $$"""{ "clips": { "beep": {{inner}} } }""",
    };

    /// <summary>
    /// Scenes and templates share one object form, so one text serves both. Commas are left
    /// trailing in objects and in arrays, as each is a case of its own.
    /// </summary>
    static string Good(Reader reader) => reader == Reader.Sounds
        ? """{ "duration": 0.1, "layers": [ { "wave": "sine", "freq": 440, }, ], }"""
        : """{ "name": "Box", "components": [ { "type": "Fields", "fields": { "Damage": 2, }, }, ], }""";

    [Theory]
    [InlineData(Reader.Scene)]
    [InlineData(Reader.Template)]
    [InlineData(Reader.Sounds)]
    public void Comments_and_trailing_commas_are_allowed_in_hand_written_files(Reader reader)
    {
        using var content = new TempContent();
        // Covers line comments before and after the document and a block comment inside an array
        // or before a property's value.
        var json = "// written by hand\n" + Body(reader, "/* the one entry */ " + Good(reader)) + "\n// end\n";

        Assert.Empty(Read(reader, json, content));
        // The scene that uses the template gives no name, so the object is found as Box, the name
        // in the template. Sounds put nothing in the scene to look up.
        if (reader != Reader.Sounds) Assert.Equal(2f, Scene.FindPath("Box")!.Find<Fields>()!.Damage);
    }

    /// <summary>
    /// Each row is a reader, a text and the start of the expected problem. Syntax errors are placed
    /// by line and column, repeated keys by their path in the document.
    /// </summary>
    public static TheoryData<Reader, string, string> Refusals()
    {
        var data = new TheoryData<Reader, string, string>();
        foreach (var reader in new[] { Reader.Scene, Reader.Template, Reader.Sounds })
        {
            var file = reader switch { Reader.Scene => "Hand.scene.json", Reader.Template => "Hand.template.json", _ => "content/sounds.json" };
            // The parser's own reason, at the line and column of the character (the two-byte é counts once).
            data.Add(reader, "{\n  \"é\": NaN }", $"{file}: invalid JSON at line 2, column 8: 'N' is an invalid start of a value");
            // Two spaces, then "a": [1, 2 and a space fill columns 1 to 13, so the brace stands in
            // column 14. The doubled brace in the interpolated string is one brace in the message.
            data.Add(reader, "{\n  \"a\": [1, 2 }", $"{file}: invalid JSON at line 2, column 14: '}}' is invalid without a matching open");
            // All brackets are on one line, so the first one too deep stands in column MaxDepth +
            // 1. Built from the constant, the row stays right when the limit changes.
            data.Add(reader, new string('[', ContentJson.MaxDepth + 1) + new string(']', ContentJson.MaxDepth + 1),
                $"{file}: invalid JSON at line 1, column {ContentJson.MaxDepth + 1}: The maximum configured depth of {ContentJson.MaxDepth} has been exceeded");
        }
        // Repeated keys are tested at a different depth for each reader, since the path has to
        // lead to the key itself: a field inside a component, a name, a whole clip.
        data.Add(Reader.Scene, """{ "objects": [ { "components": [ { "type": "Fields", "fields": { "Damage": 1, "Damage": 2 } } ] } ] }""",
            "Hand.scene.json: objects[0].components[0].fields.Damage: the key \"Damage\" is given twice");
        data.Add(Reader.Template, """{ "object": { "name": "A", "name": "B" } }""", "Hand.template.json: object.name: the key \"name\" is given twice");
        data.Add(Reader.Sounds, """{ "clips": { "beep": { "duration": 1 }, "beep": { "duration": 2 } } }""", "content/sounds.json: clips.beep: the key \"beep\" is given twice");
        return data;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Broken_json_and_keys_given_twice_are_refused_with_the_place_and_the_parsers_reason(Reader reader, string json, string expected)
    {
        using var content = new TempContent();

        var problems = Read(reader, json, content);

        // Only the beginning is compared, because the parser's own message may go on after it. On
        // failure the reported problems are shown.
        Assert.True(problems.Any(p => p.StartsWith(expected, StringComparison.Ordinal)), string.Join("\n", problems));
    }

    /// <summary>Text that is not text, as the bytes of a file, and the problem reported for it (after "FILE: bad text at ").</summary>
    public static TheoryData<Reader, byte[], string> BadText()
    {
        var data = new TheoryData<Reader, byte[], string>();
        static byte[] Bytes(string s) => System.Text.Encoding.UTF8.GetBytes(s);
        const string Lone = "is a lone half of a surrogate pair, which is not text";
        foreach (var reader in new[] { Reader.Scene, Reader.Template, Reader.Sounds })
        {
            // Valid JSON, every one: the parser lets the escapes through and throws when the string is read.
            data.Add(reader, Bytes("""{ "\ud800": 0 }"""), $"line 1, column 4: the escape \\ud800 {Lone}");
            data.Add(reader, Bytes("{\n \"a\": \"x\\uDC00y\" }"), $"line 2, column 9: the escape \\uDC00 {Lone}");
            // A high half followed by a second high half and its low one: the first alone is lone.
            data.Add(reader, Bytes("""{ "a": "\ud800\ud83d\ude00" }"""), $"line 1, column 9: the escape \\ud800 {Lone}");
            // The escape after the high half is a line break, not a low half, so the half stays
            // alone.
            data.Add(reader, Bytes("""{ "a": "\ud83d\n" }"""), $"line 1, column 9: the escape \\ud83d {Lone}");
            data.Add(reader, Bytes("""{ "a": "\u0000" }"""), "line 1, column 9: the escape \\u0000 is a NUL character, which content text may not hold");
            // A raw zero byte, not an escape. The é takes two bytes but one column, so the byte is
            // the eleventh of the file and is reported in column 10.
            data.Add(reader, [.. Bytes("""{ "é": "x"""), 0x00, .. Bytes("\" }")], "line 1, column 10: a NUL character, which content text may not hold");
            // 0xFF cannot occur anywhere in UTF-8, so this byte is refused on its own.
            data.Add(reader, [.. Bytes("""{ "a": "x"""), 0xFF, .. Bytes("\" }")], "line 1, column 10: a byte that is not UTF-8 (0xFF)");
            // A surrogate encoded as UTF-8 is not UTF-8 either.
            data.Add(reader, [.. Bytes("""{ "a": """), 0xED, 0xA0, 0x80, .. Bytes(" }")], "line 1, column 8: a byte that is not UTF-8 (0xED)");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BadText))]
    public void Text_that_is_not_text_is_reported_at_its_line_and_column_and_the_reader_goes_on(Reader reader, byte[] file, string expected)
    {
        using var content = new TempContent();
        var name = reader == Reader.Sounds ? "sounds.json" : reader == Reader.Scene ? "scenes/Hand.scene.json" : "templates/Hand.template.json";
        // Written as bytes because a string would be encoded afresh on saving and could not carry
        // a stray 0xFF into the file.
        File.WriteAllBytes(Path.Combine(content.Dir, name), file);
        // Written for each row, though only the template case loads it.
        content.Scene("User", """{ "objects": [ { "template": "Hand" } ] }""");

        var problems = reader switch
        {
            Reader.Scene => Host.Load("Hand")!.Lines,
            Reader.Template => Host.Load("User")!.Lines,
            _ => SoundBank.Load(Path.Combine(content.Dir, name)).Errors.Lines,
        };

        // The label is not the path on disk: scenes and templates are reported without their
        // folder, and sounds.json with content/ in front.
        var label = reader switch { Reader.Scene => "Hand.scene.json", Reader.Template => "Hand.template.json", _ => "content/sounds.json" };
        // Looks for the whole line among the problems; others may stand beside it, since reading
        // goes on after bad text.
        Assert.Contains($"{label}: bad text at {expected}", problems);
    }

    [Fact]
    public void A_file_full_of_bad_text_reports_the_first_places_and_counts_the_rest()
    {
        // 25 must stay well above JsonTextCheck.MaxReported, or there is no rest to count.
        var problems = SoundBank.FromJson("{ \"a\": \"" + string.Concat(Enumerable.Repeat("\\u0000", 25)) + "\" }").Errors.Lines;

        // The extra one is the summary line, which also contains "bad text". With a limit of 10,
        // say, there would be 11 such lines and the summary would speak of 15 more places.
        Assert.Equal(JsonTextCheck.MaxReported + 1, problems.Count(p => p.Contains("bad text", StringComparison.Ordinal)));
        Assert.Contains($"content/sounds.json: bad text in {25 - JsonTextCheck.MaxReported} more places", problems);
    }

    [Fact]
    public void A_surrogate_pair_written_as_escapes_is_text()
    {
        // The raw string leaves the escapes for the JSON parser to join. This is the counterpart
        // of the lone halves above: a check that refused each surrogate escape would fail here.
        Load("""{ "objects": [ { "name": "Box", "components": [ { "type": "Fields", "fields": { "Label": "\ud83d\ude00" } } ] } ] }""");

        // 0xD83D gives 0x3D × 0x400 = 0xF400 and 0xDE00 gives 0x200; with 0x10000 added, that
        // makes 0x1F600.
        Assert.Equal("\U0001F600", Scene.FindPath("Box")!.Find<Fields>()!.Label);
    }

    [Theory]
    [InlineData(Reader.Scene)]
    [InlineData(Reader.Sounds)]
    public void A_long_bad_value_is_shortened_in_its_error_line(Reader reader)
    {
        // At 300 characters the value alone would break the 200 limit below, so the test passes
        // only if it is cut.
        var value = new string('q', 300);
        var json = reader == Reader.Scene
            ? $$"""{ "objects": [ { "components": [ { "type": "Fields", "fields": { "Damage": "{{value}}" } } ] } ] }"""
            : $$"""{ "clips": { "beep": { "duration": 0.1, "layers": [ { "wave": "{{value}}" } ] } } }""";
        using var content = new TempContent();

        // One bad value must give exactly one problem, not a chain of errors that follow from it.
        var line = Assert.Single(Read(reader, json, content));

        // The closing quote comes after the ellipsis, so exactly 40 characters of the value are
        // kept.
        Assert.Contains($"\"{new string('q', 40)}…\"", line);
        Assert.True(line.Length < 200, line);
    }

    [Fact]
    public void A_valid_scene_nested_deeper_than_the_parsers_usual_limit_loads()
    {
        // 40 objects each holding the next: 120 levels of JSON, beyond the parser's default 64.
        var json = "{ \"name\": \"Leaf\" }";
        // Builds from the inside out: the leaf is wrapped by N39 first and by N1 last, which makes
        // N1 the root.
        for (var i = 39; i >= 1; i--) json = $$"""{ "name": "N{{i}}", "children": [ {{json}} ] }""";

        Load($$"""{ "objects": [ {{json}} ] }""");

        // Range(2, 38) yields 2 to 39, so the path names each object on the way down. Finding Leaf
        // shows that the innermost level was built too, not merely parsed.
        Assert.NotNull(Scene.FindPath("N1/" + string.Join("/", Enumerable.Range(2, 38).Select(i => $"N{i}")) + "/Leaf"));
    }
}
