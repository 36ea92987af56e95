using Breachline.Desktop.Audio;
using Breachline.Desktop.Hosting;
using Breachline.Engine.Audio;
using Breachline.Desktop.Rendering;
using Breachline.Engine.Input;
using Breachline.Engine.Loading;

namespace Breachline.Desktop;

/// <summary>Reads the command line and starts the game in a window, headless, or as the render benchmark.</summary>
public static class Program
{
    public const int UsageExitCode = 2;

    /// <summary>Exit code when no window can open (no display); a headless run needs none.</summary>
    public const int NoWindowExitCode = 1;

    public static int Main(string[] args)
    {
        var parsed = Cli.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"error: {parsed.Error}");
            Console.Error.WriteLine(Cli.Usage);
            return UsageExitCode;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(Cli.Usage);
            return 0;
        }
        if (OutputFolders.Problem(options) is { } unwritable)
        {
            Console.Error.WriteLine($"error: {unwritable}");
            return UsageExitCode;
        }
        if (options.Content != null)
        {
            if (!Directory.Exists(options.Content))
            {
                Console.Error.WriteLine($"error: --content names no folder: {options.Content}");
                return UsageExitCode;
            }
            ContentPaths.Root = options.Content;
        }
        // A window run leaves this to the worker that builds the first scene while the window opens.
        if (options.Validate || options.ExportSounds != null || options.BenchRender || options.Headless) Game.GameTypes.Register();
        if (options.Validate) return Game.ContentCheck.Run(Console.Out);
        if (options.ExportSounds != null) return SoundExport.Run(SoundBank.Shared, options.ExportSounds, Console.Out, Console.Error);
        if (options.BenchRender) return RenderBench.Run();
        InputScript? replay = null;
        if (options.Replay != null && (replay = LoadReplay(options.Replay)) is null) return UsageExitCode;
        if (replay != null) options = WithScriptSeed(options, replay, Console.Error);
        if (options.Headless) return HeadlessRun.Run(options, replay);

        InputRecorder? recorder = null;
        if (options.Record != null && (recorder = InputRecorder.Open(options.Record, out var unopened)) is null)
        {
            Console.Error.WriteLine($"error: {unopened}");
            return UsageExitCode;
        }
        using var host = new WindowHost(options);
        host.Record(recorder);
        if (!host.OpenAndBegin()) return NoWindowExitCode;
        if (replay != null) host.Play(replay);
        if (options.AutoPlay) host.AutoPlay(options.Level!.Value);
        return host.Run();
    }

    /// <summary>
    /// The options a replay runs with: the seed the script was recorded with, unless --seed names
    /// another (then the run is another fight, which <paramref name="notes"/> is told).
    /// </summary>
    public static CliOptions WithScriptSeed(CliOptions options, InputScript script, TextWriter notes)
    {
        if (script.Seed is not { } recorded || recorded == options.Seed) return options;
        if (!options.SeedGiven) return options with { Seed = recorded };
        notes.WriteLine($"warn: --seed {options.Seed} is not the seed {options.Replay} was recorded with ({recorded}): the replay will not be the recorded run");
        return options;
    }

    /// <summary>The script of --replay, or null once its problems are printed: a malformed line stops the run before it starts.</summary>
    static InputScript? LoadReplay(string path)
    {
        var errors = new List<string>();
        var script = InputScript.Load(path, errors);
        if (script != null) return script;
        // The script reports its first malformed lines and counts the rest itself.
        foreach (var line in errors) Console.Error.WriteLine($"error: {line}");
        Console.Error.WriteLine($"error: --replay {path}: the script has problems; nothing was run");
        return null;
    }
}
