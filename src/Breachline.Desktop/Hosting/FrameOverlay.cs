using System.Numerics;
using Breachline.Desktop.UI;
using Raylib_cs;

namespace Breachline.Desktop.Hosting;

/// <summary>
/// The F3 overlay: the running scene's name, frame time (latest, and average and worst of the
/// last 120 frames), FPS and what the renderer drew. The figures are formatted into a reused buffer.
/// </summary>
internal sealed class FrameOverlay
{
    readonly float[] times = new float[120];
    readonly char[] text = new char[224];
    int next, filled;

    public bool Visible { get; set; }

    public void Record(float seconds)
    {
        times[next] = seconds;
        next = (next + 1) % times.Length;
        filled = Math.Min(filled + 1, times.Length);
    }

    public void Draw(string scene, int items, int particles, int ui)
    {
        if (!Visible || filled == 0) return;
        var sum = 0f;
        var worst = 0f;
        for (var i = 0; i < filled; i++) { sum += times[i]; worst = MathF.Max(worst, times[i]); }
        var latest = times[(next + times.Length - 1) % times.Length];
        var avg = sum / filled;
        text.AsSpan().TryWrite(System.Globalization.CultureInfo.InvariantCulture,
            $"{scene}   {latest * 1000f:0.0} ms  avg {avg * 1000f:0.0}  worst {worst * 1000f:0.0}  {1f / MathF.Max(avg, 1e-6f):0} fps   {items} shapes  {particles} particles  {ui} ui", out var n);
        Raylib.DrawRectangle(8, 8, 16 + (int)TextPainter.Measure(text.AsSpan(0, n), 20).X, 34, new Raylib_cs.Color(0, 0, 0, 150));
        TextPainter.Draw(text.AsSpan(0, n), new Vector2(16, 15), 20, new Raylib_cs.Color(170, 255, 170, 255));
    }
}
