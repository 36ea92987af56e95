/*
 * Turns the argument list into an immutable set of options or a single error text. Parse works in
 * two passes: a loop reads each option and checks its value by itself, then a chain of tests
 * refuses combinations that make no sense together. The small helpers at the end hold the rules
 * for numbers and file names and the quoting of bad values. Callers look at the result's Ok before
 * using its Options. Whether a level, folder or script exists is not looked at here.
 */
using System.Globalization;
using Breachline.Engine.Loading;

namespace Breachline.Desktop;

/// <summary>What the command line asked for, after every value was checked.</summary>
public sealed record CliOptions
{
    /// <summary>
    /// Null in this and the other nullable properties means the option was not given, which the
    /// combination checks in Parse rely on.
    /// </summary>
    public string? Scene { get; init; }
    public int? Level { get; init; }
    public string? DataDir { get; init; }
    public string? Content { get; init; }
    /// <summary>
    /// Stays 0 without --seed, so SeedGiven is what tells an explicit --seed 0 from no seed at all.
    /// </summary>
    public int Seed { get; init; }

    /// <summary>True when --seed was given: it then wins over the seed a replayed script was recorded with.</summary>
    public bool SeedGiven { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Zero is a valid count and still makes the run bounded, because IsBounded asks whether there
    /// is a value and not how large it is.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Finite and above zero when set. Parse accepts it together with Frames.
    /// </summary>
    public float? Seconds { get; init; }
    public string? Screenshot { get; init; }
    public string? Dump { get; init; }
    public string? FrameTimes { get; init; }
    public string? Replay { get; init; }
    public string? Record { get; init; }
    public bool Help { get; init; }
    public bool BenchRender { get; init; }
    public string? ExportSounds { get; init; }
    public bool Validate { get; init; }
    public string? AudioOut { get; init; }
    public bool Stats { get; init; }
    public bool AutoPlay { get; init; }

    /// <summary>True when the run has an end of its own (a count, a time, or a file to write after it).</summary>
    public bool IsBounded => Frames.HasValue || Seconds.HasValue || Screenshot != null || Dump != null || Headless;
}

/// <summary>The outcome of reading the command line: options, or the reason they were refused.</summary>
public readonly record struct CliResult(CliOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of Options and Error. A default CliResult has neither and counts as
    /// not Ok.
    /// </summary>
    public bool Ok => Options != null;
}

/// <summary>
/// Reads the program's arguments. Pure: it touches no file and no window, so every rule can be
/// checked from a table of argument lists.
/// </summary>
public static class Cli
{
    /// <summary>Frames a bounded run lasts when neither --frames nor --seconds says otherwise.</summary>
    public const int DefaultBoundedFrames = 120;

    /// <summary>
    /// The indentation of the closing quotes is stripped from every line. The 120 frames named near
    /// the end are plain text, so they have to be changed together with DefaultBoundedFrames.
    /// </summary>
    public const string Usage = """
        usage: Breachline [options]

          --scene NAME       start with content/scenes/NAME.scene.json as it is (a demo scene)
                             (default: the game: loading screen, then the main menu)
          --level N          start level N from content/levels.json, as the menu would
          --data-dir DIR     folder for prefs.json, logs/ and F12 screenshots
                             (default: BREACHLINE_DATA_DIR, $XDG_DATA_HOME/breachline, ~/.local/share/breachline)
          --content DIR      read scenes, templates, levels.json and sounds.json from DIR
                             (default: BREACHLINE_CONTENT, else the content folder beside the program)
          --seed N           seed of the game's random source (default 0; with --replay, the seed the
                             script was recorded with)
          --headless         no window: fixed 1/60 s frames (a replayed recording's own frames),
                             as fast as the machine allows
          --frames N         stop after N frames
          --seconds S        stop after S seconds (simulated when headless, wall-clock in the window)
          --screenshot FILE  after the run, save the window's picture as FILE (PNG), then exit
          --dump FILE        after the run, write a JSON snapshot of the scene, UI, sounds and errors
          --frame-times FILE
                             after the run, write each window frame's timing and log lines (CSV)
          --replay FILE      play the input script FILE into the game (headless or in the window)
          --record FILE      write what the player does as an input script (window only), with the
                             seed and each frame's length, so that --replay plays the same run back
          --autoplay         the scripted player plays the --level: in the window as a demo to watch
                             (the devices are not listened to while it plays), headless as a test
                             that prints its outcome and exits 0 on a win, 1 otherwise
          --stats            at exit, print what the run cost (frames, rate, allocations, collections, memory, costliest frame)
          --bench-render     draw a 300-object scene through the renderer and through bare raylib, print both
          --audio-out FILE   with --headless: write the run's mixed sound as FILE (16-bit stereo WAV)
          --export-sounds DIR
                             write every synthesized sound as DIR/NAME.wav (16-bit PCM), then exit
          --validate         check every content file (or those of --content DIR) without starting
                             the game; print each problem as "file: JSON path: what", exit 0 when
                             clean, 1 otherwise
          -h, --help         show this text

        A run with --headless, --screenshot or --dump and no --frames/--seconds lasts 120 frames.
        Exit codes: 0 after a run (content errors are shown, not fatal) or a clean --validate, 1 when no
        window can open or --validate found a problem, 2 for a bad command line, a malformed --replay
        script, an output option whose folder does not exist, a --record or --audio-out file that
        cannot be written or an --export-sounds folder that cannot be written.
        """;

