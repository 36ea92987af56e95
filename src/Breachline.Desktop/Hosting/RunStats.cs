using System.Diagnostics;
using System.Globalization;
using Breachline.Engine.Hosting;

namespace Breachline.Desktop.Hosting;

/// <summary>
/// What a run cost, for --stats: counted from the first frame of play to the last, printed at
/// exit one <c>name: value</c> a line so a script can read it: the frames, the wall time and the
/// rate, the bytes the game's own thread allocated a frame, the garbage collections of each
/// generation, the process's peak resident memory, and the costliest frame with its time. The
/// "play" figures count only the frames after the last one in which a scene was loading: the
/// frames, their bytes a frame and their collections, the cost of play without the cost of a load.
/// </summary>
public sealed class RunStats : IFrameWatch
{
    readonly long startTicks = Stopwatch.GetTimestamp();
    readonly long allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    readonly int[] collectionsAtStart = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
    long frameStart;
    long frames, costliestFrame;
    long playFrames, allocatedAtPlay = GC.GetAllocatedBytesForCurrentThread();
    int[] collectionsAtPlay = { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
    double costliestMs;

    /// <summary>A frame's work starts.</summary>
    public void FrameBegin() => frameStart = Stopwatch.GetTimestamp();

    /// <summary>The work of frame <paramref name="frame"/> (the scene's count) is done; <paramref name="loading"/> when a scene loaded during it.</summary>
    public void FrameEnd(long frame, bool loading) => Record(frame, Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds, loading);

    /// <summary>
    /// Counts frame <paramref name="frame"/> as having taken <paramref name="ms"/> milliseconds; the
    /// first of equal costliest frames is kept. A <paramref name="loading"/> frame starts play afresh after it.
    /// </summary>
    public void Record(long frame, double ms, bool loading = false)
    {
        frames++;
        if (loading)
        {
            playFrames = 0;
            allocatedAtPlay = GC.GetAllocatedBytesForCurrentThread();
            collectionsAtPlay = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        }
        else playFrames++;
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
        var now = GC.GetAllocatedBytesForCurrentThread();
        var allocated = now - allocatedAtStart;
        var played = now - allocatedAtPlay;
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
            ("play frames", playFrames.ToString(c)),
            ("play bytes allocated per frame", (playFrames > 0 ? played / (double)playFrames : 0).ToString("0", c)),
            ("play gen0 collections", (GC.CollectionCount(0) - collectionsAtPlay[0]).ToString(c)),
            ("play gen1 collections", (GC.CollectionCount(1) - collectionsAtPlay[1]).ToString(c)),
            ("play gen2 collections", (GC.CollectionCount(2) - collectionsAtPlay[2]).ToString(c)),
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
