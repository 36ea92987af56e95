/*
 * Covers runs without a window, from the options through to what a script can read afterwards:
 * exit code, console summary, JSON dump, sound file and statistics. Most tests call
 * HeadlessRun.Run with a temporary data folder and then parse its output; a few build a small
 * scene in the hosted test and pass it to SnapshotWriter, or feed RunStats by hand. Console
 * streams, the log and the content root are shared by the whole process, so a test that changes
 * the streams or the root restores them in a finally.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Breachline.Desktop.Hosting;
using Breachline.Engine.Audio;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Loading;
using Breachline.TestSupport;

namespace Breachline.Desktop.Tests.Hosting;

public class HeadlessRunTests() : HostedTest(Game.GameTypes.Register)
{
    const string DemoScene = "DesktopDemo";

    readonly string dir = Directory.CreateTempSubdirectory("breachline-headless-").FullName;

    /// <summary>
    /// The log file is closed first, since a file still open in the folder would make the delete
    /// fail on systems that lock open files.
    /// </summary>
    protected override void Release()
    {
        Log.CloseFile();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Simulated time runs at 60 frames a second, so 1.0 s gives 60. With both limits set the
    /// smaller wins: 2.0 s is 120 frames, which beats 500 but loses to 10. A fraction of a frame
    /// still gives one, as 0.01 s is 0.6 of a frame. 4e7 s would be 2.4 billion frames, beyond an
    /// int, and is held at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(null, null, Cli.DefaultBoundedFrames)]
    [InlineData(30, null, 30)]
    [InlineData(null, 1.0f, 60)]
    [InlineData(null, 0.01f, 1)]
    [InlineData(500, 2.0f, 120)]
    [InlineData(10, 2.0f, 10)]
    [InlineData(null, 4e7f, int.MaxValue)]
    public void Frames_come_from_the_count_or_the_simulated_seconds(int? frames, float? seconds, int expected)
    {
        Assert.Equal(expected, HeadlessRun.FrameCount(new CliOptions { Headless = true, Frames = frames, Seconds = seconds }));
    }

    /// <summary>
    /// --headless --autoplay plays the level through the menu's start to its end and says how it
    /// went; the exit code tells a script whether it was won, and a win is kept on disk like a
    /// person's. Cut short, the attempt is undecided and fails.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "autoplay: level 1 won after ", "2")]
    [InlineData(5f, 1, "autoplay: level 1 undecided after 5.0 s", null)]
    public void An_autoplayed_level_prints_its_outcome_and_exits_by_it(float? seconds, int code, string line, string? unlocked)
    {
        var output = new StringWriter();
        var saved = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(code, HeadlessRun.Run(new CliOptions { Headless = true, Level = 1, AutoPlay = true, Seconds = seconds, DataDir = dir })); }
        finally { Console.SetOut(saved); }
        Assert.Contains(line, output.ToString());
        Assert.Contains("0 error line(s)", output.ToString());
        var prefs = Path.Combine(dir, "prefs.json");
        // A run that saved nothing may leave no file, and the default element then has the kind
        // Undefined. The kind is tested before TryGetProperty, which throws on anything but an
        // object, so a missing file and a missing entry both come out as null.
        var stored = File.Exists(prefs) ? JsonDocument.Parse(File.ReadAllText(prefs)).RootElement : default;
        Assert.Equal(unlocked, stored.ValueKind == JsonValueKind.Object && stored.TryGetProperty("unl", out var unl) ? unl.ToString() : null);
    }

    [Fact]
    public void The_dump_lists_scene_objects_ui_and_errors()
    {
        var dump = Path.Combine(dir, "dump.json");
        var code = HeadlessRun.Run(new CliOptions { Headless = true, Frames = 5, Dump = dump, DataDir = dir, Scene = DemoScene });
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var root = doc.RootElement;
        Assert.Equal("DesktopDemo", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("timeScale").GetDouble());
        // Single fails when the path is missing and also when it is listed twice.
        var box = root.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "World/Red Box");
        Assert.Equal("Target", box.GetProperty("tag").GetString());
        Assert.Equal(new[] { 0, 0.75, 6 }, box.GetProperty("position").EnumerateArray().Select(v => v.GetDouble()));
        // One object can have several entries under the same path, one for each kind of UI part,
        // so the kind is needed to pick the button.
        var button = root.GetProperty("ui").EnumerateArray().Single(u => u.GetProperty("path").GetString() == "Canvas/Burst" && u.GetProperty("kind").GetString() == "button");
        Assert.Equal("Burst", button.GetProperty("text").GetString());
        Assert.Equal(new[] { 520.0, 620, 240, 72 }, button.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()));
        Assert.True(button.GetProperty("interactable").GetBoolean());
        // A second button that is switched off shows that the flag is read from the button and is
        // not constantly true.
        var disabled = root.GetProperty("ui").EnumerateArray().Single(u => u.GetProperty("path").GetString() == "Canvas/Grenade" && u.GetProperty("kind").GetString() == "button");
        Assert.False(disabled.GetProperty("interactable").GetBoolean());
        Assert.Equal(JsonValueKind.Array, root.GetProperty("sounds").ValueKind);
        Assert.Equal(0, root.GetProperty("log").GetArrayLength());
    }

    [Fact]
    public void A_scene_that_cannot_load_is_reported_in_the_dump_and_the_run_still_ends_well()
    {
        var dump = Path.Combine(dir, "dump.json");
        var code = HeadlessRun.Run(new CliOptions { Headless = true, Frames = 3, Dump = dump, DataDir = dir, Scene = "NoSuchScene" });
        // A scene that cannot be found does not change the exit code of a plain run. A script has
        // to look at the dump's log to notice it.
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var log = doc.RootElement.GetProperty("log").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Contains(log, l => l!.Contains("scene \"NoSuchScene\" not found"));
    }

    [Fact]
    public void The_dump_gives_rotations_image_fills_and_health_where_there_is_one()
    {
        // One scene holds each case next to its opposite: an object with health and one without,
        // an image with a partial fill, one with the default fill, and a text that has no fill at
        // all.
        using var host = Start("""
            {"objects":[
              {"id":"g","name":"Guard","rotation":[10,90,0],"components":[{"type":"Health","fields":{"MaxHealth":80}}]},
              {"id":"c","name":"Crate","position":[1,2,3]},
              {"id":"s","name":"Spun","rotation":[0,359.9999,0]},
              {"id":"canvas","name":"Canvas","components":[{"type":"UiRoot"}],"children":[
                {"id":"bar","name":"Bar","components":[{"type":"UiRect","fields":{"Size":[200,20]}},{"type":"UiImage","fields":{"FillMode":"Horizontal","Fill":0.25}}]},
                {"id":"full","name":"Full","components":[{"type":"UiRect","fields":{"Size":[20,20]}},{"type":"UiImage"}]},
                {"id":"label","name":"Label","components":[{"type":"UiRect","fields":{"Size":[80,20]}},{"type":"UiText","fields":{"Text":"hi"}}]}]}]}
            """);
        host.Step(2);
        // The guard starts with 80 and loses 30, so the 50 expected below shows that the dump
        // gives the present health and not the maximum.
        host.Scene.FindPath("Guard")!.Find<Kit.Characters.Health>()!.DealDamage(30);
        using var doc = JsonDocument.Parse(SnapshotWriter.ToJson(host.Scene));
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        Assert.Equal(new[] { 10.0, 90, 0 }, objects["Guard"].GetProperty("rotation").EnumerateArray().Select(v => v.GetDouble()));
        Assert.Equal(50, objects["Guard"].GetProperty("health").GetDouble());
        Assert.Equal(new[] { 0.0, 0, 0 }, objects["Crate"].GetProperty("rotation").EnumerateArray().Select(v => v.GetDouble()));
        Assert.False(objects["Crate"].TryGetProperty("health", out _));
        // An angle of 359.9999 has to come out as 0. Rounding alone would give 360, a second way
        // to write the same rotation.
        Assert.Equal(new[] { 0.0, 0, 0 }, objects["Spun"].GetProperty("rotation").EnumerateArray().Select(v => v.GetDouble()));
        var images = doc.RootElement.GetProperty("ui").EnumerateArray().Where(u => u.GetProperty("kind").GetString() == "image").ToDictionary(u => u.GetProperty("path").GetString()!);
        Assert.Equal(0.25, images["Canvas/Bar"].GetProperty("fill").GetDouble());
        Assert.Equal(1, images["Canvas/Full"].GetProperty("fill").GetDouble());
        // The entry is not an image, so the property must be absent altogether, not zero or null.
        Assert.False(doc.RootElement.GetProperty("ui").EnumerateArray().Single(u => u.GetProperty("path").GetString() == "Canvas/Label").TryGetProperty("fill", out _));
    }

    [Fact]
    public void A_malformed_replay_line_stops_the_run_before_it_starts_with_code_2()
    {
        var script = Path.Combine(dir, "bad.jsonl");
        File.WriteAllText(script, "{\"t\": 0, \"key\": \"Space\", \"down\": true}\n{\"t\": 1, \"key\": \"Spacebar\", \"down\": false}\n");
        var dump = Path.Combine(dir, "never.json");
        var err = new StringWriter();
        var saved = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(["--headless", "--replay", script, "--dump", dump, "--data-dir", dir])); }
        finally { Console.SetError(saved); }
        Assert.Contains("bad.jsonl:2: unknown key \"Spacebar\"", err.ToString());
        // The dump is written by a run, so its absence shows that the script was refused before
        // any frame was simulated.
        Assert.False(File.Exists(dump));
    }

    [Fact]
    public void Audio_out_writes_the_run_s_mix_as_16_bit_stereo_the_same_every_run()
    {
        // Each run gets its own data folder, so nothing saved by the first can change the second.
        // With the seed, level and frame count also equal, the two files have to match.
        byte[] Render(string name)
        {
            var wav = Path.Combine(dir, name);
            Assert.Equal(0, HeadlessRun.Run(new CliOptions { Headless = true, Level = 1, Frames = 240, DataDir = Path.Combine(dir, name + "-data"), AudioOut = wav, Seed = 4 }));
            return File.ReadAllBytes(wav);
        }
        var first = Render("a.wav");
        var b = first.AsSpan();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b[..4]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b[22..]));
        Assert.Equal(SoundBank.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        // Four seconds of frames, every sample of them.
        Assert.Equal(240 * 735 * 4, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));
        // At 60 frames a second, 735 samples a frame make 44100 a second. Two channels of two
        // bytes make 4 bytes each time, so the sound takes 240 × 735 × 4 = 705,600 bytes after the
        // header.
        Assert.Equal(WavFile.HeaderBytes + 240 * 735 * 4, first.Length);
        var peak = 0;
        // The sample is widened to int before Math.Abs, because the absolute value of -32768 does
        // not fit in a short and would throw.
        for (var i = WavFile.HeaderBytes; i + 1 < first.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(b[i..])));
        // The lower limit rules out a silent file. The upper one is the mixer's ceiling, turned
        // from decibels into a factor and scaled to 16 bits, with one step allowed for rounding.
        Assert.InRange(peak, 300, (int)(MixPlan.FromDb(MixPlan.CeilingDb) * short.MaxValue) + 1);
        Assert.True(first.AsSpan().SequenceEqual(Render("b.wav")), "two runs of one seed wrote different sound");
    }

    [Fact]
    public void An_audio_out_file_that_cannot_be_written_stops_the_run_before_it_starts_with_code_2()
    {
        var err = new StringWriter();
        var saved = Console.Error;
        Console.SetError(err);
        // None of the folders between dir and the file exist, so the file cannot be created.
        var wav = Path.Combine(dir, "no", "such", "folder", "out.wav");
        try { Assert.Equal(2, HeadlessRun.Run(new CliOptions { Headless = true, Frames = 2, DataDir = dir, AudioOut = wav, Scene = DemoScene })); }
        finally { Console.SetError(saved); }
        Assert.Contains($"--audio-out {wav}: cannot write the sound there", err.ToString());
    }

    [Fact]
    public void Playing_sounds_appear_in_the_dump_with_volume_and_loop()
    {
        var host = Start("""
            {"objects":[{"id":"h","name":"Hum","components":[
              {"type":"SoundEmitter","fields":{"Clip":"pistol_shot","Volume":0.5,"Loop":true,"PlayOnEnable":true}}]}]}
            """, name: "hum");
        // The emitter plays when it is enabled, so the scene has to be stepped before the sound
        // can be listed as playing.
        host.Step(2);
        using var doc = JsonDocument.Parse(SnapshotWriter.ToJson(host.Scene));
        var sound = Assert.Single(doc.RootElement.GetProperty("sounds").EnumerateArray());
        Assert.Equal("pistol_shot", sound.GetProperty("clip").GetString());
        Assert.Equal(0.5, sound.GetProperty("volume").GetDouble());
        Assert.True(sound.GetProperty("loop").GetBoolean());
    }

    [Fact]
    public void The_summary_and_the_dump_count_every_error_line_even_those_the_log_no_longer_holds()
    {
        // The content root is static. It is kept here and restored in the finally, or later tests
        // would look for their scenes in this temporary folder.
        var previous = ContentPaths.Root;
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // An error line a frame, more than the log holds (one file's own problems are listed only up to a cap).
        File.WriteAllText(Path.Combine(content, "scenes", "Noisy.scene.json"), """{ "objects": [ { "components": [ { "type": "EveryFrameFault" } ] } ] }""");
        var dump = Path.Combine(dir, "dump.json");
        var output = new StringWriter();
        var savedOut = Console.Out;
        // Starts from an empty log, and keeps thousands of error lines out of the captured output,
        // where only the summary matters.
        Log.Clear();
        Log.ToConsole = false;
        ContentPaths.Root = content;
        Console.SetOut(output);
        try { HeadlessRun.Run(new CliOptions { Headless = true, Frames = 5000, Dump = dump, DataDir = dir, Scene = "Noisy" }); }
        finally
        {
            Console.SetOut(savedOut);
            ContentPaths.Root = previous;
            Log.ToConsole = true;
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var count = doc.RootElement.GetProperty("errorCount").GetInt64();
        Assert.True(count >= 5000, $"the dump counts {count} errors");
        // The log keeps a limited number of lines while the count goes on, so the list has to be
        // shorter than the count. That is also the sign that 5000 frames were enough to overflow
        // it.
        Assert.True(doc.RootElement.GetProperty("log").GetArrayLength() < count, "the dump lists the latest lines the log holds");
        // The summary must give the very number found in the dump, not one counted from the lines
        // still held.
        Assert.Contains($", {count} error line(s)", output.ToString());
    }

    [Fact]
    public void Stats_are_printed_at_exit_one_figure_a_line_counting_the_frames_of_play()
    {
        var output = new StringWriter();
        var savedOut = Console.Out;
        Console.SetOut(output);
        try { Assert.Equal(0, HeadlessRun.Run(new CliOptions { Headless = true, Frames = 40, DataDir = dir, Scene = DemoScene, Stats = true })); }
        finally { Console.SetOut(savedOut); }

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var summary = Array.FindIndex(lines, l => l.StartsWith("headless: ", StringComparison.Ordinal));
        // Everything printed after the summary has to have the form "name: value". A line without
        // the separator has no second part and fails here.
        var figures = lines[(summary + 1)..].Select(l => l.Split(": ")).ToDictionary(p => p[0], p => p[1]);
        // The sequences are compared item by item, so both the names and their order are fixed,
        // and a figure added to the statistics has to be added here too.
        Assert.Equal(new[] { "frames", "wall seconds", "frames per second", "bytes allocated per frame", "gen0 collections", "gen1 collections",
            "gen2 collections", "peak resident MiB", "costliest frame", "costliest frame ms",
            "play frames", "play bytes allocated per frame", "play gen0 collections", "play gen1 collections", "play gen2 collections" }, figures.Keys);
        Assert.Equal("40", figures["frames"]);
        var number = System.Globalization.CultureInfo.InvariantCulture;
        // Frames are numbered from 1, so with 40 frames the costliest one lies between 1 and 40.
        Assert.InRange(long.Parse(figures["costliest frame"], number), 1, 40);
        Assert.True(double.Parse(figures["costliest frame ms"], number) > 0);
        Assert.True(double.Parse(figures["peak resident MiB"], number) > 1);
        Assert.True(double.Parse(figures["frames per second"], number) > 0);
    }

    [Fact]
    public void The_scripted_players_run_counts_every_frame_it_ran_taps_included()
    {
        var output = new StringWriter();
        var savedOut = Console.Out;
        Console.SetOut(output);
        // Cut short, so exit code 1; what is asked is that its figures count the frames the host ran.
        try { HeadlessRun.Run(new CliOptions { Headless = true, Seconds = 12, DataDir = dir, Level = 1, AutoPlay = true, Stats = true }); }
        finally { Console.SetOut(savedOut); }

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var summary = lines.Single(l => l.StartsWith("headless: ", StringComparison.Ordinal));
        // Takes the text between "headless: " and the next space, the number of frames the run
        // says it simulated. A line beginning "headless: 720 " gives "720".
        var ran = summary["headless: ".Length..summary.IndexOf(' ', "headless: ".Length)];
        // The summary and the autoplay outcome also contain a colon, so they are left out by their
        // first word before the rest is split into figures.
        var figures = lines.Where(l => l.Contains(": ", StringComparison.Ordinal) && !l.StartsWith("headless", StringComparison.Ordinal) && !l.StartsWith("autoplay", StringComparison.Ordinal))
            .Select(l => l.Split(": ")).ToDictionary(p => p[0], p => p[1]);
        // The count is checked against the run's own summary, not against 12 × 60, so the test
        // does not assume how many frames the scripted player uses.
        Assert.Equal(ran, figures["frames"]);
        Assert.True(long.Parse(figures["play frames"], System.Globalization.CultureInfo.InvariantCulture) > 0);
    }

    [Fact]
    public void Without_stats_a_run_prints_only_its_summary()
    {
        var output = new StringWriter();
        var savedOut = Console.Out;
        Console.SetOut(output);
        try { HeadlessRun.Run(new CliOptions { Headless = true, Frames = 3, DataDir = dir, Scene = DemoScene }); }
        finally { Console.SetOut(savedOut); }
        Assert.DoesNotContain("frames per second", output.ToString());
    }

    [Fact]
    public void The_costliest_frame_is_the_first_of_the_slowest_and_counts_every_frame()
    {
        var stats = new RunStats();
        // Frames 8 and 9 tie at 4.0 ms and the first must be kept, so only a strictly slower frame
        // may replace the record. The frame total is 4, the number of Record calls, whatever
        // numbers the frames carry.
        foreach (var (frame, ms) in new[] { (7L, 1.5), (8L, 4.0), (9L, 4.0), (10L, 0.2) }) stats.Record(frame, ms);
        var figures = stats.Figures().ToDictionary(f => f.Name, f => f.Value);
        Assert.Equal("4", figures["frames"]);
        Assert.Equal("8", figures["costliest frame"]);
        Assert.Equal("4.000", figures["costliest frame ms"]);
    }

    [Fact]
    public void Play_counts_only_the_frames_after_the_last_loading_one()
    {
        var stats = new RunStats();
        // The last loading frame is the fourth, so only the three after it count as play. The
        // second frame is not loading either, but the loading that follows cancels it.
        foreach (var loading in new[] { true, false, true, true, false, false, false }) stats.Record(1, 1.0, loading);
        var figures = stats.Figures().ToDictionary(f => f.Name, f => f.Value);
        Assert.Equal("7", figures["frames"]);
        Assert.Equal("3", figures["play frames"]);

        var none = new RunStats();
        none.Record(1, 1.0, loading: true);
        // With no frame of play there is nothing to divide by, and the average has to be printed
        // as 0.
        Assert.Equal("0", none.Figures().Single(f => f.Name == "play bytes allocated per frame").Value);
    }
}

/// <summary>Throws from every frame's step: a scene that logs an error line a frame.</summary>
public sealed class EveryFrameFault : Breachline.Engine.Scenes.Component
{
    /// <summary>
    /// The Noisy scene names this class as a component type, so renaming one means renaming the
    /// other. The error count above relies on the throw being logged and the run going on to the
    /// next frame.
    /// </summary>
    protected override void OnFrame() => throw new InvalidOperationException("again");
}
