/*
 * Plain mutable state with no logic of its own: GameplayManager holds these records in
 * enemiesDetail, and DebugClearKey uses clearedLocationsIndex to pick the one whose enemies it
 * kills.
 */
using Breachline.Engine.Scenes;
using Halvecor;

namespace Breachline.Game;

/// <summary>
/// The run-time record of one location: its living enemies, whether it is cleared, its approach
/// camera, checkpoint and standing points, and what happens when it is cleared.
/// </summary>
public sealed class EnemiesLocationDetail
{
    public int currentStandingPointsIndex;
    /// <summary>
    /// Starts at -1, which cannot index a list, so test it before using it as an index.
    /// </summary>
    public int nextLocationIndex = -1;
    public float waitBeforeAttack;
    public bool isLocationCleared;
    public bool crouchOnDestination;
    /// <summary>
    /// Shrinks as enemies die, so a loop that kills must walk it backwards and recheck the index,
    /// as DebugClearKey does.
    /// </summary>
    public List<SceneObject> enemies;
    public SceneObject? cutSceneCamera;
    public SceneObject? checkpoint;
    public Transform? playerStartingLocation;
    public StandingPointInfo[] standingPoints = [];
    public EnemiesInLocation? location;
    public EnemiesInLocation[] hideEnemiesBefore = [];
    public CutSceneInfo specialCutScene = new();
    public CustomEvent locationClearEvent = new();

    public EnemiesLocationDetail()
    {
        enemies = new List<SceneObject>();
    }

    /// <summary>
    /// Keeps the caller's list itself, not a copy, so removals show on both sides.
    /// </summary>
    public EnemiesLocationDetail(List<SceneObject> enemies)
    {
        this.enemies = enemies;
    }

    /// <summary>
    /// Members without a parameter keep their initial values, such as nextLocationIndex at -1 and
    /// an empty hideEnemiesBefore; set those afterwards. The list and the array are shared with the
    /// caller.
    /// </summary>
    public EnemiesLocationDetail(List<SceneObject> enemies, SceneObject? cutSceneCamera, SceneObject? checkpoint,
        Transform? playerStartingLocation, StandingPointInfo[] standingPoints, float waitBeforeAttack,
        int currentStandingPointsIndex, bool isLocationCleared, bool crouchOnDestination)
    {
        this.enemies = enemies;
        this.cutSceneCamera = cutSceneCamera;
        this.checkpoint = checkpoint;
        this.playerStartingLocation = playerStartingLocation;
        this.standingPoints = standingPoints;
        this.waitBeforeAttack = waitBeforeAttack;
        this.currentStandingPointsIndex = currentStandingPointsIndex;
        this.isLocationCleared = isLocationCleared;
        this.crouchOnDestination = crouchOnDestination;
    }
}
