using Breachline.Engine.Scenes;
using Halvecor;

namespace Breachline.Game;

/// <summary>
/// The level list an attempt reads and the change of scene through which it is left: behind the
/// loading screen when there is one, else straight through the scene loader (a level scene started
/// on its own by a test or a tool). It remembers whether a change was accepted.
/// </summary>
public sealed class LevelChange
{
    LevelsDetail? Loaded;

    /// <summary>True once a change of scene was asked for and accepted.</summary>
    public bool IsLeaving { get; private set; }

    /// <summary>The level list the scene's shared content gives; the game's own when the scene has none.</summary>
    public LevelsDetail List() => SharedContent.Instance?.levelsDetail ?? (Loaded ??= LevelsDetail.FromContent());

    /// <summary>Whether level <paramref name="levelNo"/> is in the list.</summary>
    public bool Exists(int levelNo) => List().Level(levelNo) != null;

    /// <summary>
    /// Loads <paramref name="sceneName"/> from <paramref name="scene"/>; with <paramref name="levelNo"/>
    /// that level becomes the current one as its scene takes over. A refused change (a scene that
    /// is missing, a change already running) is logged by whoever refused it.
    /// </summary>
    public void To(Scene scene, string sceneName, int levelNo = 0)
    {
        if (ChangeSceneLoading.Instance is { } loading)
        {
            if (levelNo > 0) loading.ChangeToLevel(levelNo, sceneName);
            else loading.changeScene(sceneName);
            // A change already running was asked for by this attempt too: the level is being left either way.
            IsLeaving |= loading.IsChanging;
            return;
        }
        // Set before the load begins, as its objects may be made within the call; put back if it is refused.
        var current = StaticData.currentLevel;
        if (levelNo > 0) StaticData.currentLevel = levelNo;
        if (scene.Loader.Begin(sceneName).Failed)
        {
            StaticData.currentLevel = current;
            return;
        }
        IsLeaving = true;
    }
}
