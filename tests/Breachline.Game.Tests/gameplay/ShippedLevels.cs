using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Storage;

namespace Breachline.Game.Tests;

/// <summary>
/// The levels the game ships, started the way the menu starts them, for tests that play or
/// inspect the real content rather than a fixture.
/// </summary>
public static class ShippedLevels
{
    /// <summary>The level list as content/levels.json gives it.</summary>
    public static readonly LevelsDetail List = LevelsDetail.FromContent();

    // Every host a test starts, so the test's end disposes them all (tests run one at a time).
    static readonly List<HeadlessHost> Started = new();

    /// <summary>One row per shipped level.</summary>
    public static TheoryData<int> Numbers()
    {
        var rows = new TheoryData<int>();
        for (var n = 1; n <= List.Count; n++) rows.Add(n);
        return rows;
    }

    /// <summary>
    /// Starts level <paramref name="levelNo"/>, unlocked, on a host of <paramref name="seed"/>,
    /// and returns once its scene runs with its locations gathered; the test's end disposes it.
    /// </summary>
    public static HeadlessHost Start(int levelNo, int seed)
    {
        var store = new KeyValueStore(null);
        store.SetString("unl", levelNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var host = new HeadlessHost(seed, store);
        Started.Add(host);
        Assert.Null(GameStart.Begin(host.Scene, levelNo));
        var scene = List.Level(levelNo)!.sceneName;
        Assert.True(host.RunUntil(() => host.Scene.Name == scene && GameplayManager.Instance is { enemiesDetail.Count: > 0 }, 600),
            $"level {levelNo} ({scene}) never started: {string.Join(" | ", Log.Lines(LogLevel.Error))}");
        return host;
    }

    /// <summary>Disposes every host started since the last call.</summary>
    public static void DisposeAll()
    {
        foreach (var host in Started) host.Dispose();
        Started.Clear();
    }
}
