using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Breachline.Engine.Storage;

namespace Breachline.Engine.Input;

/// <summary>One line of an input script: an event at a time, in seconds from the first frame it plays in.</summary>
/// <param name="Time">Simulated seconds after the first frame of the run (or of the play).</param>
/// <param name="Event">The event; a pointer's position is in 1280×720 reference pixels.</param>
public readonly record struct ScriptedInput(double Time, InputEvent Event);

/// <summary>
/// Scripted input, one JSON object a line, so a bug report, a demo or a test can play a run's
/// input back: <c>{"t": 9.0, "key": "Space", "down": true}</c> for a key (names as
/// <see cref="KeyNames"/> writes them) and <c>{"t": 13.0, "pointer": 0, "x": 640, "y": 360,
/// "phase": "down"}</c> for a finger (phases "down", "move", "up"; positions in 1280×720 reference
/// pixels; pointer 0 is the mouse), and for a game pad <c>{"t": 9.5, "pad": 0, "button": "RightTrigger",
/// "down": true}</c>, <c>{"t": 9.0, "pad": 0, "axis": "RightX", "value": 0.6}</c> or
/// <c>{"t": 20.0, "pad": 0, "connected": false}</c> (names as <see cref="PadNames"/> writes them). Lines play in file order, so times never go back; blank lines
/// are skipped. Reading is strict: every malformed line is reported with its line number.
/// </summary>
public sealed class InputScript
{
    /// <summary>The screen size script positions are written for; a host scales them to its own.</summary>
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);

    static readonly JsonDocumentOptions Strict = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 4 };

    readonly List<ScriptedInput> events;

    InputScript(List<ScriptedInput> events) => this.events = events;

    public IReadOnlyList<ScriptedInput> Events => events;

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
        byte[]? bytes;
        string? problem;
        try { bytes = SafeFile.Read(path, MaxFileBytes, out problem); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException)
        {
            (bytes, problem) = (null, ex.Message);
        }
        if (bytes is null)
        {
            errors.Add($"{path}: cannot be read: {problem}");
            return null;
        }
        using var reader = new StreamReader(new MemoryStream(bytes), new System.Text.UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return Parse(Path.GetFileName(path), reader, errors);
    }

    /// <summary>Reads a script from <paramref name="reader"/>; <paramref name="source"/> names it in the messages ("demo.jsonl:3: …").</summary>
    public static InputScript? Parse(string source, TextReader reader, List<string> errors)
    {
        var list = new List<ScriptedInput>();
        var before = errors.Count;
        var lastTime = 0.0;
        var number = 0;
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            number++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            var problem = ReadLine(line, out var input);
            if (problem is null && input.Time < lastTime)
                problem = $"\"t\" {Number(input.Time)} is before the line above ({Number(lastTime)}): lines play in file order";
            if (problem != null)
            {
                errors.Add($"{source}:{number}: {problem}");
                continue;
            }
            lastTime = input.Time;
            list.Add(input);
        }
        return errors.Count == before ? new InputScript(list) : null;
    }

    static string? ReadLine(string line, out ScriptedInput input)
    {
        input = default;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(line, Strict); }
        catch (JsonException ex) { return $"invalid JSON at column {(ex.BytePositionInLine ?? 0) + 1}: {Reason(ex)}"; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"expected an object, found {root.GetRawText()}";
            var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                if (!fields.TryAdd(p.Name, p.Value)) return $"\"{p.Name}\" appears twice";
                if (p.Name is not ("t" or "key" or "down" or "pointer" or "x" or "y" or "phase" or "pad" or "button" or "axis" or "value" or "connected"))
                    return $"unknown field {JsonSerializer.Serialize(p.Name)} (a line has \"t\" and either \"key\" and \"down\", or \"pointer\", \"x\", \"y\" and \"phase\", or \"pad\" with \"button\" and \"down\", \"axis\" and \"value\", or \"connected\")";
            }
            if (!fields.TryGetValue("t", out var tValue)) return "missing \"t\" (seconds from the first frame)";
            if (!TryNumber(tValue, out var t) || t < 0) return $"\"t\" expects seconds of 0 or more, found {tValue.GetRawText()}";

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
            return $"unknown key {key.GetRawText()} (keys: {KeyNames.All})";
        if (!fields.TryGetValue("down", out var down)) return "missing \"down\" (true or false)";
        if (down.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return $"\"down\" expects true or false, found {down.GetRawText()}";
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
            return $"\"pointer\" expects a finger number of 0 or more, found {pointer.GetRawText()}";
        if (!fields.TryGetValue("x", out var xValue) || !fields.TryGetValue("y", out var yValue)) return "a pointer line needs \"x\" and \"y\" (1280×720 reference pixels)";
        if (!TryNumber(xValue, out var x)) return $"\"x\" expects a number, found {xValue.GetRawText()}";
        if (!TryNumber(yValue, out var y)) return $"\"y\" expects a number, found {yValue.GetRawText()}";
        if (!fields.TryGetValue("phase", out var phase)) return "missing \"phase\" (\"down\", \"move\" or \"up\")";
        InputEventKind? kind = phase.ValueKind == JsonValueKind.String ? phase.GetString() switch
        {
            "down" => InputEventKind.PointerDown,
            "move" => InputEventKind.PointerMove,
            "up" => InputEventKind.PointerUp,
            _ => null,
        } : null;
        if (kind is null) return $"\"phase\" expects \"down\", \"move\" or \"up\", found {phase.GetRawText()}";
        e = InputEvent.PointerChange(kind.Value, id, new Vector2((float)x, (float)y));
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
        return into.TryWrite(c, $"{{\"t\": {time:0.0###}, \"pointer\": {e.Pointer}, \"x\": {at.X:0.##}, \"y\": {at.Y:0.##}, \"phase\": \"{phase}\"}}", out written);
    }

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
}
