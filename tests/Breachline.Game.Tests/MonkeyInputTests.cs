using System.Globalization;
using System.Text;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.Storage;

namespace Breachline.Game.Tests;

/// <summary>
/// A standing guard: seeded random taps, drags and keys, as an input script through the host's
/// script player, over the menu and every shipped level for a few simulated minutes each. Whatever
/// they press, the game must throw nothing and log no error. The long form (ten minutes a scene)
/// is the same test with BREACHLINE_MONKEY_MINUTES=10 (see the README).
/// </summary>
[Trait(TestProcesses.Name, TestProcesses.Playthroughs)]
public sealed class MonkeyInputTests : GameTest
{
    /// <summary>Simulated minutes a scene is played for.</summary>
    static double Minutes =>
        double.TryParse(Environment.GetEnvironmentVariable("BREACHLINE_MONKEY_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 2;

    /// <summary>The game's seed: the one that once left a level's sound playing in the menu with no one to hear it.</summary>
    const int GameSeed = 4;

    /// <summary>Level 0 is the game from its start, the menu first; the others start at their level.</summary>
    public static TheoryData<int> Starts()
    {
        var rows = new TheoryData<int> { 0 };
        for (var n = 1; n <= ShippedLevels.List.Count; n++) rows.Add(n);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Starts))]
    public void Random_taps_drags_and_keys_for_minutes_throw_nothing_and_log_no_error(int levelNo)
    {
        using var menuHost = levelNo == 0 ? new HeadlessHost(GameSeed, new KeyValueStore(null)) : null;
        if (menuHost != null) Assert.Null(GameStart.Begin(menuHost.Scene));
        var host = menuHost ?? ShippedLevels.Start(levelNo, GameSeed);
        var seconds = Minutes * 60;
        host.Play(Script(seed: 100 + levelNo, seconds));

        // The menu's quit button ends the game as asked; that is the end of the run, not a fault.
        host.RunUntil(() => host.Scene.QuitRequested, (int)Math.Ceiling(seconds / HeadlessHost.FrameTime));

        Assert.Empty(Log.Lines(LogLevel.Error));
        Assert.DoesNotContain(Log.Lines(LogLevel.Warn), l => l.Contains(" threw ", StringComparison.Ordinal) || l.Contains("no enabled SoundListener", StringComparison.Ordinal));
    }

    static readonly string[] Keys = ["Space", "Enter", "Esc", "Tab", "R", "Q", "E", "C", "A", "D", "W", "S", "G", "1", "2", "3", "F", "LeftShift", "LeftCtrl"];

    /// <summary>
    /// <paramref name="seconds"/> of random input from <paramref name="seed"/>: half taps and drags
    /// anywhere on the 1280×720 reference screen, half key presses, each held a moment.
    /// </summary>
    static InputScript Script(int seed, double seconds)
    {
        var random = new Random(seed);
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        var t = 0.5;
        while (t < seconds)
        {
            if (random.NextDouble() < 0.5)
            {
                double x = random.Next(0, 1280), y = random.Next(0, 720);
                text.Append(c, $"{{\"t\": {t:0.###}, \"pointer\": 0, \"x\": {x:0.#}, \"y\": {y:0.#}, \"phase\": \"down\"}}\n");
                for (var moves = random.Next(0, 6); moves > 0; moves--)
                {
                    t += 0.01 + random.NextDouble() * 0.09;
                    x += random.Next(-80, 81);
                    y += random.Next(-50, 51);
                    text.Append(c, $"{{\"t\": {t:0.###}, \"pointer\": 0, \"x\": {x:0.#}, \"y\": {y:0.#}, \"phase\": \"move\"}}\n");
                }
                t += 0.02 + random.NextDouble() * 0.38;
                text.Append(c, $"{{\"t\": {t:0.###}, \"pointer\": 0, \"x\": {x:0.#}, \"y\": {y:0.#}, \"phase\": \"up\"}}\n");
            }
            else
            {
                var key = Keys[random.Next(Keys.Length)];
                text.Append(c, $"{{\"t\": {t:0.###}, \"key\": \"{key}\", \"down\": true}}\n");
                t += 0.02 + random.NextDouble() * 0.48;
                text.Append(c, $"{{\"t\": {t:0.###}, \"key\": \"{key}\", \"down\": false}}\n");
            }
            t += 0.05 + random.NextDouble() * 0.55;
        }
        var errors = new List<string>();
        var script = InputScript.Parse("monkey.jsonl", new StringReader(text.ToString()), errors);
        Assert.Empty(errors);
        return script!;
    }
}
