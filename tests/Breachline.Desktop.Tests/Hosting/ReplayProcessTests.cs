using System.Diagnostics;
using System.Text.Json;

namespace Breachline.Desktop.Tests.Hosting;

/// <summary>
/// The whole headless run, as the command line starts it, played more than once with the same
/// scene, seed and replay file (<see cref="ReplayDeterminismTests.Replay"/>), each time in a
/// process of its own as a bot or a bug report would run it: the dumps must be byte for byte the
/// same, and the replay must have changed the run.
/// </summary>
// The built program in processes of its own: nothing of this process is touched, so it runs beside the rest.
[Collection(nameof(ReplayProcessTests))]
public sealed class ReplayProcessTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("breachline-replay-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Runs the built program headless with <paramref name="args"/> in a process of its own and returns its dump.</summary>
    async Task<byte[]> RunProcess(string name, string args)
    {
        var dump = Path.Combine(dir, name + ".json");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Breachline.Desktop.dll"));
        foreach (var arg in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(arg);
        foreach (var arg in new[] { "--headless", "--data-dir", Path.Combine(dir, name), "--dump", dump }) start.ArgumentList.Add(arg);
        using var game = Process.Start(start)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = await game.StandardError.ReadToEndAsync();
        await game.WaitForExitAsync();
        Assert.True(game.ExitCode == 0, $"{name}: exit {game.ExitCode}: {errors}{await output}");
        return await File.ReadAllBytesAsync(dump);
    }

    // The test level reacts to the input (the dump is taken while the player runs down the path the
    // click chose). The kit demo's fight goes by the seed, through aim, spread and physics, and
    // ends with ragdolls falling onto each other and the floor, where the order contacts are solved
    // in shows in every bone's pose.
    public static TheoryData<string, string, string> Runs => new()
    {
        { "the test level, and without the replay", "--level 1 --seed 7 --seconds 21 --replay demo.jsonl", "--level 1 --seed 7 --seconds 21" },
        { "the kit demo, and with another seed", "--scene KitDemo --seed 7 --seconds 20 --replay demo.jsonl", "--scene KitDemo --seed 8 --seconds 20 --replay demo.jsonl" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public async Task The_same_scene_seed_and_replay_give_the_same_dump_in_every_process(string runs, string args, string other)
    {
        var script = Path.Combine(dir, "demo.jsonl");
        File.WriteAllText(script, ReplayDeterminismTests.Replay);
        args = args.Replace("demo.jsonl", script, StringComparison.Ordinal);
        other = other.Replace("demo.jsonl", script, StringComparison.Ordinal);

        // Side by side, as a bot's playthroughs are: three runs alike and one changed.
        var dumps = await Task.WhenAll(RunProcess("first", args), RunProcess("second", args), RunProcess("third", args), RunProcess("other", other));

        for (var i = 1; i < 3; i++)
            Assert.True(dumps[0].AsSpan().SequenceEqual(dumps[i]), $"{runs}: run {i + 1} differs from the first:\n{FirstDifference(dumps[0], dumps[i])}");
        Assert.False(dumps[0].AsSpan().SequenceEqual(dumps[3]), $"{runs}: the change made no difference, so the dump shows nothing of the run");
        using var doc = JsonDocument.Parse(dumps[0]);
        Assert.Equal(0, doc.RootElement.GetProperty("log").GetArrayLength());
    }

    [Fact]
    public async Task The_seed_line_of_a_script_seeds_the_run_it_replays()
    {
        var plain = Path.Combine(dir, "plain.jsonl");
        var seeded = Path.Combine(dir, "seeded.jsonl");
        File.WriteAllText(plain, ReplayDeterminismTests.Replay);
        File.WriteAllText(seeded, "{\"seed\": 7}\n" + ReplayDeterminismTests.Replay);

        // The kit demo's fight goes by the seed (the runs above): seeded by its script, it is the fight of --seed 7.
        var dumps = await Task.WhenAll(
            RunProcess("seeded", $"--scene KitDemo --seconds 20 --replay {seeded}"),
            RunProcess("seven", $"--scene KitDemo --seed 7 --seconds 20 --replay {plain}"),
            RunProcess("zero", $"--scene KitDemo --seconds 20 --replay {plain}"));

        Assert.True(dumps[0].AsSpan().SequenceEqual(dumps[1]), $"the script's seed was not the run's:\n{FirstDifference(dumps[0], dumps[1])}");
        Assert.False(dumps[0].AsSpan().SequenceEqual(dumps[2]), "seed 7 and seed 0 gave the same fight, so the dump shows nothing of the seed");
    }

    /// <summary>The first object (or other entry) two dumps disagree on, for the failure message.</summary>
    static string FirstDifference(byte[] a, byte[] b)
    {
        var left = JsonDocument.Parse(a).RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetRawText()).ToList();
        var right = JsonDocument.Parse(b).RootElement.GetProperty("objects").EnumerateArray().Select(o => o.GetRawText()).ToList();
        for (var i = 0; i < Math.Min(left.Count, right.Count); i++)
            if (left[i] != right[i]) return $"{left[i]}\n{right[i]}";
        return left.Count != right.Count ? $"{left.Count} objects against {right.Count}" : "the objects agree; another part differs";
    }
}
