using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Breachline.Desktop.Tests.Hosting;

/// <summary>
/// Two copies of the built program on one data folder, as a player who opened the game twice
/// has them: copy B starts first and sits in the menu, copy A plays, then B is closed. Whatever
/// either did is in prefs.json afterwards, and B, which read the file before A saved, writes no
/// stale view of it back.
/// </summary>
public abstract class TwoCopies : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("breachline-copies-").FullName;

    protected string Data => Path.Combine(dir, "data");

    public void Dispose()
    {
        Directory.Delete(dir, true);
        GC.SuppressFinalize(this);
    }

    /// <summary>One running copy of the game, its output read line by line as it comes.</summary>
    protected sealed class Copy : IDisposable
    {
        readonly Process process;
        readonly StringBuilder output = new();
        readonly object gate = new();

        public Copy(string dataDir, params string[] args)
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Breachline.Desktop.dll"));
            foreach (var arg in args.Concat(["--headless", "--data-dir", dataDir])) start.ArgumentList.Add(arg);
            process = new Process { StartInfo = start };
            process.OutputDataReceived += (_, e) => Add(e.Data);
            process.ErrorDataReceived += (_, e) => Add(e.Data);
            process.Start();
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        void Add(string? line)
        {
            if (line is null) return;
            lock (gate)
            {
                output.AppendLine(line);
                Monitor.PulseAll(gate);
            }
        }

        public string Output
        {
            get { lock (gate) return output.ToString(); }
        }

        /// <summary>Waits until the copy has printed <paramref name="text"/>; fails the test if it ends or hangs first.</summary>
        public void WaitFor(string text)
        {
            var guard = Stopwatch.StartNew();
            lock (gate)
            {
                while (!output.ToString().Contains(text, StringComparison.Ordinal))
                {
                    // Once it has ended, what it printed last may still be on its way: one more wait.
                    var ended = process.HasExited;
                    Monitor.Wait(gate, 100);
                    if (ended && !output.ToString().Contains(text, StringComparison.Ordinal)) Assert.Fail($"the copy ended before printing \"{text}\":\n{output}");
                    if (guard.Elapsed > TimeSpan.FromMinutes(2)) Assert.Fail($"the copy printed no \"{text}\":\n{output}");
                }
            }
        }

        /// <summary>Waits for the copy to end by itself and returns its output.</summary>
        public string Finish()
        {
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), $"the copy did not end:\n{Output}");
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}:\n{Output}");
            return Output;
        }

        /// <summary>Asks the copy to stop, as closing its terminal or logging out does, and waits for it.</summary>
        public string Stop()
        {
            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
            return Finish();
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
    }

    protected Dictionary<string, string> Prefs()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Data, "prefs.json")));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    protected string Script(string name, IEnumerable<string> lines)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    protected static string Press(double t, string key) => string.Create(CultureInfo.InvariantCulture, $$"""
        {"t": {{t}}, "key": "{{key}}", "down": true}
        {"t": {{t + 0.1}}, "key": "{{key}}", "down": false}
        """);

    protected static string Click(double t, (int X, int Y) at) => string.Create(CultureInfo.InvariantCulture, $$"""
        {"t": {{t}}, "pointer": 0, "x": {{at.X}}, "y": {{at.Y}}, "phase": "down"}
        {"t": {{t + 0.1}}, "pointer": 0, "x": {{at.X}}, "y": {{at.Y}}, "phase": "up"}
        """);

    /// <summary>The centre of each visible menu button, read from a dump of the menu after <paramref name="clicks"/> (one a second from 3 s).</summary>
    protected Dictionary<string, (int X, int Y)> MenuButtons(params (int X, int Y)[] clicks)
    {
        var dump = Path.Combine(dir, "menu.json");
        var args = new List<string> { "--seconds", "6", "--dump", dump };
        if (clicks.Length > 0) args.AddRange(["--replay", Script("open-settings.jsonl", clicks.Select((at, i) => Click(3 + i, at)))]);
        using (var look = new Copy(Path.Combine(dir, "look"), [.. args])) look.Finish();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(dump));
        return doc.RootElement.GetProperty("ui").EnumerateArray()
            .Where(u => u.GetProperty("kind").GetString() == "button" && u.GetProperty("visible").GetBoolean())
            .ToDictionary(u => u.GetProperty("path").GetString()!, u =>
            {
                var r = u.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
                return ((int)(r[0] + r[2] / 2), (int)(r[1] + r[3] / 2));
            });
    }
}

/// <summary>Progress: a level won in one copy outlives the other copy's close.</summary>
// The built program in processes of its own: nothing of this process is touched, so it runs beside the rest.
[Collection(nameof(TwoCopiesTests))]
public sealed class TwoCopiesTests : TwoCopies
{
    [SkippableFact]
    public void A_level_won_in_one_copy_is_kept_when_a_copy_idling_in_the_menu_closes_after_it()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the copy in the menu is closed with a signal");
        // The debug key clears each location, A takes the left path at the fork.
        var win = Script("win.jsonl", Enumerable.Range(0, 60).SelectMany(i => new[] { Press(5 + i, "K"), Press(5.5 + i, "A") }));

        using var idle = new Copy(Data, "--frames", "2000000000");
        idle.WaitFor("scene MainMenu loaded");
        using (var player = new Copy(Data, "--level", "1", "--seconds", "70", "--replay", win)) player.Finish();
        var won = Prefs();
        Assert.Equal("2", won["unl"]);
        Assert.Contains("best.1", won.Keys);

        var closed = idle.Stop();

        Assert.Contains("headless: ", closed);
        Assert.Equal(won, Prefs());
    }
}

/// <summary>Settings: a switch flipped in each copy is kept from both. A class of its own, to run beside the other.</summary>
[Collection(nameof(TwoCopiesSettingsTests))]
public sealed class TwoCopiesSettingsTests : TwoCopies
{
    [SkippableFact]
    public void Music_switched_in_one_copy_and_effects_in_the_other_are_both_kept()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the copy in the menu is closed with a signal");
        var settings = MenuButtons()["Canvas/SettingsButton"];
        var soundTab = MenuButtons(settings)["Canvas/Settings/Card/SoundTab"];
        var panel = MenuButtons(settings, soundTab);
        var effects = Script("effects.jsonl", [Click(3, settings), Click(4, soundTab), Click(5, panel["Canvas/Settings/Card/Sound/RowEffects/Effects"])]);
        var music = Script("music.jsonl", [Click(3, settings), Click(4, soundTab), Click(5, panel["Canvas/Settings/Card/Sound/RowMusic/Music"])]);

        using var b = new Copy(Data, "--frames", "2000000000", "--replay", effects);
        b.WaitFor("scene MainMenu loaded");
        using (var a = new Copy(Data, "--replay", music)) a.Finish();
        b.Stop();

        var prefs = Prefs();
        Assert.Equal("false", prefs["me"]);
        Assert.Equal("false", prefs["ee"]);
    }
}
