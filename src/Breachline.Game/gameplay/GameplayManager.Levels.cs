using Halvecor;

namespace Breachline.Game;

// The level list and the scene changes through which an attempt is left.
public sealed partial class GameplayManager
{
    LevelsDetail? LoadedLevels;

    /// <summary>The level list the scene's shared content gives; the game's own when the scene has none.</summary>
    LevelsDetail LevelList() => SharedContent.Instance?.levelsDetail ?? (LoadedLevels ??= LevelsDetail.FromContent());

    bool LevelExists(int levelNo) => LevelList().Level(levelNo) != null;

    /// <summary>
    /// True once this attempt asked for a change of scene (the next level, a replay) and the change
    /// was accepted: the HUD covers the level only then, so a refused change leaves its popup up.
    /// </summary>
    public bool IsLeaving { get; private set; }

    /// <summary>
    /// Loads <paramref name="sceneName"/> behind the loading screen; with <paramref name="levelNo"/>
    /// that level becomes the current one as its scene takes over. A level scene started on its own
    /// (by a test or a tool) has no loading screen, and the scene loader swaps it directly. A
    /// refused change (a scene that is missing, a change already running) is logged by whoever refused it.
    /// </summary>
    void ChangeScene(string sceneName, int levelNo = 0)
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
        if (Scene.Loader.Begin(sceneName).Failed)
        {
            StaticData.currentLevel = current;
            return;
        }
        IsLeaving = true;
    }
}
