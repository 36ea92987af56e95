/*
 * Checks the input script format, one JSON object per line, in both directions: Parse and Load
 * turn text into timed events, and TryFormat, TryFormatStep and SeedLine write lines that must
 * read back. A script holds events alone, or it is a recording with an optional seed line first
 * and step lines giving frame lengths, each followed by the events of its frame. Reading is all or
 * nothing: any bad line makes the script null, while problems are collected in the caller's error
 * list as name, line number and reason.
 */
using System.Numerics;
using Breachline.Engine.Input;

namespace Breachline.Engine.Tests.Input;

public class InputScriptTests : EngineTest
{
    /// <summary>
    /// Feeds text to the parser under the name demo.jsonl, which is the prefix the tests expect in
    /// front of each error's line number.
    /// </summary>
    static (InputScript? script, List<string> errors) Parse(string text)
    {
        var errors = new List<string>();
        return (InputScript.Parse("demo.jsonl", new StringReader(text), errors), errors);
    }

    [Fact]
    public void The_lines_of_the_format_read_as_events_in_order()
    {
        // Covers what the format lets vary: a blank line is skipped, fields may come in any order,
        // coordinates may be negative or fractional, and two lines may share a time and then keep
        // file order. The key is written "Esc" though its enum name is Escape.
        var (script, errors) = Parse("""
            {"t": 9.0, "key": "Space", "down": true}

            {"t": 12.5, "key": "Esc", "down": false}
            {"t": 13, "pointer": 0, "x": 640, "y": 360, "phase": "down"}
            {"phase": "move", "y": 1.5, "x": -20, "pointer": 3, "t": 13}
            {"t": 14.25, "pointer": 3, "x": 700, "y": 400, "phase": "up"}
            """);
        Assert.Empty(errors);
        Assert.Equal(
            [
                new ScriptedInput(9, InputEvent.KeyChange(Key.Space, true)),
                new ScriptedInput(12.5, InputEvent.KeyChange(Key.Escape, false)),
                new ScriptedInput(13, InputEvent.PointerChange(InputEventKind.PointerDown, 0, new Vector2(640, 360))),
                new ScriptedInput(13, InputEvent.PointerChange(InputEventKind.PointerMove, 3, new Vector2(-20, 1.5f))),
                new ScriptedInput(14.25, InputEvent.PointerChange(InputEventKind.PointerUp, 3, new Vector2(700, 400))),
            ],
            script!.Events);
        // The duration is the time of the last line.
        Assert.Equal(14.25, script.Duration);
    }

