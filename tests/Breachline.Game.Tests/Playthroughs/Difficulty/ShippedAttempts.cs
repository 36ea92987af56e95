using Breachline.Engine.Diagnostics;

namespace Breachline.Game.Tests;

/// <summary>One attempt at a shipped level, its figures and the warnings its run logged.</summary>
public sealed record ShippedAttempt(int LevelNo, int Seed, AutoPlayStyle Style, AutoPlayRun Run, IReadOnlyList<string> Warnings)
{
    /// <summary>One line for the test output: how it ended, when, and the figures.</summary>
    public override string ToString() =>
        $"level {LevelNo} seed {Seed} {Style.ToString().ToLowerInvariant()}: {(Run.Won ? "won" : Run.Died ? "died" : "undecided")} " +
        $"after {Run.EndFrame / 60f:0}s; lowest health {Run.LowestHealth:P0}; run damage {Run.RunDamage:0}; first hit at the earliest {Run.FirstHitAfterArrival:0.0}s after the controls; {Run.Figures}";
}

/// <summary>
/// The scripted attempts at the shipped levels, each (level, seed, style) played once per test
/// run and shared by every test that reads it: a seeded headless attempt repeats exactly, so a
/// second play would only cost time.
/// </summary>
public static class ShippedAttempts
{
    /// <summary>The longest an attempt plays before it counts as undecided.</summary>
    public const float Seconds = 420f;

    static readonly Dictionary<(int, int, AutoPlayStyle), ShippedAttempt> Played = new();

    /// <summary>The attempt at level <paramref name="levelNo"/> with <paramref name="seed"/> in <paramref name="style"/>, played on first asking.</summary>
    public static ShippedAttempt Get(int levelNo, int seed, AutoPlayStyle style)
    {
        lock (Played)
        {
            if (!Played.TryGetValue((levelNo, seed, style), out var attempt))
                Played[(levelNo, seed, style)] = attempt = Play(levelNo, seed, style);
            return attempt;
        }
    }

    static ShippedAttempt Play(int levelNo, int seed, AutoPlayStyle style)
    {
        StaticData.Reset();
        GameplayManager.ClearCharacterKilledListeners();
        // The attempt's own warnings, whichever test plays it first.
        Log.Clear();
        var host = ShippedLevels.LoadToControls(levelNo, seed);
        try
        {
            var run = new AutoPlayer(host, style).Play(Seconds);
            return new ShippedAttempt(levelNo, seed, style, run, Log.Lines(LogLevel.Warn));
        }
        finally
        {
            // Freed now rather than at the test's end: a test reading several attempts holds one level at a time.
            host.Dispose();
        }
    }
}
