using System.Diagnostics;
using Breachline.Engine.Audio;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.Storage;

namespace Breachline.Desktop.Hosting;

/// <summary>
/// A run without a window: the same scene and services as the window, stepped at a fixed 1/60 s
/// as fast as the machine allows. Content errors are printed and the run goes on with whatever
/// did load; the exit code is 0 either way, since a bad file is not a bad command line.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Runs the scene <paramref name="options"/> name, with <paramref name="replay"/> playing into it from the first frame.</summary>
    public static int Run(CliOptions options, InputScript? replay = null)
    {
        var dataDir = KeyValueStore.ResolveDataDir(options.DataDir);
        Log.OpenFile(dataDir);
        var store = new KeyValueStore(dataDir);
        // As in the window: every clip is rendered while the first scene is built, so no frame of
        // play stops to synthesize one (a blast's clip is over a megabyte, enough to cost a full
        // collection in the middle of a level).
        var clips = SoundBank.Shared.RenderInBackground();
        using var host = new HeadlessHost(options.Seed, store);
        using var signals = StopSignals.Listen();
        using var sound = options.AudioOut is { } wav ? OpenAudioOut(wav) : null;
        if (options.AudioOut != null && sound is null) return Program.UsageExitCode;
        host.Scene.Audio.Output = sound;
        if (FirstScene.Start(host.Scene, options) is { } problem) Log.Error(problem);
        if (replay != null) host.Play(replay);
        try { clips.Wait(); }
        catch (AggregateException e)
        {
            // A clip that cannot be rendered fails where it is played, as in the window; the run goes on.
            Log.Error($"sound: the clips could not all be rendered up front: {e.InnerException?.Message ?? e.Message}");
        }

        var stats = options.Stats ? new RunStats() : null;
        host.Watch = stats;
        var watch = Stopwatch.StartNew();
        if (options.AutoPlay) return AutoPlayRunner.Headless(host, options, store, watch, stats);
        var frames = FrameCount(options);
        // A recording's frames are not a sixtieth each: its --seconds are counted on the clock.
        var until = replay is { Steps.Count: > 0 } && options.Seconds is { } seconds ? seconds : double.PositiveInfinity;
        if (!double.IsPositiveInfinity(until)) frames = options.Frames ?? int.MaxValue;
        // The game may end the run itself, as its menu's quit button does.
        host.RunUntil(() => host.Scene.QuitRequested || signals.Requested || host.Scene.Clock.RealNow >= until - ClockSlack, frames);
        // Without a length of its own, a replay runs until its last event has been played and a frame more to show it, a recording until its last frame.
        if (replay != null && options.Frames is null && options.Seconds is null && host.IsPlaying && !host.Scene.QuitRequested && !signals.Requested)
        {
            host.RunUntil(() => host.Scene.QuitRequested || signals.Requested || !host.IsPlaying, int.MaxValue);
            // A recording ends with its own last frame, so the dump is the one its window run wrote.
            if (!host.Scene.QuitRequested && replay.Steps.Count == 0) host.Step();
        }
        watch.Stop();
        if (options.Dump != null) SnapshotWriter.Write(options.Dump, host.Scene);
        store.Save();
        var failed = Log.ErrorCount;
        Console.WriteLine($"headless: {host.Frames} frames ({host.Scene.Clock.RealNow:0.00} s simulated) in {watch.Elapsed.TotalSeconds:0.000} s, scene {Named(host.Scene.Name)}, {failed} error line(s)");
        stats?.Print(Console.Out);
        Log.CloseFile();
        return 0;
    }

    static WavRecorder? OpenAudioOut(string path)
    {
        try
        {
            return WavRecorder.Create(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: --audio-out {path}: cannot write the sound there: {e.Message}");
            return null;
        }
    }

    // The clock sums frame times in floats: a run of 0.5 s may end at 0.49999997.
    const double ClockSlack = 1e-5;

    /// <summary>Frames to step: --frames, or --seconds at 60 per second (the fewer when both), else the bounded default.</summary>
    public static int FrameCount(CliOptions options)
    {
        if (options.Frames is null && options.Seconds is null) return Cli.DefaultBoundedFrames;
        // Clamped in double: a very long --seconds runs as many frames as an int counts, never the 120-frame default.
        var fromSeconds = options.Seconds is { } s ? (int)Math.Clamp(Math.Ceiling(s / (double)HeadlessHost.FrameTime - 1e-3), 0, int.MaxValue) : int.MaxValue;
        return Math.Min(fromSeconds, options.Frames ?? int.MaxValue);
    }

    static string Named(string name) => name.Length == 0 ? "(none)" : name;
}
