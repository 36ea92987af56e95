using System.Diagnostics;
using System.Globalization;

namespace Breachline.Desktop.Hosting;

/// <summary>
/// What a run cost, for --stats: counted from the first frame of play to the last, printed at
/// exit one <c>name: value</c> a line so a script can read it: the frames, the wall time and the
/// rate, the bytes the game's own thread allocated a frame, the garbage collections of each
/// generation, the process's peak resident memory, and the costliest frame with its time.
/// </summary>
public sealed class RunStats
{
    readonly long startTicks = Stopwatch.GetTimestamp();
    readonly long allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    readonly int[] collectionsAtStart = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
    long frameStart;
    long frames, costliestFrame;
    double costliestMs;

    /// <summary>A frame's work starts.</summary>
    public void FrameBegin() => frameStart = Stopwatch.GetTimestamp();

    /// <summary>The work of frame <paramref name="frame"/> (the scene's count) is done.</summary>
    public void FrameEnd(long frame) => Record(frame, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);

    /// <summary>Counts frame <paramref name="frame"/> as having taken <paramref name="ms"/> milliseconds; the first of equal costliest frames is kept.</summary>
    public void Record(long frame, double ms)
    {
        frames++;
        if (frames == 1 || ms > costliestMs)
        {
            costliestMs = ms;
            costliestFrame = frame;
        }
    }

    /// <summary>The figures as they stand now, in their printed order.</summary>
    public IReadOnlyList<(string Name, string Value)> Figures()
    {
        var wall = Stopwatch.GetElapsedTime(startTicks).TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
        var c = CultureInfo.InvariantCulture;
        return new (string, string)[]
        {
            ("frames", frames.ToString(c)),
            ("wall seconds", wall.ToString("0.000", c)),
            ("frames per second", (wall > 0 ? frames / wall : 0).ToString("0.0", c)),
            ("bytes allocated per frame", (frames > 0 ? allocated / (double)frames : 0).ToString("0", c)),
            ("gen0 collections", (GC.CollectionCount(0) - collectionsAtStart[0]).ToString(c)),
            ("gen1 collections", (GC.CollectionCount(1) - collectionsAtStart[1]).ToString(c)),
            ("gen2 collections", (GC.CollectionCount(2) - collectionsAtStart[2]).ToString(c)),
            ("peak resident MiB", PeakResidentMiB().ToString("0.0", c)),
            ("costliest frame", frames > 0 ? costliestFrame.ToString(c) : "none"),
            ("costliest frame ms", costliestMs.ToString("0.000", c)),
        };
    }

    /// <summary>Writes the figures, one <c>name: value</c> a line.</summary>
    public void Print(TextWriter to)
    {
        foreach (var (name, value) in Figures()) to.WriteLine($"{name}: {value}");
    }

    static double PeakResidentMiB()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
