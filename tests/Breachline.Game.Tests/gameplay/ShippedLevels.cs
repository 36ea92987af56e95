using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Storage;
using Breachline.TestSupport;

namespace Breachline.Game.Tests;

/// <summary>
/// The levels the game ships, for tests that play or inspect the real content rather than a
/// fixture: started the way the menu starts them (<see cref="Start"/>), or their scene loaded
/// straight as <c>--scene</c> loads it (<see cref="Load"/>, <see cref="LoadToControls"/>). Every
/// host handed out is freed at the test's end.
/// </summary>
public static class ShippedLevels
{
    /// <summary>The level list as content/levels.json gives it.</summary>
    public static readonly LevelsDetail List = LevelsDetail.FromContent();

    /// <summary>One row per shipped level.</summary>
    public static TheoryData<int> Numbers()
    {
        var rows = new TheoryData<int>();
        for (var n = 1; n <= List.Count; n++) rows.Add(n);
        return rows;
    }

    /// <summary>
    /// Starts level <paramref name="levelNo"/>, unlocked, on a host of <paramref name="seed"/>,
    /// and returns once its scene runs with its locations gathered.
    /// </summary>
    public static HeadlessHost Start(int levelNo, int seed)
    {
        var store = new KeyValueStore(null);
        store.SetString("unl", levelNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var host = TestHosts.Track(new HeadlessHost(seed, store));
        Assert.Null(GameStart.Begin(host.Scene, levelNo));
        var scene = List.Level(levelNo)!.sceneName;
        Assert.True(host.RunUntil(() => host.Scene.Name == scene && GameplayManager.Instance is { enemiesDetail.Count: > 0 }, 600),
            $"level {levelNo} ({scene}) never started: {string.Join(" | ", Log.Lines(LogLevel.Error))}");
        return host;
    }

    /// <summary>
    /// Loads level <paramref name="levelNo"/>'s scene on a host of <paramref name="seed"/> as the
    /// current level, without the menu's first scene or loading screen, and runs no frame yet. The
    /// seeded playthroughs start so: the menu's way spends the seed's dice on its own scenes first.
    /// </summary>
    public static HeadlessHost Load(int levelNo, int seed)
    {
        var host = TestHosts.Track(new HeadlessHost(seed));
        StaticData.currentLevel = levelNo;
        host.Scene.MakeCurrent();
        var errors = host.Load(List.Level(levelNo)!.sceneName);
        Assert.True(errors is null, errors?.ToString());
        return host;
    }

    /// <summary><see cref="Load"/>, then runs until the intro and the run to the first location have handed over the controls.</summary>
    public static HeadlessHost LoadToControls(int levelNo, int seed)
    {
        var host = Load(levelNo, seed);
        // The HUD shows its controls until the start-up's first frame hides them for the intro.
        host.Step();
        Assert.True(host.RunUntil(() => UIManager.Instance!.gameplayUI!.IsActive, 40 * 60), $"level {levelNo} never handed over the controls");
        return host;
    }
}
