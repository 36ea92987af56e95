using Breachline.Engine.Scenes;
using Breachline.Game;

namespace Breachline.Desktop.Hosting;

/// <summary>How a run starts: the scene --scene names, as it is; otherwise the game's own start, to the main menu or to the level --level names.</summary>
public static class FirstScene
{
    /// <summary>Starts the run in <paramref name="scene"/>; returns a problem to show (a level that cannot be played), or null.</summary>
    public static string? Start(Scene scene, CliOptions options)
    {
        if (options.Scene is null) return GameStart.Begin(scene, options.Level);
        GameTypes.Register();
        scene.Loader.LoadNow(options.Scene);
        return null;
    }
}