    [Theory]
    [InlineData("""{"t": 1, "key": "Space", "down": true""", "invalid JSON at column ")]
    [InlineData("""{"t": 1, "key": "Space", "down": tru}""", "invalid JSON at column 37: ")]
    [InlineData("""[1, 2]""", "expected an object, found [1, 2]")]
    [InlineData("""{"key": "Space", "down": true}""", "missing \"t\"")]
    [InlineData("""{"t": -0.5, "key": "Space", "down": true}""", "\"t\" expects seconds from 0 to 86400 (a day), found -0.5")]
    [InlineData("""{"t": "9", "key": "Space", "down": true}""", "\"t\" expects seconds from 0 to 86400 (a day), found \"9\"")]
    [InlineData("""{"t": 86400.5, "key": "Space", "down": true}""", "\"t\" expects seconds from 0 to 86400 (a day), found 86400.5")]
    [InlineData("""{"t": 1e12, "key": "Space", "down": true}""", "\"t\" expects seconds from 0 to 86400 (a day), found 1e12")]
    [InlineData("""{"t": 1, "key": "\ud800", "down": true}""", "bad text at column 18: the escape \\ud800 is a lone half of a surrogate pair, which is not text")]
    [InlineData("""{"\udc00": 1, "key": "A", "down": true}""", "bad text at column 3: the escape \\udc00 is a lone half of a surrogate pair")]
    [InlineData("""{"t": 1, "key": "A\u0000", "down": true}""", "bad text at column 19: the escape \\u0000 is a NUL character")]
    [InlineData("""{"t": 1, "key": "qqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqq", "down": true}""", "unknown key \"qqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqqq… (keys: ")]
    [InlineData("""{"t": 1, "t": 2, "key": "Space", "down": true}""", "\"t\" appears twice")]
    [InlineData("""{"t": 1, "key": "Space", "down": true, "hold": 2}""", "unknown field \"hold\"")]
    [InlineData("""{"t": 1, "down": true}""", "expected either \"key\" or \"pointer\"")]
    [InlineData("""{"t": 1, "key": "A", "pointer": 0, "down": true}""", "expected either \"key\" or \"pointer\"")]
    [InlineData("""{"t": 1, "key": "Escape", "down": true}""", "unknown key \"Escape\" (keys: A, B, ")]
    [InlineData("""{"t": 1, "key": "space", "down": true}""", "unknown key \"space\"")]
    [InlineData("""{"t": 1, "key": 7, "down": true}""", "unknown key 7")]
    [InlineData("""{"t": 1, "key": "Space"}""", "missing \"down\"")]
    [InlineData("""{"t": 1, "key": "Space", "down": "yes"}""", "\"down\" expects true or false, found \"yes\"")]
    [InlineData("""{"t": 1, "key": "Space", "down": true, "phase": "down"}""", "\"phase\" belongs to a pointer line")]
    [InlineData("""{"t": 1, "pointer": -1, "x": 1, "y": 1, "phase": "down"}""", "\"pointer\" expects a finger number of 0 or more, found -1")]
    [InlineData("""{"t": 1, "pointer": 1.5, "x": 1, "y": 1, "phase": "down"}""", "\"pointer\" expects a finger number")]
    [InlineData("""{"t": 1, "pointer": 0, "y": 1, "phase": "down"}""", "needs \"x\" and \"y\"")]
    [InlineData("""{"t": 1, "pointer": 0, "x": "1", "y": 1, "phase": "down"}""", "\"x\" expects a number, found \"1\"")]
    [InlineData("""{"t": 1, "pointer": 0, "x": 1, "y": 1e999, "phase": "down"}""", "\"y\" expects a number, found 1e999")]
    [InlineData("""{"t": 1, "pointer": 0, "x": 1, "y": 1}""", "missing \"phase\"")]
    [InlineData("""{"t": 1, "pointer": 0, "x": 1, "y": 1, "phase": "press"}""", "\"phase\" expects \"down\", \"move\" or \"up\", found \"press\"")]
    [InlineData("""{"t": 1, "pointer": 0, "x": 1, "y": 1, "phase": "down", "down": true}""", "\"down\" belongs to a key line")]
    [InlineData("""{"t": 1, "step": 0.5}""", "\"step\" expects the frame's real seconds from 0 to 0.1 (the longest frame the clock counts), found 0.5")]
    [InlineData("""{"t": 1, "step": -0.001}""", "\"step\" expects the frame's real seconds from 0 to 0.1 (the longest frame the clock counts), found -0.001")]
    [InlineData("""{"t": 1, "step": "0.016"}""", "\"step\" expects the frame's real seconds from 0 to 0.1 (the longest frame the clock counts), found \"0.016\"")]
    [InlineData("""{"t": 1, "step": 1e999}""", "\"step\" expects the frame's real seconds from 0 to 0.1")]
    [InlineData("""{"step": 0.016}""", "missing \"t\"")]
    [InlineData("""{"t": 1, "step": 0.016, "key": "A", "down": true}""", "a \"step\" line has \"t\" and \"step\" alone, found \"key\" too")]
    [InlineData("""{"t": 1, "step": 0.016, "hold": 2}""", "unknown field \"hold\"")]
    [InlineData("""{"t": 1, "step": 0.016}""", "the first \"step\" line comes after 1 event line(s): in a script of steps each event follows the step of the frame it plays in")]
    [InlineData("""{"seed": 7}""", "a \"seed\" line is the script's first line, before any event or step")]
    [InlineData("""{"seed": 1.5}""", "\"seed\" expects a whole number (as --seed takes), found 1.5")]
    [InlineData("""{"seed": 3000000000}""", "\"seed\" expects a whole number (as --seed takes), found 3000000000")]
    [InlineData("""{"seed": 1, "t": 0}""", "a \"seed\" line has the seed alone")]
    public void A_malformed_line_is_reported_with_its_number_and_nothing_plays(string line, string reason)
    {
        var (script, errors) = Parse("{\"t\": 0.5, \"key\": \"A\", \"down\": true}\n" + line);
        Assert.Null(script);
        // One bad line gives one message, even when more than one thing is wrong with it.
        var error = Assert.Single(errors);
        Assert.StartsWith("demo.jsonl:2: ", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_recording_reads_as_its_seed_and_its_frames_each_with_its_own_events()
    {
        var (script, errors) = Parse("""
            {"seed": -12}
            {"t": 0.0, "step": 0.016666668}
            {"t": 0.0167, "step": 0.0233008}
            {"t": 0.0167, "key": "Space", "down": true}
            {"t": 0.0167, "pointer": 0, "x": 333.33334, "y": 0.5, "phase": "move"}

            {"t": 0.04, "step": 0}
            {"t": 0.04, "step": 0.1}
            {"t": 0.04, "key": "Space", "down": false}
            """);
        Assert.Empty(errors);
        Assert.Equal(-12, script!.Seed);
        // The last number of a step is how many events come before it, so a frame's events run
        // from there up to the next step's number. The second step has events 0 and 1, the third
        // starts at 2 and has none, and the fourth has event 2. Lengths of 0 and 0.1 are both
        // allowed, as the ends of the range.
        Assert.Equal(
            [new ScriptStep(0, 1f / 60f, 0), new ScriptStep(0.0167, 0.0233008f, 0), new ScriptStep(0.04, 0f, 2), new ScriptStep(0.04, 0.1f, 2)],
            script.Steps);
        Assert.Equal(
            [
                InputEvent.KeyChange(Key.Space, true),
                InputEvent.PointerChange(InputEventKind.PointerMove, 0, new Vector2(333.33334f, 0.5f)),
                InputEvent.KeyChange(Key.Space, false),
            ],
            script.Events.Select(e => e.Event));

        // A script of events alone has neither, and plays as it always did.
        var (plain, _) = Parse("""{"t": 1, "key": "A", "down": true}""");
        Assert.Null(plain!.Seed);
        Assert.Empty(plain.Steps);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_together_and_a_time_may_not_go_back()
    {
        var (script, errors) = Parse("""
            {"t": 2, "key": "A", "down": true}
            {"t": 1, "key": "A", "down": false}
            {"t": 3, "key": "Q", "down": "no"}
            {"t": 3, "key": "A", "down": false}
            nonsense
            """);
        // Reading goes on past a bad line to find the others, but one is enough to give no script.
        Assert.Null(script);
        Assert.Equal(
            [
                "demo.jsonl:2: \"t\" 1.0 is before the line above (2.0): lines play in file order",
                "demo.jsonl:3: \"down\" expects true or false, found \"no\"",
            ],
            errors.Take(2));
        Assert.StartsWith("demo.jsonl:5: invalid JSON at column 2: ", errors[2]);
        Assert.Equal(3, errors.Count);
    }

    [Fact]
    public void A_lone_surrogate_in_the_text_itself_is_reported_at_its_column()
    {
        var (_, errors) = Parse("{\"t\": 1, \"key\": \"\uD800\", \"down\": true}");
        Assert.Equal("demo.jsonl:1: bad text at column 18: a lone half of a surrogate pair (U+D800), which is not text", Assert.Single(errors));
    }

    [Fact]
    public void A_file_of_malformed_lines_reports_the_first_and_counts_the_rest()
    {
        var (script, errors) = Parse(string.Concat(Enumerable.Repeat("nonsense\n", 1000)));

        Assert.Null(script);
        // Individual messages stop at MaxReported and one closing line counts the rest, so a file
        // that is no script at all cannot flood the list.
        Assert.Equal(InputScript.MaxReported + 1, errors.Count);
        Assert.StartsWith($"demo.jsonl:{InputScript.MaxReported}: invalid JSON", errors[^2]);
        Assert.Equal($"demo.jsonl: and {1000 - InputScript.MaxReported} more malformed lines", errors[^1]);
    }

    [Fact]
    public void A_script_file_is_read_line_by_line_with_its_bytes_checked()
    {
        var path = Path.Combine(Path.GetTempPath(), $"breachline-script-{Guid.NewGuid():N}.jsonl");
        try
        {
            // A byte-order mark, Windows line ends, and a line holding a byte that is not UTF-8.
            File.WriteAllBytes(path, [.. "\uFEFF{\"t\": 1, \"key\": \"A\", \"down\": true}\r\n{\"t\": 2, \"key\": \"A"u8, 0xFF, .. "\", \"down\": true}\r\n"u8]);
            var errors = new List<string>();

            Assert.Null(InputScript.Load(path, errors));
            Assert.Equal(Path.GetFileName(path) + ":2: bad text at column 19: a byte that is not UTF-8 (0xFF)", Assert.Single(errors));

            // The same mark and line ends with sound content must read cleanly, including an empty
            // line and a last line without a line end.
            File.WriteAllBytes(path, "\uFEFF{\"t\": 1, \"key\": \"A\", \"down\": true}\r\n\r\n{\"t\": 2, \"key\": \"A\", \"down\": false}"u8.ToArray());
            // Load adds to the list it is given, so the earlier error has to be cleared first.
            errors.Clear();
            var script = InputScript.Load(path, errors);
            Assert.Empty(errors);
            Assert.Equal([1.0, 2.0], script!.Events.Select(e => e.Time));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_control_character_the_parser_quotes_stays_escaped_in_the_message()
    {
        var (_, errors) = Parse("{\"t\": 1, \u0001}");
        // The JSON parser's message quotes the offending character, here a raw U+0001; it must
        // reach the error text escaped, so that printing it cannot disturb a terminal or log.
        Assert.DoesNotContain(errors[0], char.IsControl);
    }

    [Fact]
    public void A_line_written_for_an_event_reads_back_as_that_event_in_reference_pixels()
    {
        // Larger than the reference size, so the scaling shows: (960, 540) on this screen is
        // written as 640, 360.
        var screen = new Vector2(1920, 1080);
        var events = new[]
        {
            InputEvent.KeyChange(Key.Space, true),
            InputEvent.KeyChange(Key.Digit3, false),
            InputEvent.KeyChange(Key.LeftControl, true),
            InputEvent.PointerChange(InputEventKind.PointerDown, 0, new Vector2(960, 540)),
            InputEvent.PointerChange(InputEventKind.PointerMove, 7, new Vector2(1.5f, 3)),
            InputEvent.PointerChange(InputEventKind.PointerUp, 7, new Vector2(1920, 1080)),
        };
        var text = new System.Text.StringBuilder();
        var buffer = new char[160];
        for (var i = 0; i < events.Length; i++)
        {
            // TryFormat fills the caller's buffer and returns the length in n, so only that part
            // is appended. Times go up by a third of a second to show the rounding: event 2 at
            // 9.666… is written 9.6667 and event 3 as 10.0.
            Assert.True(InputScript.TryFormat(buffer, 9 + i / 3.0, events[i], screen, out var n));
            text.Append(buffer, 0, n).Append('\n');
        }
        var lines = text.ToString().Split('\n');
        Assert.Equal("""{"t": 9.0, "key": "Space", "down": true}""", lines[0]);
        Assert.Equal("""{"t": 9.6667, "key": "LeftCtrl", "down": true}""", lines[2]);
        Assert.Equal("""{"t": 10.0, "pointer": 0, "x": 640, "y": 360, "phase": "down"}""", lines[3]);

        var (script, errors) = Parse(text.ToString());
        Assert.Empty(errors);
        // Keys must come back unchanged, while positions come back in reference pixels, so the
        // expected ones are scaled by ReferenceSize / screen. The comparison is exact, so the
        // chosen positions must survive scaling, writing and reading.
        Assert.Equal(events.Select(e => e.IsKey ? e : e with { Position = e.Position * InputScript.ReferenceSize / screen }), script!.Events.Select(s => s.Event));
    }

    [Fact]
    public void A_recorded_frame_length_and_position_read_back_as_the_very_floats_written()
    {
        // A replay is the recorded run only if nothing is rounded on the way: a step a hair
        // shorter moves every soldier a hair, a move a hundredth of a pixel off aims elsewhere.
        float[] lengths = [1f / 60f, 0.0233008f, 0.1f, 0f, 1e-7f, 0.016683f, MathF.BitDecrement(1f / 30f)];
        // Values that a fixed number of decimals would lose, such as the very next float after
        // 360.
        var positions = new[] { new Vector2(333.33334f, 719.99994f), new Vector2(0.1f, 1e-3f), new Vector2(1279.5f, MathF.BitIncrement(360f)) };
        // The seed has to be the first line, and int.MinValue tests the far end of its range.
        var text = new System.Text.StringBuilder(InputScript.SeedLine(int.MinValue)).Append('\n');
        var buffer = new char[160];
        // Steps are written before any pointer line, because a script with steps may not start
        // with an event. The shared time of 1.5 is allowed, as only going back is an error.
        foreach (var length in lengths)
        {
            Assert.True(InputScript.TryFormatStep(buffer, 1.5, length, out var n));
            text.Append(buffer, 0, n).Append('\n');
        }
        foreach (var at in positions)
        {
            // Passing the reference size as the screen leaves positions unscaled, so a difference
            // could only come from writing or reading the digits.
            Assert.True(InputScript.TryFormat(buffer, 1.5, InputEvent.PointerChange(InputEventKind.PointerMove, 0, at), InputScript.ReferenceSize, out var n));
            text.Append(buffer, 0, n).Append('\n');
        }

        var (script, errors) = Parse(text.ToString());
        Assert.Empty(errors);
        Assert.Equal(int.MinValue, script!.Seed);
        // Compared without a tolerance, since a replay needs the same bits and not merely close
        // values.
        Assert.Equal(lengths, script.Steps.Select(s => s.Seconds));
        Assert.Equal(positions, script.Events.Select(e => e.Event.Position));
    }

    [Fact]
    public void Every_key_has_one_written_name_that_reads_back_as_it()
    {
        // Walks the enum itself, so a key added later without a name that reads back fails here.
        // None is left out because it is no key.
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            Assert.True(KeyNames.TryParse(KeyNames.Of(key), out var back), $"{key} is written \"{KeyNames.Of(key)}\", which does not read back");
            Assert.Equal(key, back);
        }
        Assert.Equal(["Esc", "1", "Space", "F3", "LeftCtrl"], new[] { Key.Escape, Key.Digit1, Key.Space, Key.F3, Key.LeftControl }.Select(KeyNames.Of));
    }

    /// <summary>
    /// The kinds of path that Load must refuse with a message instead of reading.
    /// </summary>
    public enum NotAScript { Missing, Folder, Pipe, Device }

    [Theory]
    [InlineData(NotAScript.Missing, "it does not exist")]
    [InlineData(NotAScript.Folder, "it is a folder")]
    [InlineData(NotAScript.Pipe, "it is not a regular file")]
    [InlineData(NotAScript.Device, "it is not a regular file")]
    public async Task Only_a_regular_file_is_read_as_a_script(NotAScript kind, string reason)
    {
        // The pattern groups as (Pipe or Device) and then not Linux, so the missing file and the
        // folder are checked on all systems, while the other two return early where mkfifo and
        // /dev/zero cannot be counted on.
        if (kind is NotAScript.Pipe or NotAScript.Device && !OperatingSystem.IsLinux()) return;
        var dir = Directory.CreateTempSubdirectory("breachline-script-").FullName;
        try
        {
            var path = kind switch
            {
                NotAScript.Missing => Path.Combine(dir, "none.jsonl"),
                NotAScript.Folder => dir,
                NotAScript.Pipe => Path.Combine(dir, "pipe.jsonl"),
                _ => "/dev/zero",
            };
            // Waits for mkfifo to finish, as otherwise Load could look before the pipe exists and
            // give the reason for a missing file.
            if (kind == NotAScript.Pipe)
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)) mkfifo.WaitForExit();

            // A pipe would wait for a writer and a device never ends: read aside, so a failure cannot hang the run.
            var errors = new List<string>();
            var load = Task.Run(() => InputScript.Load(path, errors));
            // WhenAny returns whichever task ends first, so anything but load means that 30
            // seconds went by without an answer.
            if (await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(30))) != load)
            {
                // Opening the pipe for writing and closing it again gives a blocked reader its end
                // of file, so the reading thread is not left behind after the test fails.
                if (kind == NotAScript.Pipe) using (File.OpenWrite(path)) { }
                Assert.Fail($"reading {kind} as a script did not come back");
            }
            // Load is already finished here; awaiting it hands over the result and rethrows
            // anything it threw.
            Assert.Null(await load);
            // The message starts with the full path, unlike those for malformed lines, which give
            // the file name alone.
            Assert.StartsWith($"{path}: cannot be read: {reason}", Assert.Single(errors));
        }
        finally { Directory.Delete(dir, true); }
    }
}
