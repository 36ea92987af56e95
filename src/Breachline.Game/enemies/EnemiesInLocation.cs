using Breachline.Engine.Diagnostics;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Halvecor;

namespace Breachline.Game;

/// <summary>
/// The volume that marks one location: its centre and radius gather the enemies standing there,
/// and its fields carry the location's standing points, cameras, waits and clear cut-scene.
/// </summary>
public sealed class EnemiesInLocation : Component
{
    public float radious = 1f;
    public float waitBeforeAttack;
    public SceneObject? cutsceen;
    public Transform? playerStartingLocation;
    public int standingPointIndex;
    public CutSceneInfo locationClearCutScene = new();
    public bool crouchOnDestination;
    public EnemiesInLocation[] hideEnemiesBefore = [];
    public Transform[] standingPoints = [];
    public CustomEvent locationClearEvent = new();
    public bool isInLocation;
    public List<SceneObject> inRangeEnemies = new();

    readonly List<RayHit> Hits = new();

    protected override void OnStarted() => GatherEnemies();

    void GatherEnemies()
    {
        inRangeEnemies = new List<SceneObject>();
        var radius = radious - 0.1f;
        if (!(radius > 0f))
        {
            Log.Error($"{Owner.Path}: radious {radious} is too small to gather enemies");
            return;
        }
        Scene.Physics.SweepSphereAll(Transform.Position, radius, Transform.Up, 1f, Hits, PhysicsWorld.AllLayers, includeTriggers: true);
        foreach (var hit in Hits)
        {
            if (hit.Volume.Trigger) continue;
            var obj = hit.Object;
            // An enemy with several colliders on its root is hit once per collider; it is one enemy.
            if (obj.Tag == "Enemy" && !inRangeEnemies.Contains(obj)) inRangeEnemies.Add(obj);
        }
    }

    /// <summary>A new array of the enemies this volume gathered.</summary>
    public SceneObject[] getEnemiesInLocation() => inRangeEnemies.ToArray();

    /// <summary>The gathered enemies themselves.</summary>
    public List<SceneObject> getEnemiesListInLocation() => inRangeEnemies;
}
