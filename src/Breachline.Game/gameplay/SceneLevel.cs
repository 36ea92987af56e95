using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>
/// One level number a level scene serves: where its attempt starts, which location completes it
/// and its win cut-scene. The two indexes are worked out at start-up.
/// </summary>
[SceneRecord]
public sealed class SceneLevel
{
    public int levelNo = -1;
    public int startLocationIndex = -1;
    public int endLocationIndex = -1;
    public EnemiesInLocation? startLocation;
    public EnemiesInLocation? endLocation;
    public SceneObject? winLevelCutScene;
}
