using Breachline.Engine.Scenes;

namespace Halvecor;

/// <summary>The loading cover shown while the game changes scenes; the level hides it once it has started.</summary>
public sealed class ChangeSceneLoading : Singleton<ChangeSceneLoading>
{
    /// <summary>The cover shown during a scene change.</summary>
    public SceneObject? Screen;

    public void hideLoadingScreen()
    {
        if (Screen.IsAlive()) Screen!.IsActive = false;
    }
}
