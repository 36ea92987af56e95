namespace Breachline.Desktop.UI;

/// <summary>
/// Breaks text into lines no wider than a width when drawn at a size: at spaces where it can,
/// inside a word only when that word alone is too wide (a long file path), and at every line break.
/// </summary>
internal static class TextWrap
{
    public static void Lines(string text, float width, float size, List<string> into)
    {
        foreach (var paragraph in text.Split('\n')) Paragraph(paragraph, width, size, into);
    }

    static void Paragraph(string text, float width, float size, List<string> into)
    {
        var start = 0;
        do
        {
            var end = LastFit(text, start, width, size);
            into.Add(text[start..end]);
            start = end;
            while (start < text.Length && text[start] == ' ') start++;
        }
        while (start < text.Length);
    }

    /// <summary>Where the line from <paramref name="start"/> ends: the rest, the last space that fits, or as many characters as fit (at least one).</summary>
    static int LastFit(string text, int start, float width, float size)
    {
        bool Fits(int end) => TextPainter.Measure(text.AsSpan(start, end - start), size).X <= width;
        if (Fits(text.Length)) return text.Length;
        var end = -1;
        for (var i = start + 1; i < text.Length; i++)
        {
            if (text[i] != ' ') continue;
            if (!Fits(i)) break;
            end = i;
        }
        if (end > start) return end;
        end = start + 1;
        while (end < text.Length && Fits(end + 1)) end++;
        return end;
    }
}
