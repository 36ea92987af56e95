using Breachline.Engine.Diagnostics;

namespace Breachline.Desktop.Hosting;

/// <summary>Which scene a run starts with: the one named, the scene of the level asked for, or the demo.</summary>
public static class FirstScene
{
    /// <summary>The scene a run without --scene or --level starts with, and the error screen goes back to.</summary>
    public const string Default = "DesktopDemo";

    /// <summary>The scene to start; for a level that cannot be found, null with the reason.</summary>
    public static string? Resolve(CliOptions options, out string? problem)
    {
        problem = null;
        if (options.Level is not { } level) return options.Scene ?? Default;
        var scene = LevelList.SceneOf(level, out problem);
        if (scene is null) return null;
        // As the menu does: the level's start-up reads which level it is from the class-wide state.
        Game.StaticData.currentLevel = level;
        Log.Info($"level {level}: starting scene {scene}");
        return scene;
    }
}
