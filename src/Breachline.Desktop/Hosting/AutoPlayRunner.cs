using System.Diagnostics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Storage;
using Breachline.Game;

namespace Breachline.Desktop.Hosting;

/// <summary>--headless --autoplay: the scripted player plays the level to its end, the outcome is printed, and the exit code says whether it won.</summary>
public static class AutoPlayRunner
{
    /// <summary>The longest a headless attempt plays when neither --seconds nor --frames says otherwise.</summary>
    public const float DefaultSeconds = 600f;

    /// <summary>Plays the level <paramref name="options"/> name on <paramref name="host"/>, its frames counted into <paramref name="stats"/> when given; 0 when it was won, 1 otherwise.</summary>
    public static int Headless(HeadlessHost host, CliOptions options, KeyValueStore store, Stopwatch watch, RunStats? stats = null)
    {
        var seconds = options.Frames is { } frames ? frames / 60f : options.Seconds ?? DefaultSeconds;
        if (options.Seconds is { } s) seconds = MathF.Min(seconds, s);
        var run = AutoPlaySession.PlayLevel(host, seconds);
        watch.Stop();
        Console.WriteLine(run is null ? $"autoplay: level {options.Level} never started" : AutoPlaySession.Outcome(options.Level ?? 0, run));
        // Health at each location, and what still stood when it did not end in a win: a level designer's figures.
        if (run != null) Console.WriteLine($"autoplay: {run.Figures}");
        if (options.Dump != null) SnapshotWriter.Write(options.Dump, host.Scene);
        store.Save();
        Console.WriteLine($"headless: {host.Frames} frames ({host.Frames * HeadlessHost.FrameTime:0.00} s simulated) in {watch.Elapsed.TotalSeconds:0.000} s, scene {host.Scene.Name}, {Log.ErrorCount} error line(s)");
        stats?.Print(Console.Out);
        Log.CloseFile();
        return run is { Won: true } ? 0 : 1;
    }
}
