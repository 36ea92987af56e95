using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Halvecor;

namespace Breachline.Game;

/// <summary>
/// How a host starts the game and brings it back after a failure. The host names no game files
/// and sets no game state: it asks for the start, with or without a level, and shows what went wrong.
/// </summary>
public static class GameStart
{
    /// <summary>The game's first scene: it holds the loading screen and the sound, and goes on to the menu.</summary>
    public const string FirstScene = "Start";

    /// <summary>The main menu's scene.</summary>
    public const string MenuScene = "MainMenu";

    /// <summary>
    /// Loads the first scene, which goes on to the main menu, or with <paramref name="levelNo"/>
    /// to that level, behind the loading screen as if it was picked in the menu. Returns why the
    /// level cannot be played (the game then goes to the menu), or null. A first scene that fails
    /// to load is reported by the loader itself.
    /// </summary>
    public static string? Begin(Scene scene, int? levelNo = null)
    {
        GameTypes.Register();
        // The player's options (the interface scale among them) hold from the first frame.
        GameOptions.For(scene);
        string? problem = null;
        LevelDetail? level = null;
        if (levelNo is { } n)
        {
            var list = LevelsDetail.FromContent();
            problem = list.WhyUnplayable(n);
            if (problem is null) level = list.Level(n);
        }
        if (scene.Loader.LoadNow(FirstScene) != null) return problem;
        if (level is null) return problem;
        var screen = scene.FindFirst<LoadingScreen>(true);
        if (screen is null) return $"{FirstScene}: the first scene has no LoadingScreen to start level {levelNo}";
        screen.nextScene = level.sceneName;
        screen.StartLevel = levelNo!.Value;
        Log.Info($"level {levelNo}: starting scene {level.sceneName}");
        return null;
    }

    /// <summary>After a failed load: back to the main menu, unless the game is there already or on its way.</summary>
    public static void BackToMenu(Scene scene)
    {
        var loader = ChangeSceneLoading.Instance;
        if (scene.Name == MenuScene || loader is { IsChanging: true }) return;
        if (loader != null) loader.changeScene(MenuScene);
        else
        {
            GameTypes.Register();
            scene.Loader.LoadNow(FirstScene);
        }
    }
}
