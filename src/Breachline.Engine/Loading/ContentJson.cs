using System.Text;
using System.Text.Json;
using Breachline.Engine.Data;
using Breachline.Engine.Storage;

namespace Breachline.Engine.Loading;

/// <summary>
/// The one reader of the hand-written content files (scenes, templates, sound recipes, the level
/// list). It allows <c>//</c> and <c>/* */</c> comments and trailing commas, on purpose, since
/// people write these files by hand; it refuses a key given twice in one object (which of the
/// two would count is a guess) and nesting deeper than <see cref="MaxDepth"/>. A refusal names
/// the line and column and gives the parser's own reason. Text that is not text (bytes that are
/// not UTF-8, a lone surrogate, NUL; see <see cref="JsonTextCheck"/>) is reported at its line and
/// column and read as U+FFFD, so a reader that keeps the good parts of a file (the level list,
/// the sound recipes) still can, and none of them meets a string that throws when read.
/// </summary>
public static class ContentJson
{
    /// <summary>How deeply objects and arrays may nest in a content file.</summary>
    public const int MaxDepth = 256;

    /// <summary>The largest content file read (a scene of this size already takes seconds to build).</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxDepth,
    };

    /// <summary>
    /// Reads the file at <paramref name="path"/> as text, refusing anything that is not a regular
    /// file, is over <see cref="MaxFileBytes"/> or, inside the content folder, is a link out of it; null after adding "cannot read <paramref name="what"/>"
    /// and the reason to <paramref name="errors"/>. Bytes that are not UTF-8 come through for
    /// <see cref="Parse"/> to report (<see cref="JsonTextCheck.Decode"/>).
    /// </summary>
    public static string? ReadFile(string path, string what, LoadErrors errors)
    {
        var problem = ContentPaths.LeavesContent(path);
        var bytes = problem is null ? SafeFile.Read(path, MaxFileBytes, out problem) : null;
        if (bytes is null)
        {
            errors.Add("", $"cannot read {what}: {problem}");
            return null;
        }
        var text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        return JsonTextCheck.Decode(text);
    }

    /// <summary>
    /// Parses <paramref name="text"/>; null after adding every problem to <paramref name="errors"/>
    /// when it is not JSON or gives a key twice. Text that is not text is added to the problems too,
    /// but the document is still given, with U+FFFD in its place.
    /// </summary>
    public static JsonDocument? Parse(string text, LoadErrors errors)
    {
        var problems = new List<string>();
        var utf8 = JsonTextCheck.ToUtf8(text, problems);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(utf8, Options); }
        catch (JsonException ex)
        {
            Report(problems, errors);
            var line = (int)(ex.LineNumber ?? 0);
            var column = Column(text, line, (int)(ex.BytePositionInLine ?? 0));
            errors.Add("", $"invalid JSON at line {line + 1}, column {column + 1}: {Reason(ex.Message)}");
            return null;
        }
        if (JsonTextCheck.FixEscapes(utf8, ReaderOptions, problems))
        {
            doc.Dispose();
            doc = JsonDocument.Parse(utf8, Options);
        }
        Report(problems, errors);
        var before = errors.Count;
        FindDuplicates(doc.RootElement, new StringBuilder(), errors);
        if (errors.Count == before) return doc;
        doc.Dispose();
        return null;
    }

    static void Report(List<string> problems, LoadErrors errors)
    {
        foreach (var problem in problems) errors.Add("", problem);
    }

    /// <summary>
    /// A value from a file as an error message shows it: a string quoted and cut to 40 characters,
    /// a number as written, an array or object by its kind; so one bad value cannot make a line
    /// of thousands of characters.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => Shorten(e.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    /// <summary>The parser's message without the position it appends (the caller gives line and column its own way).</summary>
    static string Reason(string message)
    {
        var at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var reason = at < 0 ? message : message[..at];
        return reason.TrimEnd().TrimEnd('.');
    }

    /// <summary>The character column of the byte offset <paramref name="bytes"/> in line <paramref name="line"/>.</summary>
    static int Column(string text, int line, int bytes)
    {
        var start = 0;
        for (var i = 0; i < line && start < text.Length; i++)
        {
            var next = text.IndexOf('\n', start);
            if (next < 0) return bytes;
            start = next + 1;
        }
        var column = 0;
        var counted = 0;
        for (var i = start; i < text.Length && counted < bytes && text[i] != '\n'; i++, column++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length) { counted += 4; i++; }
            else counted += c < 0x80 ? 1 : c < 0x800 ? 2 : 3;
        }
        return column;
    }

    /// <summary>Reports each key given twice in one object, with the JSON path of that object.</summary>
    static void FindDuplicates(JsonElement e, StringBuilder path, LoadErrors errors)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var mark = path.Length;
                path.Append('[').Append(i++).Append(']');
                FindDuplicates(item, path, errors);
                path.Length = mark;
            }
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        HashSet<string>? seen = null;
        foreach (var p in e.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            var mark = path.Length;
            if (mark > 0) path.Append('.');
            path.Append(p.Name);
            if (!seen.Add(p.Name)) errors.Add(path.ToString(), $"the key \"{p.Name}\" is given twice");
            FindDuplicates(p.Value, path, errors);
            path.Length = mark;
        }
    }
}
