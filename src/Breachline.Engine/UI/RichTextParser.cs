using System.Globalization;
using System.Text;
using Breachline.Engine.Data;

namespace Breachline.Engine.UI;

/// <summary>
/// Splits marked-up text into styled runs. Known tags: <c>&lt;color=#hex&gt;</c>, <c>&lt;b&gt;</c> and
/// <c>&lt;size=n&gt;</c>, each closed by its own closing tag (<c>&lt;/color&gt;</c>…). Anything else
/// between angle brackets — unknown tags, bad values, a closing tag that does not close the
/// innermost open tag — stays in the text literally; a tag left open styles the rest of the text.
/// Problems are reported so scene loading can name them; showing the text never fails.
/// </summary>
public static class RichTextParser
{
    enum TagKind { Color, Bold, Size }

    readonly record struct Style(Color Color, bool Bold, float Size, TagKind Opened);

    /// <summary>Fills <paramref name="runs"/> with the runs of <paramref name="text"/>; adds any problems to <paramref name="problems"/>.</summary>
    public static void Parse(string? text, Color color, float size, List<RichRun> runs, List<string>? problems = null)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var stack = new List<Style>();
        var current = new Style(color, false, size, TagKind.Bold);
        var pending = new StringBuilder();

        void Flush()
        {
            if (pending.Length == 0) return;
            var s = pending.ToString();
            pending.Clear();
            if (runs.Count > 0 && runs[^1] is var last && last.Color == current.Color && last.Bold == current.Bold && last.Size == current.Size)
                runs[^1] = last with { Text = last.Text + s };
            else
                runs.Add(new RichRun(s, current.Color, current.Bold, current.Size));
        }

        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch != '<')
            {
                pending.Append(ch);
                i++;
                continue;
            }
            var close = text.IndexOf('>', i + 1);
            var nextOpen = text.IndexOf('<', i + 1);
            if (close < 0 || (nextOpen >= 0 && nextOpen < close))
            {
                problems?.Add($"\"<\" at {i} starts no complete tag");
                pending.Append(ch);
                i++;
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            if (TryRead(tag, current, stack, out var next, out var opens, out var problem))
            {
                // Text before the tag keeps the style it was written in.
                Flush();
                if (opens) stack.Add(current);
                else stack.RemoveAt(stack.Count - 1);
                current = next;
            }
            else
            {
                problems?.Add($"{problem} at {i}");
                pending.Append(text, i, close - i + 1);
            }
            i = close + 1;
        }
        Flush();
        foreach (var open in stack) problems?.Add($"<{Name(open.Opened)}> is never closed");
    }

    /// <summary>The style after <paramref name="tag"/>, and whether the tag opens (else closes) a style.</summary>
    static bool TryRead(ReadOnlySpan<char> tag, Style current, List<Style> stack, out Style next, out bool opens, out string? problem)
    {
        next = current;
        opens = true;
        problem = null;
        if (tag.Length > 1 && tag[0] == '/')
        {
            opens = false;
            var name = tag[1..];
            if (!TryKind(name, out var kind)) { problem = $"unknown tag </{name.ToString()}>"; return false; }
            if (stack.Count == 0 || current.Opened != kind)
            {
                problem = $"</{Name(kind)}> closes no open <{Name(kind)}>";
                return false;
            }
            next = stack[^1];
            return true;
        }
        if (tag.SequenceEqual("b"))
        {
            next = current with { Bold = true, Opened = TagKind.Bold };
            return true;
        }
        if (tag.StartsWith("color="))
        {
            if (!Color.TryParse(tag[6..].ToString(), out var c)) { problem = $"bad colour in <{tag.ToString()}>"; return false; }
            next = current with { Color = c, Opened = TagKind.Color };
            return true;
        }
        if (tag.StartsWith("size="))
        {
            if (!float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n <= 0)
            {
                problem = $"bad size in <{tag.ToString()}>";
                return false;
            }
            next = current with { Size = n, Opened = TagKind.Size };
            return true;
        }
        problem = $"unknown tag <{tag.ToString()}>";
        return false;
    }

    static bool TryKind(ReadOnlySpan<char> name, out TagKind kind)
    {
        kind = TagKind.Bold;
        if (name.SequenceEqual("b")) return true;
        if (name.SequenceEqual("color")) { kind = TagKind.Color; return true; }
        if (name.SequenceEqual("size")) { kind = TagKind.Size; return true; }
        return false;
    }

    static string Name(TagKind kind) => kind switch { TagKind.Color => "color", TagKind.Size => "size", _ => "b" };
}
