using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Breachline.Desktop.UI;

/// <summary>
/// Measures and draws text with raylib's built-in font, scaled to any size. Text is encoded into
/// one reused UTF-8 buffer, so drawing labels every frame allocates nothing.
/// </summary>
internal static unsafe class TextPainter
{
    static byte[] buffer = new byte[256];

    /// <summary>Letter spacing as a share of the font size: the built-in font is tight when scaled up.</summary>
    const float SpacingShare = 0.1f;

    public static Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        fixed (byte* p = Encode(text)) return Raylib.MeasureTextEx(Raylib.GetFontDefault(), (sbyte*)p, size, size * SpacingShare);
    }

    public static void Draw(ReadOnlySpan<char> text, Vector2 at, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = Encode(text)) Raylib.DrawTextEx(Raylib.GetFontDefault(), (sbyte*)p, at, size, size * SpacingShare, color);
    }

    static byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < needed) buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        var n = Encoding.UTF8.GetBytes(text, buffer);
        buffer[n] = 0;
        return buffer;
    }
}
