using System.Text.Json;
using Breachline.Desktop.Hosting;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;
using Breachline.TestSupport;

namespace Breachline.Desktop.Tests.Hosting;

/// <summary>
/// The whole headless run with a replay file, run here as the command line runs it: the replay
/// steers the run (the path taken at the fork, the camera's turn by a drag). The same run played in
/// processes of its own, dump for dump alike, is <see cref="ReplayProcessTests"/>.
/// </summary>
public class ReplayDeterminismTests() : HostedTest(Game.GameTypes.Register)
{
    // Clear the first two locations with the debug key (the first time as a tap, press and release
    // at one time) and take the left path at the fork with a quick click. The camera's turn by a
    // drag has a test of its own below.
    internal const string Replay = """
        {"t": 6.0, "key": "K", "down": true}
        {"t": 6.0, "key": "K", "down": false}
        {"t": 14.0, "key": "K", "down": true}
        {"t": 14.1, "key": "K", "down": false}
        {"t": 17.0, "pointer": 0, "x": 490, "y": 360, "phase": "down"}
        {"t": 17.0, "pointer": 0, "x": 490, "y": 360, "phase": "up"}
        """;

    readonly string dir = Directory.CreateTempSubdirectory("breachline-replay-").FullName;

    protected override void Release()
    {
        Log.CloseFile();
        Directory.Delete(dir, true);
    }

    byte[] Run(string name, CliOptions options, InputScript? replay)
    {
        // The dump lists the run's errors; each run starts with none, as a process of its own would.
        Log.Clear();
        var dump = Path.Combine(dir, name + ".json");
        Assert.Equal(0, HeadlessRun.Run(options with { Headless = true, Dump = dump, DataDir = Path.Combine(dir, name) }, replay));
        return File.ReadAllBytes(dump);
    }

    [Theory]
    [InlineData("{\"seed\": 7}\n", null, 7, false)]
    [InlineData("{\"seed\": 7}\n", 7, 7, false)]
    [InlineData("{\"seed\": 7}\n", 8, 8, true)]
    [InlineData("{\"seed\": -3}\n", 0, 0, true)]
    [InlineData("", null, 0, false)]
    [InlineData("", 8, 8, false)]
    public void A_replay_runs_with_the_seed_it_was_recorded_with_unless_seed_names_another(string seedLine, int? given, int seed, bool warned)
    {
        var errors = new List<string>();
        var script = InputScript.Parse("run.jsonl", new StringReader(seedLine + Replay), errors)!;
        string[] args = given is { } g ? ["--seed", g.ToString(System.Globalization.CultureInfo.InvariantCulture), "--replay", "run.jsonl"] : ["--replay", "run.jsonl"];
        var notes = new StringWriter();

        var options = Program.WithScriptSeed(Cli.Parse(args).Options!, script, notes);

        Assert.Equal(seed, options.Seed);
        if (warned) Assert.Equal($"warn: --seed {given} is not the seed run.jsonl was recorded with ({script.Seed}): the replay will not be the recorded run", notes.ToString().TrimEnd());
        else Assert.Empty(notes.ToString());
    }

    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 30)]
    public void The_seconds_of_a_replayed_recording_are_its_frames_seconds(bool stepped, int frames)
    {
        // Twenty recorded frames of 50 ms: half a second is ten of them, not thirty sixtieths.
        var lines = Enumerable.Range(0, 20).Select(i => string.Create(System.Globalization.CultureInfo.InvariantCulture, $$"""{"t": {{i * 0.05:0.00}}, "step": 0.05}"""));
        var text = stepped ? string.Join('\n', lines) : """{"t": 0.2, "key": "A", "down": true}""";
        var errors = new List<string>();
        var script = InputScript.Parse("steps.jsonl", new StringReader(text), errors);
        Assert.Empty(errors);

        using var doc = JsonDocument.Parse(Run(stepped ? "stepped" : "plain", new CliOptions { Scene = "KitDemo", Seconds = 0.5f }, script));

        Assert.Equal(frames, doc.RootElement.GetProperty("frame").GetInt32());
    }

    [Fact]
    public void The_replay_chose_the_left_path_at_the_fork()
    {
        var errors = new List<string>();
        var script = InputScript.Parse("demo.jsonl", new StringReader(Replay), errors);
        using var doc = JsonDocument.Parse(Run("left", new CliOptions { Level = 1, Seed = 7, Seconds = 26 }, script));
        var player = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "World/Player");
        Assert.True(player.GetProperty("position")[0].GetDouble() < -5, $"the player should have taken the left path, is at {player.GetProperty("position")}");
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 100)]
    [InlineData(0, -100)]
    public void A_replayed_drag_of_100_px_shows_the_camera_s_turn_in_the_dump(int pointer, int dx)
    {
        // At 8 s the player stands at the first location with the controls up.
        var drag = $$"""
            {"t": 8.0, "pointer": {{pointer}}, "x": 640, "y": 360, "phase": "down"}
            {"t": 8.1, "pointer": {{pointer}}, "x": {{640 + dx / 2}}, "y": 360, "phase": "move"}
            {"t": 8.2, "pointer": {{pointer}}, "x": {{640 + dx}}, "y": 360, "phase": "move"}
            {"t": 8.3, "pointer": {{pointer}}, "x": {{640 + dx}}, "y": 360, "phase": "up"}
            """;
        var errors = new List<string>();
        var script = InputScript.Parse("drag.jsonl", new StringReader(drag), errors);
        Assert.Empty(errors);
        double Yaw(byte[] dump)
        {
            using var doc = JsonDocument.Parse(dump);
            var camera = doc.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == "World/Main Camera");
            return camera.GetProperty("rotation")[1].GetDouble();
        }
        var options = new CliOptions { Level = 1, Seed = 7, Seconds = 9 };
        var still = Yaw(Run("still", options, null));
        var turned = Yaw(Run("turned", options, script));

        // A drag across the whole 1280 px width turns about 90 to 120 degrees: 100 px, 7 to 9.4.
        var turn = (turned - still + 540) % 360 - 180;
        Assert.InRange(Math.Abs(turn), 7.0, 9.4);
        Assert.Equal(Math.Sign(dx), Math.Sign(turn));
    }
}