    /// <summary>
    /// Stops at the first bad argument and returns only its error. An option given twice keeps its
    /// last value: --seed 1 --seed 2 gives 2. Help is just another flag here, so the arguments
    /// after it are still read and checked.
    /// </summary>
    public static CliResult Parse(IReadOnlyList<string> args)
    {
        var o = new CliOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument by moving the loop's own index, so the loop does not read it
            // again as an option. With --level 3 --seed, the first call returns "3" and leaves i
            // at 1, the loop goes on to --seed at 2, and the second call finds nothing left and
            // returns null, which is reported as "got nothing".
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            string? error = null;
            switch (arg)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--bench-render": o = o with { BenchRender = true }; break;
                case "--stats": o = o with { Stats = true }; break;
                case "--validate": o = o with { Validate = true }; break;
                case "--autoplay": o = o with { AutoPlay = true }; break;
                case "--scene":
                    // The sections of a switch share one scope, which is why each option's locals
                    // need names of their own.
                    var scene = Value();
                    if (!ContentPaths.IsPlainName(scene)) error = $"--scene expects a scene name (letters, digits, '_', '-'), got {Shown(scene)}";
                    else o = o with { Scene = scene };
                    break;
                case "--level":
                    var level = Value();
                    // Only the lower bound is checked; how many levels there are is in the
                    // content, which is not read here.
                    if (!TryInt(level, out var n) || n < 1) error = $"--level expects a level number from 1, got {Shown(level)}";
                    else o = o with { Level = n };
                    break;
                case "--seed":
                    var seed = Value();
                    // Negative seeds are accepted, unlike negative levels and frame counts.
                    if (!TryInt(seed, out var s)) error = $"--seed expects a whole number, got {Shown(seed)}";
                    else o = o with { Seed = s, SeedGiven = true };
                    break;
                case "--frames":
                    var frames = Value();
                    if (!TryInt(frames, out var f) || f < 0) error = $"--frames expects a count of 0 or more, got {Shown(frames)}";
                    else o = o with { Frames = f };
                    break;
                case "--seconds":
                    var seconds = Value();
                    // The finite test is needed besides the comparison: "NaN" parses and is not <=
                    // 0, and "Infinity" is above 0, so either would otherwise pass as a duration.
                    // Exponents are allowed, so 1e1 means 10 seconds.
                    if (!float.TryParse(seconds, NumberStyles.Float, CultureInfo.InvariantCulture, out var sec) || !float.IsFinite(sec) || sec <= 0)
                        error = $"--seconds expects a number of seconds above 0, got {Shown(seconds)}";
                    else o = o with { Seconds = sec };
                    break;
                case "--data-dir":
                    var dir = Value();
                    // Refusing a leading "--" catches a forgotten value: in --data-dir --headless
                    // the flag would otherwise be swallowed as the folder's name. A folder that is
                    // really named so can be given as ./--name.
                    if (string.IsNullOrWhiteSpace(dir) || dir.StartsWith("--", StringComparison.Ordinal)) error = $"--data-dir expects a folder, got {Shown(dir)}";
                    else o = o with { DataDir = dir };
                    break;
                case "--content":
                    var content = Value();
                    if (string.IsNullOrWhiteSpace(content) || content.StartsWith("--", StringComparison.Ordinal)) error = $"--content expects a folder, got {Shown(content)}";
                    else o = o with { Content = content };
                    break;
                case "--audio-out":
                    var wav = Value();
                    if (!IsFileName(wav)) error = $"--audio-out expects a file name, got {Shown(wav)}";
                    else o = o with { AudioOut = wav };
                    break;
                case "--screenshot" or "--dump" or "--replay" or "--record":
                    var file = Value();
                    // These four share one rule and differ only in the property they set. The last
                    // arm stands for --record alone because the case label admits nothing else, so
                    // an option added to the label needs its own arm or its file would end up in
                    // Record.
                    if (!IsFileName(file)) error = $"{arg} expects {(arg == "--replay" ? "an input script file" : "a file name")}, got {Shown(file)}";
                    else o = arg switch
                    {
                        "--screenshot" => o with { Screenshot = file },
                        "--dump" => o with { Dump = file },
                        "--replay" => o with { Replay = file },
                        _ => o with { Record = file },
                    };
                    break;
                case "--export-sounds":
                    var export = Value();
                    // The file name rule serves for this folder too, since it tests only the text.
                    if (!IsFileName(export)) error = $"--export-sounds expects a folder, got {Shown(export)}";
                    else o = o with { ExportSounds = export };
                    break;
                case "--frame-times":
                    var times = Value();
                    if (!IsFileName(times)) error = $"--frame-times expects a file name, got {Shown(times)}";
                    else o = o with { FrameTimes = times };
                    break;
                default:
                    error = $"unknown option {Shown(arg)}";
                    break;
            }
            // The options gathered so far are dropped, so a caller never gets a half-read set.
            if (error != null) return new CliResult(null, error);
        }
        // The combination checks wait until the loop is done, so the order of the arguments does
        // not matter. Their own order decides which message appears when several apply: --validate
        // --headless --screenshot a.png is refused for the screenshot, before the --validate test
        // is reached.
        if (o.Scene != null && o.Level != null) return new CliResult(null, "--scene and --level both name the first scene; give one");
        if (o.Headless && o.Screenshot != null) return new CliResult(null, "--screenshot needs the window; without --headless it works, headless runs can --dump");
        if (o.Headless && o.BenchRender) return new CliResult(null, "--bench-render draws in a window; drop --headless");
        if (o.Headless && o.FrameTimes != null) return new CliResult(null, "--frame-times times window frames; headless frames are fixed at 1/60 s");
        if (o.BenchRender && (o.Replay != null || o.Record != null)) return new CliResult(null, "--bench-render draws a fixed scene; it takes no --replay or --record");
        if (o.Stats && (o.ExportSounds != null || o.BenchRender)) return new CliResult(null, "--stats counts the frames of a game run; --export-sounds and --bench-render run none");
        // Stats is missing from this list because the test above has already refused it. AutoPlay
        // is missing too, yet cannot slip through: with a level this test refuses it, and without
        // one the --autoplay test below does.
        if (o.ExportSounds != null && (o.Scene != null || o.Level != null || o.Headless || o.Frames != null || o.Seconds != null || o.Screenshot != null
                || o.Dump != null || o.FrameTimes != null || o.Replay != null || o.Record != null || o.BenchRender || o.AudioOut != null))
            return new CliResult(null, "--export-sounds writes the sounds and exits; it runs no game (only --content goes with it)");
        // A new option that belongs to a game run has to be added here and to the list above, or
        // it would be accepted and then have no run to act on.
        if (o.Validate && (o.Scene != null || o.Level != null || o.Headless || o.Frames != null || o.Seconds != null || o.Screenshot != null
                || o.Dump != null || o.FrameTimes != null || o.Replay != null || o.Record != null || o.BenchRender || o.ExportSounds != null || o.AudioOut != null || o.Stats || o.AutoPlay))
            return new CliResult(null, "--validate checks the content and exits; it runs no game (only --content goes with it)");
        if (o.AudioOut != null && !o.Headless) return new CliResult(null, "--audio-out writes a headless run's sound; add --headless (the window plays it on the device)");
        // This also keeps --autoplay away from --scene: a scene alone fails here for want of a
        // level, and a scene with a level was refused by the first check.
        if (o.AutoPlay && o.Level is null) return new CliResult(null, "--autoplay plays a level; give its number with --level N");
        if (o.AutoPlay && o.Replay != null) return new CliResult(null, "--autoplay and --replay both drive the game; give one");
        if (o.AutoPlay && o.Record != null) return new CliResult(null, "--record writes a person's input; the scripted player turns the camera itself, so its file would not play back (a seeded --headless --autoplay repeats exactly instead)");
        // Headless autoplay with --record never gets this far; the check before gives it the more
        // exact reason.
        if (o.Headless && o.Record != null) return new CliResult(null, "--record writes what a player does in the window; a headless run has no player");
        return new CliResult(o, null);
    }

    /// <summary>
    /// Allows a sign and digits only, whatever the machine's culture: "-5" and "+5" parse, while "
    /// 5", "1,000", "5.0" and null do not. A number beyond the int range, such as 3000000000,
    /// returns false instead of wrapping.
    /// </summary>
    static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Judges the text alone and does not ask whether the path exists or can be written. The set of
    /// invalid characters comes from the platform, so a name refused on one system may pass on
    /// another.
    /// </summary>
    static bool IsFileName(string? text) =>
        !string.IsNullOrWhiteSpace(text) && !text.StartsWith("--", StringComparison.Ordinal) && text.IndexOfAny(Path.GetInvalidPathChars()) < 0;

    /// <summary>
    /// Keeps a missing value apart from an empty one: null reads as the bare word nothing, an empty
    /// argument as a pair of quotes.
    /// </summary>
    static string Shown(string? value) => value is null ? "nothing" : $"\"{value}\"";
}
