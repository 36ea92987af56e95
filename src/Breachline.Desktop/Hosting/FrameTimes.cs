using System.Diagnostics;
using System.Globalization;
using System.Text;
using Breachline.Engine.Diagnostics;

namespace Breachline.Desktop.Hosting;

/// <summary>
/// The timing of every window frame of a run, for finding hitches: when it ended (seconds since
/// the process started), the interval since the frame before, the frame's own work (update and
/// drawing, without the wait for the display), the garbage collections so far (all, and of the
/// oldest generation), the running scene, and what the log said in it.
/// Written as CSV after the run.
/// </summary>
public sealed class FrameTimes
{
    readonly List<(long frame, double end, float interval, double work, int gcs, int fullGcs, string scene)> rows = new();
    readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    long began;

    /// <summary>The frame's own work starts.</summary>
    public void Begin() => began = Stopwatch.GetTimestamp();

    /// <summary>The frame's work is done; <paramref name="interval"/> is the window's measure of the frame before.</summary>
    public void End(long frame, float interval, string scene)
    {
        var work = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
        rows.Add((frame, (DateTime.UtcNow - processStart).TotalSeconds, interval * 1000f, work, GC.CollectionCount(0), GC.CollectionCount(2), scene));
    }

    public void Write(string path)
    {
        var log = new Dictionary<long, List<string>>();
        foreach (var e in Log.Entries())
        {
            if (!log.TryGetValue(e.Frame, out var lines)) log[e.Frame] = lines = new List<string>();
            lines.Add(e.Text.Replace('"', '\''));
        }
        var sb = new StringBuilder("frame,end_s,interval_ms,work_ms,gcs,full_gcs,scene,log\n");
        foreach (var (frame, end, interval, work, gcs, fullGcs, scene) in rows)
        {
            var said = log.TryGetValue(frame, out var lines) ? string.Join(" | ", lines) : "";
            sb.Append(CultureInfo.InvariantCulture, $"{frame},{end:0.0000},{interval:0.00},{work:0.00},{gcs},{fullGcs},{scene},\"{said}\"\n");
        }
        File.WriteAllText(path, sb.ToString());
        Log.Info($"frame times: {path}");
    }
}
