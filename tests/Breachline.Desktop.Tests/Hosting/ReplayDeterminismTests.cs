using System.Text.Json;
using Breachline.Desktop.Hosting;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Input;
using Breachline.TestSupport;

namespace Breachline.Desktop.Tests.Hosting;

/// <summary>
/// The whole headless run, as the command line starts it, played twice with the same level, seed
/// and replay file: the dumps must be byte for byte the same, and the replay must have changed the run.
/// </summary>
public class ReplayDeterminismTests() : HostedTest(Game.GameTypes.Register)
{
    // Turn the camera with a drag, clear the first two locations with the debug key (the first time
    // as a tap, press and release at one time) and take the left path at the fork with a quick click.
    const string Replay = """
        {"t": 1.0, "pointer": 1, "x": 640, "y": 360, "phase": "down"}
        {"t": 1.1, "pointer": 1, "x": 690, "y": 360, "phase": "move"}
        {"t": 1.2, "pointer": 1, "x": 740, "y": 360, "phase": "move"}
        {"t": 1.3, "pointer": 1, "x": 740, "y": 360, "phase": "up"}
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

    // The test level reacts to the input (the dump is taken while the player runs down the path the
    // click chose); the kit demo's fight to the seed, through aim, spread and physics.
    public static TheoryData<string, CliOptions, CliOptions, bool> Runs => new()
    {
        { "the test level, and without the replay", new CliOptions { Level = 1, Seed = 7, Seconds = 21 }, new CliOptions { Level = 1, Seed = 7, Seconds = 21 }, false },
        { "the kit demo, and with another seed", new CliOptions { Scene = "KitDemo", Seed = 7, Seconds = 10 }, new CliOptions { Scene = "KitDemo", Seed = 8, Seconds = 10 }, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_same_scene_seed_and_replay_give_the_same_dump(string runs, CliOptions options, CliOptions other, bool otherReplays)
    {
        File.WriteAllText(Path.Combine(dir, "demo.jsonl"), Replay);
        var errors = new List<string>();
        var script = InputScript.Load(Path.Combine(dir, "demo.jsonl"), errors);
        Assert.Empty(errors);

        var first = Run("first", options, script);
        var second = Run("second", options, script);
        var changed = Run("other", other, otherReplays ? script : null);

        Assert.True(first.AsSpan().SequenceEqual(second), $"{runs}: two runs alike differ");
        Assert.False(first.AsSpan().SequenceEqual(changed), $"{runs}: the change made no difference, so the dump shows nothing of the run");
        using var doc = JsonDocument.Parse(first);
        Assert.Equal(0, doc.RootElement.GetProperty("log").GetArrayLength());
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
}
