using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Halvecor;

namespace Breachline.Game;

/// <summary>The first scene's starter: asks for the display's full frame rate and sends the game on to <see cref="nextScene"/> through the loading screen.</summary>
public sealed class LoadingScreen : Component
{
    /// <summary>The scene the game goes to first.</summary>
    public string nextScene = GameStart.MenuScene;

    // Set by the game's start when it was asked for a level rather than the menu.
    internal int StartLevel;

    protected override void OnStarted()
    {
        Scene.TargetFrameRate = 1000;
        var loader = ChangeSceneLoading.Instance;
        if (loader is null)
        {
            Log.Error($"{Owner.Path}: LoadingScreen finds no ChangeSceneLoading to go on to {nextScene}");
            return;
        }
        if (StartLevel > 0) loader.ChangeToLevel(StartLevel, nextScene);
        else loader.changeScene(nextScene);
    }
}
