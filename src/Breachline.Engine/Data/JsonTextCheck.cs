using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Breachline.Engine.Data;

/// <summary>
/// Finds text in a JSON file that is not text at all: bytes that are not UTF-8, a lone half of a
/// surrogate pair (raw, or written as an escape such as <c>\ud800</c>, which JSON's grammar allows
/// but no string can hold) and NUL (raw or <c>\u0000</c>). The JSON parser accepts the escapes and
/// then throws on the first read of the string, deep inside whatever reader asked for it; checked
/// here once, each is reported with its line and column and made harmless (the replacement
/// character U+FFFD stands in its place), so the reader goes on and reports everything else too.
/// </summary>
public static class JsonTextCheck
{
    /// <summary>Places reported one by one in a file; beyond them a count is given.</summary>
    public const int MaxReported = 10;

    /// <summary>The lone low surrogate that <see cref="Decode"/> puts in place of byte 0x80 + n that is not UTF-8 (0x00–0x7F never are).</summary>
    const char ByteMark = '\uDC80';

    /// <summary>
    /// Decodes <paramref name="bytes"/> as UTF-8, each byte that is not part of a valid sequence
    /// coming through as one of the lone surrogates U+DC80–U+DCFF, so <see cref="ToUtf8"/> can
    /// still say where it was and which byte it was.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        var chars = new char[bytes.Length];
        var written = 0;
        while (!bytes.IsEmpty)
        {
            Utf8.ToUtf16(bytes, chars.AsSpan(written), out var read, out var made, replaceInvalidSequences: false);
            written += made;
            bytes = bytes[read..];
            if (bytes.IsEmpty) break;
            // Every byte that stops the decoder is at least 0x80: ASCII always decodes.
            chars[written++] = (char)(ByteMark + bytes[0] - 0x80);
            bytes = bytes[1..];
        }
        return new string(chars, 0, written);
    }

    /// <summary>
    /// The UTF-8 bytes of <paramref name="text"/> with every raw piece that is not text replaced,
    /// and one problem a place added to <paramref name="problems"/> ("bad text at line 3, column 14: …",
    /// or "bad text at column 14: …" without <paramref name="withLines"/>, for text of one line).
    /// </summary>
    public static byte[] ToUtf8(string text, List<string> problems, bool withLines = true)
    {
        char[]? fixedText = null;
        var line = 0;
        var column = 0;
        var found = 0;
        for (var i = 0; i < text.Length; i++, column++)
        {
            var c = text[i];
            if (c == '\n') { line++; column = -1; continue; }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            string? problem = null;
            if (c == '\0') problem = "a NUL character, which content text may not hold";
            else if (c is >= ByteMark and <= '\uDCFF') problem = $"a byte that is not UTF-8 (0x{c - ByteMark + 0x80:X2})";
            else if (char.IsSurrogate(c)) problem = $"a lone half of a surrogate pair (U+{(int)c:X4}), which is not text";
            if (problem is null) continue;
            Report(problems, ref found, withLines ? line : -1, column, problem);
            fixedText ??= text.ToCharArray();
            fixedText[i] = '\uFFFD';
        }
        ReportRest(problems, found);
        return fixedText is null ? Encoding.UTF8.GetBytes(text) : Encoding.UTF8.GetBytes(fixedText);
    }

    /// <summary>
    /// Checks the escapes in the strings and keys of the well-formed JSON <paramref name="utf8"/>
    /// and writes <c>\ufffd</c> over each that is a lone surrogate or NUL (same length, so every
    /// position stays); true when one was found, with a problem a place in <paramref name="problems"/>.
    /// </summary>
    public static bool FixEscapes(Span<byte> utf8, JsonReaderOptions options, List<string> problems, bool withLines = true)
    {
        // Most files have no \u escape at all; they need no second pass.
        if (utf8.IndexOf("\\u"u8) < 0) return false;
        var reader = new Utf8JsonReader(utf8, options);
        var found = 0;
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped || reader.HasValueSequence) continue;
            // The value starts one past the opening quote.
            var start = (int)reader.TokenStartIndex + 1;
            var value = reader.ValueSpan;
            var highAt = -1;
            for (var i = 0; i < value.Length; i++)
            {
                if (value[i] != (byte)'\\') continue;
                var wasHigh = highAt;
                highAt = -1;
                if (value[i + 1] != (byte)'u')
                {
                    if (wasHigh >= 0) Fix(utf8, start + wasHigh, problems, withLines, ref found, LoneEscape(utf8, start + wasHigh));
                    i++;
                    continue;
                }
                var unit = int.Parse(Encoding.ASCII.GetString(value.Slice(i + 2, 4)), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                if (unit is >= 0xDC00 and <= 0xDFFF && wasHigh >= 0 && wasHigh == i - 6) { i += 5; continue; }
                if (wasHigh >= 0) Fix(utf8, start + wasHigh, problems, withLines, ref found, LoneEscape(utf8, start + wasHigh));
                if (unit is >= 0xD800 and <= 0xDBFF) highAt = i;
                else if (unit is >= 0xDC00 and <= 0xDFFF) Fix(utf8, start + i, problems, withLines, ref found, LoneEscape(utf8, start + i));
                else if (unit == 0) Fix(utf8, start + i, problems, withLines, ref found, "the escape \\u0000 is a NUL character, which content text may not hold");
                i += 5;
            }
            if (highAt >= 0) Fix(utf8, start + highAt, problems, withLines, ref found, LoneEscape(utf8, start + highAt));
        }
        ReportRest(problems, found);
        return found > 0;
    }

    static string LoneEscape(Span<byte> utf8, int at) =>
        $"the escape {Encoding.ASCII.GetString(utf8.Slice(at, 6))} is a lone half of a surrogate pair, which is not text";

    static void Fix(Span<byte> utf8, int at, List<string> problems, bool withLines, ref int found, string problem)
    {
        // Found by counting from the start: only for the places reported, or a file of escapes would take its length squared.
        if (found < MaxReported)
        {
            var (line, column) = Position(utf8, at);
            Report(problems, ref found, withLines ? line : -1, column, problem);
        }
        else found++;
        "\\ufffd"u8.CopyTo(utf8[at..]);
    }

    static void Report(List<string> problems, ref int found, int line, int column, string problem)
    {
        if (found++ < MaxReported) problems.Add(line < 0 ? $"bad text at column {column + 1}: {problem}" : $"bad text at line {line + 1}, column {column + 1}: {problem}");
    }

    static void ReportRest(List<string> problems, int found)
    {
        if (found > MaxReported) problems.Add($"bad text in {found - MaxReported} more places");
    }

    /// <summary>The line and character column (both from 0) of byte <paramref name="at"/>.</summary>
    static (int line, int column) Position(ReadOnlySpan<byte> utf8, int at)
    {
        var line = 0;
        var column = 0;
        for (var i = 0; i < at; i++)
        {
            var b = utf8[i];
            if (b == (byte)'\n') { line++; column = 0; }
            // Continuation bytes belong to the character before; a four-byte character is two UTF-16 columns elsewhere, one here.
            else if ((b & 0xC0) != 0x80) column++;
        }
        return (line, column);
    }
}
