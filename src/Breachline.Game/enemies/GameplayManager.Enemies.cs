using Breachline.Engine.Diagnostics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Halvecor;

namespace Breachline.Game;

// Building the location records from the location volumes, and waking and sleeping their enemies.
public sealed partial class GameplayManager
{
    /// <summary>Builds one record per entry of <see cref="locations"/> and tells every placed enemy its record.</summary>
    public void adjustEnemiesDetail()
    {
        enemiesDetail = new List<EnemiesLocationDetail>();
        allEnemiesInLevel = LocationRecords.FindEnemies(Scene);
        var unplaced = Utils.convertArrayToList(allEnemiesInLevel);
        var volumes = new List<EnemiesInLocation>(locations.Count);
        foreach (var entry in locations) volumes.Add(entry?.locationCircle!);

        if (volumes.Count == 0)
        {
            enemiesDetail.Add(new EnemiesLocationDetail(unplaced));
            return;
        }

        for (var i = 0; i < volumes.Count; i++)
        {
            var volume = volumes[i];
            if (volume is null)
            {
                // Kept as an empty record, so record i still belongs to entry i.
                Log.Error($"locationCircle of locations[{i}] is null in function adjustEnemiesDetail()");
                enemiesDetail.Add(new EnemiesLocationDetail());
                continue;
            }
            enemiesDetail.Add(LocationRecords.Build(this, volume, i, unplaced));
        }

        foreach (var enemyObj in unplaced)
        {
            var idx = getClosestLocationIndex(volumes, enemyObj);
            if (idx < 0) continue;
            enemiesDetail[idx].enemies.Add(enemyObj);
            enemyObj.Find<EnemyFire>()!.locationIndex = idx;
        }
    }

    /// <summary>The objects of <paramref name="enemiesInLocation"/> still unplaced, taken out of <paramref name="allEnemies"/>.</summary>
    public List<SceneObject> getListOfEnemiesInLocationNRemove(List<SceneObject> allEnemies, List<SceneObject> enemiesInLocation)
    {
        var result = new List<SceneObject>();
        foreach (var obj in enemiesInLocation)
            if (allEnemies.Contains(obj) && !result.Contains(obj)) result.Add(obj);
        Utils.removeItemsInList(allEnemies, result);
        return result;
    }

    /// <summary>Links each standing point to its neighbours in the row.</summary>
    public StandingPointInfo[] getAdjustedStandingPoints(Transform[] standingPoints)
    {
        var result = new StandingPointInfo[standingPoints.Length];
        for (var i = 0; i < standingPoints.Length; i++)
            result[i] = new StandingPointInfo(
                standingPoints[i],
                i > 0 ? standingPoints[i - 1] : null,
                i + 1 < standingPoints.Length ? standingPoints[i + 1] : null);
        return result;
    }

    /// <summary>The index of the volume whose centre is nearest the enemy, the earlier on a tie; -1 for none.</summary>
    public int getClosestLocationIndex(List<EnemiesInLocation> enemiesLocations, SceneObject targetEnemy)
    {
        var best = float.PositiveInfinity;
        var index = -1;
        for (var i = 0; i < enemiesLocations.Count; i++)
        {
            if (enemiesLocations[i] is null) continue;
            var distance = System.Numerics.Vector3.Distance(targetEnemy.Transform.Position, enemiesLocations[i].Transform.Position);
            if (distance < best)
            {
                best = distance;
                index = i;
            }
        }
        return index;
    }

    /// <summary>The index of the first record built from <paramref name="location"/>, or -1.</summary>
    public int getIndexOfEnemyDetails(EnemiesInLocation? location)
    {
        if (location is null) return -1;
        for (var i = 0; i < enemiesDetail.Count; i++)
            if (enemiesDetail[i].location == location) return i;
        return -1;
    }

    /// <summary>
    /// One frame from now, wakes the enemies of the location being fought and of what follows it
    /// and puts every other enemy to sleep. Callers pass the location being fought.
    /// </summary>
    public void enableEnemies(int cLocationIndex) => StartRoutine(_enableEnemies(cLocationIndex));

    /// <summary>
    /// True once the waking has put to sleep every enemy not being fought or coming next; until
    /// then every enemy of the level is awake, as the scene was loaded.
    /// </summary>
    public bool HasWokenEnemies { get; private set; }

    IEnumerator<Wait> _enableEnemies(int cLocationIndex)
    {
        yield return Wait.Frame;
        // The location being fought is read once, after the wait, and used throughout: a replay or
        // a run may have moved it since the call, and the index given then would put the location
        // now being fought to sleep.
        var fought = clearedLocationsIndex;
        if (fought < 0 || fought >= enemiesDetail.Count)
        {
            Log.Error("clearedLocationsIndex is out of range in function enableEnemies()");
            yield break;
        }
        for (var i = 0; i < enemiesDetail.Count; i++)
            if (i != fought) SetEnemiesActive(enemiesDetail[i], false);
        SetEnemiesActive(enemiesDetail[fought], true);
        HasWokenEnemies = true;

        var li = getIndexOfLocation(enemiesDetail[fought].location);
        if (li == -1)
        {
            Log.Error("nextLocationIndex is -1 in function enableEnemies()");
            yield break;
        }
        var choices = locations[li].choices;
        if (choices is null) yield break;
        // A single following location and a fork exclude each other.
        if (choices.nextLocation() is { } next) WakeSide(next);
        else if (choices.hasAnyChoice())
        {
            WakeSide(choices.leftLocation);
            WakeSide(choices.rightLocation);
        }
    }

    static void SetEnemiesActive(EnemiesLocationDetail record, bool awake) => LocationRecords.SetAwake(record, awake);

    void WakeSide(EnemiesInLocation? side)
    {
        var d = findIndexOfLocation(side);
        if (d == -1)
        {
            Log.Error("enemyDetailIndex is -1 in function enableEnemies()");
            return;
        }
        SetEnemiesActive(enemiesDetail[d], true);
    }

    /// <summary>Appends the hit boxes below <paramref name="partParent"/>, each subtree before its root.</summary>
    public void getAllCharacterHitingPoints(List<HitBox> partsList, Transform partParent)
    {
        var children = partParent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            getAllCharacterHitingPoints(partsList, child);
            if (child.Owner.Find<HitBox>() is { } box) partsList.Add(box);
        }
    }
}
