using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Breachline.Engine.Data;
using Breachline.Engine.Scenes;
using Breachline.Engine.Storage;

namespace Breachline.Engine.Input;

/// <summary>One line of an input script: an event at a time, in seconds from the first frame it plays in.</summary>
/// <param name="Time">Simulated seconds after the first frame of the run (or of the play).</param>
/// <param name="Event">The event; a pointer's position is in 1280×720 reference pixels.</param>
public readonly record struct ScriptedInput(double Time, InputEvent Event);

/// <summary>One recorded frame of an input script: when it started, how long it lasted, and where its events begin.</summary>
/// <param name="Time">Script seconds at the frame's start (as an event's time).</param>
/// <param name="Seconds">The real seconds the frame's clock counted when it was recorded.</param>
/// <param name="FirstEvent">The index in <see cref="InputScript.Events"/> of the frame's first event; the frame's events run up to the next step's.</param>
public readonly record struct ScriptStep(double Time, float Seconds, int FirstEvent);

/// <summary>
/// Scripted input, one JSON object a line, so a bug report, a demo or a test can play a run's
/// input back: <c>{"t": 9.0, "key": "Space", "down": true}</c> for a key (names as
/// <see cref="KeyNames"/> writes them) and <c>{"t": 13.0, "pointer": 0, "x": 640, "y": 360,
/// "phase": "down"}</c> for a finger (phases "down", "move", "up"; positions in 1280×720 reference
/// pixels; pointer 0 is the mouse), and for a game pad <c>{"t": 9.5, "pad": 0, "button":
/// "RightTrigger", "down": true}</c>, <c>{"t": 9.0, "pad": 0, "axis": "RightX", "value": 0.6}</c> or
/// <c>{"t": 20.0, "pad": 0, "connected": false}</c> (names as <see cref="PadNames"/> writes them).
/// Lines play in file order, so times never go back; blank lines are skipped; a time is at most
/// <see cref="MaxTime"/>. Reading is strict: a malformed line is reported with its line number (the
/// first <see cref="MaxReported"/> of them, then how many more).
/// A recording also holds the run's seed (<c>{"seed": 7}</c>, the first line) and a step line a
/// frame (<c>{"t": 9.0, "step": 0.016712}</c>, the real seconds the frame lasted), each followed
/// by that frame's events. A window's frames last however long the machine took; the soldiers move
/// and shoot by the clock and a drag turns the camera by each frame's moves, so the same input
/// played in frames of other lengths makes another fight. With the steps a replay runs the
/// recorded frames themselves, each with its own events.
/// </summary>
public sealed class InputScript
{
    /// <summary>The screen size script positions are written for; a host scales them to its own.</summary>
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);

    static readonly JsonDocumentOptions Strict = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 4 };
    static readonly JsonReaderOptions StrictReader = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 4 };

    /// <summary>The latest time a line may give: a day of play (a slip such as 1e12 would otherwise run a headless replay for years).</summary>
    public const double MaxTime = 24 * 60 * 60;

    /// <summary>Malformed lines reported one by one; the rest are counted, so a file of nothing but bad lines costs a count, not memory.</summary>
    public const int MaxReported = 20;

    readonly List<ScriptedInput> events;
    readonly List<ScriptStep> steps;

    InputScript(List<ScriptedInput> events, List<ScriptStep> steps, int? seed)
    {
        this.events = events;
        this.steps = steps;
        Seed = seed;
    }

    public IReadOnlyList<ScriptedInput> Events => events;

    /// <summary>The recorded frames, in order; empty for a script of events alone, whose events play by their times.</summary>
    public IReadOnlyList<ScriptStep> Steps => steps;

    /// <summary>The seed of the run the script was recorded in, when its first line gives one.</summary>
    public int? Seed { get; }

    /// <summary>The time of the last event (0 for an empty script).</summary>
    public double Duration => events.Count == 0 ? 0 : events[^1].Time;

    /// <summary>The longest script file read: hours of recorded play, with a pointer move every frame.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Reads the script file at <paramref name="path"/>; null with <paramref name="errors"/> filled
    /// when it cannot be read (only a regular file of at most <see cref="MaxFileBytes"/> is: a pipe
    /// would wait forever, a device never ends) or a line is malformed.
    /// </summary>
    public static InputScript? Load(string path, List<string> errors)
    {
        FileStream? stream;
        string? problem;
        try { stream = SafeFile.OpenRead(path, MaxFileBytes, out problem); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException)
        {
            (stream, problem) = (null, ex.Message);
        }
        if (stream is null)
        {
            errors.Add($"{path}: cannot be read: {problem}");
            return null;
        }
        // Read a line at a time: a file of malformed lines is reported as it goes, never held whole.
        using var reader = new LineReader(stream);
        try { return Parse(Path.GetFileName(path), reader, errors); }
        catch (IOException ex)
        {
            errors.Add($"{path}: cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Reads a script from <paramref name="reader"/>; <paramref name="source"/> names it in the messages ("demo.jsonl:3: …").</summary>
    public static InputScript? Parse(string source, TextReader reader, List<string> errors)
    {
        var list = new List<ScriptedInput>();
        var steps = new List<ScriptStep>();
        int? seed = null;
        var bad = 0;
        var lastTime = 0.0;
        var number = 0;
        var anyLine = false;
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            number++;
            if (number == 1 && line.StartsWith('\uFEFF')) line = line[1..];
            if (string.IsNullOrWhiteSpace(line)) continue;
            var first = !anyLine;
            anyLine = true;
            var problem = ReadLine(line, out var input, out var kind, out var value);
            if (problem is null && kind == LineKind.Seed)
            {
                if (first) seed = (int)value;
                else problem = "a \"seed\" line is the script's first line, before any event or step";
            }
            else if (problem is null && input.Time < lastTime)
                problem = $"\"t\" {Number(input.Time)} is before the line above ({Number(lastTime)}): lines play in file order";
            else if (problem is null && kind == LineKind.Step && steps.Count == 0 && list.Count > 0)
                problem = $"the first \"step\" line comes after {list.Count} event line(s): in a script of steps each event follows the step of the frame it plays in";
            if (problem != null)
            {
                if (bad++ < MaxReported) errors.Add($"{source}:{number}: {problem}");
                continue;
            }
            if (kind == LineKind.Seed) continue;
            lastTime = input.Time;
            if (kind == LineKind.Step) steps.Add(new ScriptStep(input.Time, (float)value, list.Count));
            else list.Add(input);
        }
        if (bad > MaxReported) errors.Add($"{source}: and {bad - MaxReported} more malformed lines");
        return bad == 0 ? new InputScript(list, steps, seed) : null;
    }

    enum LineKind { Event, Step, Seed }

    /// <summary>
    /// Reads one line: an event into <paramref name="input"/>, or a step (its time in
    /// <paramref name="input"/>, its seconds in <paramref name="value"/>) or the seed (in
    /// <paramref name="value"/>); the problem, or null.
    /// </summary>
    static string? ReadLine(string line, out ScriptedInput input, out LineKind kind, out double value)
    {
        input = default;
        kind = LineKind.Event;
        value = 0;
        var badText = new List<string>();
        var utf8 = JsonTextCheck.ToUtf8(line, badText, withLines: false);
        if (badText.Count > 0) return badText[0];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(utf8, Strict); }
        catch (JsonException ex) { return $"invalid JSON at column {(ex.BytePositionInLine ?? 0) + 1}: {Reason(ex)}"; }
        using (doc)
        {
            if (JsonTextCheck.FixEscapes(utf8, StrictReader, badText, withLines: false)) return badText[0];
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"expected an object, found {Shown(root)}";
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                if (!fields.TryAdd(p.Name, p.Value)) return $"\"{p.Name}\" appears twice";
                if (p.Name is not ("t" or "key" or "down" or "pointer" or "x" or "y" or "phase" or "pad" or "button" or "axis" or "value" or "connected" or "step" or "seed"))
                    return $"unknown field {JsonSerializer.Serialize(p.Name)} (a line has \"t\" and either \"key\" and \"down\", or \"pointer\", \"x\", \"y\" and \"phase\", or \"pad\" with \"button\" and \"down\", \"axis\" and \"value\", or \"connected\", or \"step\"; or it is the \"seed\" line)";
            }
            if (fields.TryGetValue("seed", out var seedValue))
            {
                kind = LineKind.Seed;
                if (fields.Count > 1) return "a \"seed\" line has the seed alone";
                if (seedValue.ValueKind != JsonValueKind.Number || !seedValue.TryGetInt32(out var seed))
                    return $"\"seed\" expects a whole number (as --seed takes), found {Shown(seedValue)}";
                value = seed;
                return null;
            }
            if (!fields.TryGetValue("t", out var tValue)) return "missing \"t\" (seconds from the first frame)";
            if (!TryNumber(tValue, out var t) || t < 0 || t > MaxTime)
                return $"\"t\" expects seconds from 0 to {MaxTime:0} (a day), found {Shown(tValue)}";
            if (fields.TryGetValue("step", out var stepValue))
            {
                kind = LineKind.Step;
                input = new ScriptedInput(t, default);
                if (fields.Count > 2) return $"a \"step\" line has \"t\" and \"step\" alone, found {JsonSerializer.Serialize(fields.Keys.First(k => k is not ("t" or "step")))} too";
                // Read as the float the clock counted, so the replayed frame is the recorded one to the bit.
                if (!TrySingle(stepValue, out var seconds) || seconds < 0 || seconds > Clock.MaxFrameTime)
                    return $"\"step\" expects the frame's real seconds from 0 to {Clock.MaxFrameTime.ToString(CultureInfo.InvariantCulture)} (the longest frame the clock counts), found {Shown(stepValue)}";
                value = seconds;
                return null;
            }

            if (fields.ContainsKey("pad"))
            {
                var padProblem = ReadPad(fields, out var pe);
                input = new ScriptedInput(t, pe);
                return padProblem;
            }
            var isKey = fields.ContainsKey("key");
            if (isKey == fields.ContainsKey("pointer")) return "expected either \"key\" or \"pointer\" (or \"pad\" for a game pad)";
            var problem = isKey ? ReadKey(fields, out var e) : ReadPointer(fields, out e);
            input = new ScriptedInput(t, e);
            return problem;
        }
    }

    static string? ReadKey(Dictionary<string, JsonElement> fields, out InputEvent e)
    {
        e = default;
        foreach (var name in new[] { "x", "y", "phase" })
            if (fields.ContainsKey(name)) return $"\"{name}\" belongs to a pointer line, not a key line";
        var key = fields["key"];
        if (key.ValueKind != JsonValueKind.String || !KeyNames.TryParse(key.GetString()!, out var k))
            return $"unknown key {Shown(key)} (keys: {KeyNames.All})";
        if (!fields.TryGetValue("down", out var down)) return "missing \"down\" (true or false)";
        if (down.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return $"\"down\" expects true or false, found {Shown(down)}";
        e = InputEvent.KeyChange(k, down.GetBoolean());
        return null;
    }

    /// <summary>A game pad line: a button (<c>"button"</c>, <c>"down"</c>), an axis (<c>"axis"</c>, <c>"value"</c>) or a plug (<c>"connected"</c>).</summary>
    static string? ReadPad(Dictionary<string, JsonElement> fields, out InputEvent e)
    {
        e = default;
        foreach (var name in new[] { "key", "pointer", "x", "y", "phase" })
            if (fields.ContainsKey(name)) return $"\"{name}\" does not belong to a pad line";
        var padValue = fields["pad"];
        if (padValue.ValueKind != JsonValueKind.Number || !padValue.TryGetInt32(out var pad) || pad < 0 || pad >= InputRouter.MaxPads)
            return $"\"pad\" expects a pad number from 0 to {InputRouter.MaxPads - 1}, found {padValue.GetRawText()}";
        var kinds = (fields.ContainsKey("button") ? 1 : 0) + (fields.ContainsKey("axis") ? 1 : 0) + (fields.ContainsKey("connected") ? 1 : 0);
        if (kinds != 1) return "a pad line has exactly one of \"button\", \"axis\" or \"connected\"";
        if (fields.TryGetValue("connected", out var connected))
        {
            if (fields.ContainsKey("down") || fields.ContainsKey("value")) return "a \"connected\" line has no \"down\" or \"value\"";
            if (connected.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return $"\"connected\" expects true or false, found {connected.GetRawText()}";
            e = InputEvent.PadConnection(pad, connected.GetBoolean());
            return null;
        }
        if (fields.TryGetValue("button", out var button))
        {
            if (fields.ContainsKey("value")) return "\"value\" belongs to an axis line; a button line has \"down\"";
            if (button.ValueKind != JsonValueKind.String || !PadNames.TryButton(button.GetString()!, out var b))
                return $"unknown pad button {button.GetRawText()} (buttons: {PadNames.AllButtons})";
            if (!fields.TryGetValue("down", out var down)) return "missing \"down\" (true or false)";
            if (down.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return $"\"down\" expects true or false, found {down.GetRawText()}";
            e = InputEvent.PadButtonChange(pad, b, down.GetBoolean());
            return null;
        }
        var axis = fields["axis"];
        if (fields.ContainsKey("down")) return "\"down\" belongs to a button line; an axis line has \"value\"";
        if (axis.ValueKind != JsonValueKind.String || !PadNames.TryAxis(axis.GetString()!, out var a))
            return $"unknown pad axis {axis.GetRawText()} (axes: {PadNames.AllAxes})";
        if (!fields.TryGetValue("value", out var valueField)) return "missing \"value\" (−1 to 1 for a stick, 0 to 1 for a trigger)";
        var low = a is PadAxis.LeftTrigger or PadAxis.RightTrigger ? 0 : -1;
        if (!TryNumber(valueField, out var value) || value < low || value > 1)
            return $"\"value\" of {PadNames.Of(a)} expects a number from {low} to 1, found {valueField.GetRawText()}";
        e = InputEvent.PadAxisChange(pad, a, (float)value);
        return null;
    }

    static string? ReadPointer(Dictionary<string, JsonElement> fields, out InputEvent e)
    {
        e = default;
        if (fields.ContainsKey("down")) return "\"down\" belongs to a key line; a pointer line has \"phase\"";
        var pointer = fields["pointer"];
        if (pointer.ValueKind != JsonValueKind.Number || !pointer.TryGetInt32(out var id) || id < 0)
            return $"\"pointer\" expects a finger number of 0 or more, found {Shown(pointer)}";
        if (!fields.TryGetValue("x", out var xValue) || !fields.TryGetValue("y", out var yValue)) return "a pointer line needs \"x\" and \"y\" (1280×720 reference pixels)";
        if (!TrySingle(xValue, out var x)) return $"\"x\" expects a number, found {Shown(xValue)}";
        if (!TrySingle(yValue, out var y)) return $"\"y\" expects a number, found {Shown(yValue)}";
        if (!fields.TryGetValue("phase", out var phase)) return "missing \"phase\" (\"down\", \"move\" or \"up\")";
        InputEventKind? kind = phase.ValueKind == JsonValueKind.String ? phase.GetString() switch
        {
            "down" => InputEventKind.PointerDown,
            "move" => InputEventKind.PointerMove,
            "up" => InputEventKind.PointerUp,
            _ => null,
        } : null;
        if (kind is null) return $"\"phase\" expects \"down\", \"move\" or \"up\", found {Shown(phase)}";
        e = InputEvent.PointerChange(kind.Value, id, new Vector2(x, y));
        return null;
    }

    /// <summary>
    /// Writes <paramref name="e"/> at <paramref name="time"/> as one script line (no line break),
    /// with a pointer's window position scaled from <paramref name="screen"/> to the reference size.
    /// Allocates nothing; false when <paramref name="into"/> is too short (160 characters always do).
    /// </summary>
    public static bool TryFormat(Span<char> into, double time, in InputEvent e, Vector2 screen, out int written)
    {
        var c = CultureInfo.InvariantCulture;
        if (e.IsKey)
            return into.TryWrite(c, $"{{\"t\": {time:0.0###}, \"key\": \"{KeyNames.Of(e.Key)}\", \"down\": {(e.Kind == InputEventKind.KeyDown ? "true" : "false")}}}", out written);
        if (e.IsPad) return TryFormatPad(into, time, e, out written);
        var at = e.Position * ReferenceSize / screen;
        var phase = e.Kind switch { InputEventKind.PointerDown => "down", InputEventKind.PointerMove => "move", _ => "up" };
        // Every digit the position has: a drag turns the camera by its moves, and a move rounded to
        // a hundredth of a pixel aims a replay a little elsewhere.
        return into.TryWrite(c, $"{{\"t\": {time:0.0###}, \"pointer\": {e.Pointer}, \"x\": {at.X}, \"y\": {at.Y}, \"phase\": \"{phase}\"}}", out written);
    }

    /// <summary>Writes the step line of a frame that starts at <paramref name="time"/> and counts <paramref name="seconds"/> (no line break; allocates nothing).</summary>
    public static bool TryFormatStep(Span<char> into, double time, float seconds, out int written) =>
        // The shortest text that reads back as the very same float.
        into.TryWrite(CultureInfo.InvariantCulture, $"{{\"t\": {time:0.0###}, \"step\": {seconds}}}", out written);

    /// <summary>The seed line, a recording's first.</summary>
    public static string SeedLine(int seed) => string.Create(CultureInfo.InvariantCulture, $"{{\"seed\": {seed}}}");

    static bool TryFormatPad(Span<char> into, double time, in InputEvent e, out int written)
    {
        var c = CultureInfo.InvariantCulture;
        return e.Kind switch
        {
            InputEventKind.PadAxisMove => into.TryWrite(c, $"{{\"t\": {time:0.0###}, \"pad\": {e.Pointer}, \"axis\": \"{PadNames.Of(e.Axis)}\", \"value\": {e.Value:0.###}}}", out written),
            InputEventKind.PadConnected or InputEventKind.PadDisconnected =>
                into.TryWrite(c, $"{{\"t\": {time:0.0###}, \"pad\": {e.Pointer}, \"connected\": {(e.Kind == InputEventKind.PadConnected ? "true" : "false")}}}", out written),
            _ => into.TryWrite(c, $"{{\"t\": {time:0.0###}, \"pad\": {e.Pointer}, \"button\": \"{PadNames.Of(e.Button)}\", \"down\": {(e.Kind == InputEventKind.PadDown ? "true" : "false")}}}", out written),
        };
    }

    static bool TryNumber(JsonElement value, out double number)
    {
        number = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out number) && double.IsFinite(number);
    }

    /// <summary>A number read straight as a float (not through a double, which can round a written float's digits to its neighbour).</summary>
    static bool TrySingle(JsonElement value, out float number)
    {
        number = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out number) && float.IsFinite(number);
    }

    /// <summary>A value as the line wrote it, cut short: a message stays one readable line whatever the file holds.</summary>
    static string Shown(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "…";
    }

    static string Number(double value) => value.ToString("0.0###", CultureInfo.InvariantCulture);

    /// <summary>The parser's own reason, without the position it repeats (the message gives the column).</summary>
    static string Reason(JsonException ex)
    {
        var text = ex.Message;
        var cut = text.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return Printable((cut > 0 ? text[..cut] : text).TrimEnd(' ', '.'));
    }

    /// <summary>The parser quotes what it choked on, which may be a control character: escaped, so a message is always one clean line.</summary>
    static string Printable(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsControl(c)) sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The lines of a stream, each decoded as <see cref="JsonTextCheck.Decode"/> does, so a byte
    /// that is not UTF-8 is reported on its line and column instead of silently replaced.
    /// </summary>
    sealed class LineReader(Stream stream) : TextReader
    {
        readonly byte[] buffer = new byte[64 * 1024];
        readonly ArrayBufferWriter<byte> line = new();
        int start;
        int end;

        public override string? ReadLine()
        {
            line.ResetWrittenCount();
            while (true)
            {
                if (start == end)
                {
                    start = 0;
                    end = stream.Read(buffer, 0, buffer.Length);
                    if (end == 0) return line.WrittenCount > 0 ? Text() : null;
                }
                var rest = buffer.AsSpan(start, end - start);
                var newline = rest.IndexOf((byte)'\n');
                if (newline < 0)
                {
                    line.Write(rest);
                    start = end;
                    continue;
                }
                line.Write(rest[..newline]);
                start += newline + 1;
                return Text();
            }
        }

        string Text()
        {
            var bytes = line.WrittenSpan;
            if (bytes.EndsWith("\r"u8)) bytes = bytes[..^1];
            return JsonTextCheck.Decode(bytes);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) stream.Dispose();
            base.Dispose(disposing);
        }
    }
}
