using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;

namespace Breachline.Game.Tests;

/// <summary>
/// What a win led to: the popup's title, the unlocked count ("unl") stored, and what the popup's
/// NEXT LEVEL did when tapped (the scene that came up, the level number that became current and
/// the number of the scene record it plays), with the error lines from the win on.
/// </summary>
public sealed record AfterWin(string PopupTitle, string Unlocked, bool NextShown, string? NextScene, int NextLevel, int? NextRecord, IReadOnlyList<string> Errors);

/// <summary>One attempt at a shipped level, its figures and the warnings its run logged; after a win, what the win led to.</summary>
public sealed record ShippedAttempt(int LevelNo, int Seed, AutoPlayStyle Style, AutoPlayRun Run, IReadOnlyList<string> Warnings, AfterWin? After = null)
{
    /// <summary>One line for the test output: how it ended, when, and the figures.</summary>
    public override string ToString() =>
        $"level {LevelNo} seed {Seed} {Style.ToString().ToLowerInvariant()}: {(Run.Won ? "won" : Run.Died ? "died" : "undecided")} " +
        $"after {Run.EndFrame / 60f:0}s; lowest health {Run.LowestShare:P0}; run damage {Run.RunDamage:0}; first hit at the earliest {Run.FirstHitAfterArrival:0.0}s after the controls; {Run.Figures}";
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

    /// <summary>The collection of the tests that read the attempts, run after the rest (<see cref="ShippedAttemptsLast"/>).</summary>
    public const string Collection = "the shipped attempts";

    static readonly Dictionary<(int, int, AutoPlayStyle), ShippedAttempt> Played = new();

    /// <summary>The attempt at level <paramref name="levelNo"/> with <paramref name="seed"/> in <paramref name="style"/>, played on first asking: by the workers when it is one of theirs (<see cref="AttemptWorkers"/>), here otherwise.</summary>
    public static ShippedAttempt Get(int levelNo, int seed, AutoPlayStyle style)
    {
        lock (Played)
        {
            if (!Played.TryGetValue((levelNo, seed, style), out var attempt))
                Played[(levelNo, seed, style)] = attempt = AttemptWorkers.Get(levelNo, seed, style) ?? Play(levelNo, seed, style);
            return attempt;
        }
    }

    /// <summary>Reads the win's popup and the store, then taps NEXT LEVEL as a player would and waits for the next level to run.</summary>
    static AfterWin LedTo(HeadlessHost host)
    {
        Log.Clear();
        var title = UIManager.Instance!.popupTitleText!.Text;
        var unlocked = host.Scene.Store.GetString(PersistedState.UnlockedLevelsKey);
        var won = GameplayManager.Instance;
        var nextShown = AutoPlaySession.PressNextLevel(host);
        if (nextShown) host.RunUntil(() => GameplayManager.Instance is { enemiesDetail.Count: > 0, currentSceneLevelInfo: not null } m && m != won, 60 * 20);
        var next = GameplayManager.Instance != won ? GameplayManager.Instance : null;
        return new AfterWin(title, unlocked, nextShown, next is null ? null : host.Scene.Name, StaticData.currentLevel,
            next?.currentSceneLevelInfo?.levelNo, Log.Lines(LogLevel.Error));
    }

    /// <summary>Plays the attempt in this process.</summary>
    internal static ShippedAttempt Play(int levelNo, int seed, AutoPlayStyle style)
    {
        StaticData.Reset();
        GameplayManager.ClearCharacterKilledListeners();
        // The attempt's own warnings, whichever test plays it first.
        Log.Clear();
        var host = ShippedLevels.LoadToControls(levelNo, seed);
        try
        {
            var run = new AutoPlayer(host, style).Play(Seconds);
            var warnings = Log.Lines(LogLevel.Warn);
            return new ShippedAttempt(levelNo, seed, style, run, warnings, run.Won ? LedTo(host) : null);
        }
        finally
        {
            // Freed now rather than at the test's end: a test reading several attempts holds one level at a time.
            host.Dispose();
        }
    }
}
