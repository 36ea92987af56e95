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
    /// Loads <paramref name="sceneName"/> behind the loading screen; with <paramref name="levelNo"/>
    /// that level becomes the current one as its scene takes over. A level scene started on its own
    /// (by a test or a tool) has no loading screen, and the scene loader swaps it directly.
    /// </summary>
    void ChangeScene(string sceneName, int levelNo = 0)
    {
        if (ChangeSceneLoading.Instance is { } loading)
        {
            if (levelNo > 0) loading.ChangeToLevel(levelNo, sceneName);
            else loading.changeScene(sceneName);
            return;
        }
        if (levelNo > 0) StaticData.currentLevel = levelNo;
        Scene.Loader.Begin(sceneName);
    }
}
