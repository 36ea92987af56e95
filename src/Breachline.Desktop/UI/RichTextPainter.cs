using System.Numerics;
using Breachline.Engine.UI;

namespace Breachline.Desktop.UI;

/// <summary>
/// Draws the styled runs of a <see cref="UiRichText"/> on one line, sharing a baseline: each run in
/// its own colour and size, bold runs thickened by drawing them twice a pixel apart.
/// </summary>
internal static class RichTextPainter
{
    public static void Draw(UiRichText rich, in UiDrawEntry entry)
    {
        var runs = rich.Runs;
        var alpha = rich.Color.A <= 0f ? 0f : entry.Color.A / rich.Color.A;
        var width = 0f;
        var tallest = 0f;
        for (var i = 0; i < runs.Count; i++)
        {
            var size = Measure(runs[i], entry.Scale);
            width += size.X;
            tallest = MathF.Max(tallest, size.Y);
        }
        var at = TextLayout.Origin(entry.Rect, new Vector2(width, tallest), rich.Align);
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var px = run.Size * entry.Scale;
            var size = Measure(run, entry.Scale);
            var color = run.Color.ToRaylib(alpha);
            var pos = new Vector2(at.X, at.Y + tallest - size.Y);
            TextPainter.Draw(run.Text, pos, px, color);
            if (run.Bold) TextPainter.Draw(run.Text, pos + new Vector2(MathF.Max(1f, px / 20f), 0), px, color);
            at.X += size.X;
        }
    }

    static Vector2 Measure(in RichRun run, float scale)
    {
        var size = TextPainter.Measure(run.Text, run.Size * scale);
        if (run.Bold) size.X += MathF.Max(1f, run.Size * scale / 20f);
        return size;
    }
}
