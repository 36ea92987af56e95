using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.Storage;
using Breachline.Game;

namespace Breachline.Bench;

/// <summary>
/// A shipped level played the way a tester walks it: started through the game's own start, the
/// character arrives at each location by itself, the debug key clears it (every soldier falls
/// as a ragdoll), and at a fork the right-hand path is taken. The character takes no damage, so
/// every run reaches the level's end.
/// </summary>
public sealed class LevelPlay : IDisposable
{
    public LevelPlay(int levelNo, int seed)
    {
        LevelNo = levelNo;
        var store = new KeyValueStore(null);
        store.SetString("unl", levelNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Host = new HeadlessHost(seed, store);
        if (GameStart.Begin(Host.Scene, levelNo) is { } problem) throw new InvalidOperationException(problem);
        var scene = LevelsDetail.FromContent().Level(levelNo)!.sceneName;
        if (!Host.RunUntil(() => Host.Scene.Name == scene && GameplayManager.Instance is { enemiesDetail.Count: > 0 }, 600))
            throw new InvalidOperationException($"level {levelNo} never started");
        GameplayManager.Instance!.character!.TakesDamage = false;
    }

    public int LevelNo { get; }

    public HeadlessHost Host { get; }

    static UIManager Ui => UIManager.Instance!;

    /// <summary>True once the level's end popup shows.</summary>
    public bool Ended => Ui.popupMain!.IsActive;

    /// <summary>
    /// Runs frames, calling <paramref name="frame"/> around each, until the character stands at the
    /// next location (true) or the level has ended (false); a fork on the way is taken to the right.
    /// </summary>
    public bool ReachLocation(Action<Action>? frame = null)
    {
        while (!Ended)
        {
            if (Ui.gameplayUI!.IsActive) return true;
            if (Ui.leftPathBtn!.IsActive && Ui.rightPathBtn!.IsActive) Press(Key.D, frame);
            else Run(() => Host.Step(), frame);
        }
        return false;
    }

    /// <summary>Presses the debug key that clears the location being fought (two frames).</summary>
    public void ClearLocation(Action<Action>? frame = null) => Press(Key.K, frame);

    void Press(Key key, Action<Action>? frame)
    {
        Host.Scene.Input.KeyDown(key);
        Run(() => Host.Step(), frame);
        Host.Scene.Input.KeyUp(key);
        Run(() => Host.Step(), frame);
    }

    static void Run(Action step, Action<Action>? frame)
    {
        if (frame is null) step();
        else frame(step);
    }

    public void Dispose() => Host.Dispose();
}
