using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Breachline.Engine.Storage;

/// <summary>
/// What text the store keeps, and where a file breaks it. JSON itself lets a string hold an escape
/// that is half a character ("\ud800" with no second half) or a NUL; .NET text cannot be made
/// from the first, and the window's text drawing ends at the second. The game never writes either,
/// so a file that holds one was not written by it and is treated as unreadable, with the line and
/// column of the first fault.
/// </summary>
static class StoredText
{
    /// <summary>Why <paramref name="text"/> cannot be stored, or null when it can.</summary>
    public static string? Problem(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\0') return "it holds a NUL character";
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c)) return string.Create(CultureInfo.InvariantCulture, $"it holds half of a surrogate pair (U+{(int)c:X4}) with no other half");
        }
        return null;
    }

    /// <summary><paramref name="text"/> in quotes for a log line, every character that would not show escaped.</summary>
    public static string Quote(string text)
    {
        var b = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            if (c is '"' or '\\') b.Append('\\').Append(c);
            else if (char.IsControl(c) || char.IsSurrogate(c)) b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else b.Append(c);
        }
        return b.Append('"').ToString();
    }

    /// <summary>
    /// The located reason the JSON text <paramref name="json"/> cannot be read into stored text:
    /// bytes that are not UTF-8, a JSON syntax error, or a string escape of half a character or
    /// of NUL. Null when it reads.
    /// </summary>
    public static string? FindProblem(ReadOnlySpan<byte> json)
    {
        for (var i = 0; i < json.Length;)
        {
            if (Rune.DecodeFromUtf8(json[i..], out _, out var used) != OperationStatus.Done)
                return $"{Where(json, i)}: it is not valid UTF-8 text (byte 0x{json[i]:X2})";
            i += used;
        }
        var reader = new Utf8JsonReader(json);
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.PropertyName or JsonTokenType.String) || !reader.ValueIsEscaped) continue;
                // The value starts one byte after its opening quote.
                var start = (int)reader.TokenStartIndex + 1;
                if (BadEscape(reader.ValueSpan) is { } bad)
                    return $"{Where(json, start + bad.At)}: {bad.Why}";
            }
        }
        catch (JsonException ex)
        {
            return Reason(json, ex);
        }
        return null;
    }

    /// <summary>The JSON reader's complaint about <paramref name="json"/>, at its line and column and without its own zero-based position.</summary>
    public static string Reason(ReadOnlySpan<byte> json, JsonException ex)
    {
        var message = ex.Message;
        var own = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (own >= 0) message = message[..own];
        var line = (int)(ex.LineNumber ?? 0);
        var lineStart = 0;
        for (var n = 0; n < line && lineStart < json.Length; n++)
        {
            var next = json[lineStart..].IndexOf((byte)'\n');
            lineStart = next < 0 ? json.Length : lineStart + next + 1;
        }
        var at = Math.Min(json.Length, lineStart + (int)(ex.BytePositionInLine ?? 0));
        return $"{Where(json, at)}: {message}";
    }

    /// <summary>The first escape in a string's raw bytes that makes no character the store keeps, with its offset there.</summary>
    static (int At, string Why)? BadEscape(ReadOnlySpan<byte> raw)
    {
        for (var i = 0; i < raw.Length; i++)
        {
            if (raw[i] != '\\') continue;
            if (i + 1 >= raw.Length || raw[i + 1] != 'u' || !Unit(raw, i, out var unit))
            {
                i++;
                continue;
            }
            var written = Encoding.ASCII.GetString(raw.Slice(i, 6));
            if (unit == 0) return (i, $"\"{written}\" is a NUL character, which stored text may not hold");
            if (char.IsHighSurrogate((char)unit) && Unit(raw, i + 6, out var next) && char.IsLowSurrogate((char)next))
            {
                i += 11;
                continue;
            }
            if (char.IsHighSurrogate((char)unit)) return (i, $"\"{written}\" is the first half of a surrogate pair with no second half, not a character");
            if (char.IsLowSurrogate((char)unit)) return (i, $"\"{written}\" is the second half of a surrogate pair with no first half, not a character");
            i += 5;
        }
        return null;
    }

    /// <summary>The code unit of a "\uXXXX" escape starting at <paramref name="at"/>; false when there is none there.</summary>
    static bool Unit(ReadOnlySpan<byte> raw, int at, out int unit)
    {
        unit = 0;
        if (at + 6 > raw.Length || raw[at] != '\\' || raw[at + 1] != 'u') return false;
        return int.TryParse(raw.Slice(at + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out unit);
    }

    /// <summary>"line L, column C" of byte <paramref name="offset"/>, both from 1, columns counted in characters.</summary>
    static string Where(ReadOnlySpan<byte> json, int offset)
    {
        var before = json[..offset];
        var line = 1 + before.Count((byte)'\n');
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        var column = 1;
        // Continuation bytes (10xxxxxx) belong to the character before them.
        foreach (var b in before[lineStart..])
            if ((b & 0xC0) != 0x80) column++;
        return string.Create(CultureInfo.InvariantCulture, $"line {line}, column {column}");
    }
}
