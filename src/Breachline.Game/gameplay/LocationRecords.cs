using Breachline.Engine.Diagnostics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Halvecor;

namespace Breachline.Game;

/// <summary>
/// The location records the <see cref="GameplayManager"/> fights through: how one is built from
/// its location volume, which objects count as enemies, waking and sleeping a record's enemies,
/// and reading a record by index.
/// </summary>
public static class LocationRecords
{
    /// <summary>
    /// The record of location volume <paramref name="volume"/>, entry <paramref name="i"/>: its
    /// usable standing points, the enemies it names taken out of <paramref name="unplaced"/> (each
    /// told its record), its views, events and cut-scene.
    /// </summary>
    public static EnemiesLocationDetail Build(GameplayManager manager, EnemiesInLocation volume, int i, List<SceneObject> unplaced)
    {
        var points = UsableStandingPoints(volume);
        if (points.Length == 0) Log.Error($"standingPoints of {volume.Owner.Path} are missing in function adjustEnemiesDetail()");
        if (volume.standingPointIndex >= points.Length) volume.standingPointIndex = points.Length - 1;
        if (volume.standingPointIndex < 0) volume.standingPointIndex = 0;

        var enemies = manager.getListOfEnemiesInLocationNRemove(unplaced, volume.inRangeEnemies);
        var record = new EnemiesLocationDetail(
            enemies,
            volume.cutsceen,
            points.Length > 0 ? points[volume.standingPointIndex].Owner : null,
            volume.playerStartingLocation,
            manager.getAdjustedStandingPoints(points),
            volume.waitBeforeAttack,
            volume.standingPointIndex,
            false,
            volume.crouchOnDestination)
        {
            location = volume,
            specialCutScene = volume.locationClearCutScene ?? new CutSceneInfo(),
            locationClearEvent = volume.locationClearEvent ?? new CustomEvent(),
            hideEnemiesBefore = volume.hideEnemiesBefore ?? [],
        };
        foreach (var enemyObj in enemies) enemyObj.Find<EnemyFire>()!.locationIndex = i;
        return record;
    }

    // An unset or destroyed entry is dropped from the row, and the checkpoint index follows the
    // point it named (or, if that entry is the one dropped, the next point kept).
    static Transform[] UsableStandingPoints(EnemiesInLocation volume)
    {
        var points = volume.standingPoints ?? [];
        var kept = new List<Transform>(points.Length);
        var index = volume.standingPointIndex;
        for (var k = 0; k < points.Length; k++)
        {
            if (points[k].IsAlive())
            {
                kept.Add(points[k]);
                continue;
            }
            Log.Error($"standingPoints[{k}] of {volume.Owner.Path} is not set in function adjustEnemiesDetail()");
            if (k < volume.standingPointIndex) index--;
        }
        if (kept.Count == points.Length) return points;
        volume.standingPoints = kept.ToArray();
        volume.standingPointIndex = index;
        return volume.standingPoints;
    }

    // Only what carries EnemyFire can be woken, slept and counted dead; anything else tagged
    // "Enemy" would sit in a record for ever and keep its location from being cleared.
    /// <summary>The live objects tagged "Enemy" that carry <see cref="EnemyFire"/>; any other is logged and left out.</summary>
    public static SceneObject[] FindEnemies(Scene scene)
    {
        var tagged = scene.FindAllByTag("Enemy");
        var enemies = new List<SceneObject>(tagged.Count);
        foreach (var obj in tagged)
        {
            // One killed before the records exist could never leave its record's list.
            if (!obj.IsActiveInScene || obj.Find<Health>() is { IsDead: true }) continue;
            if (obj.Find<EnemyFire>() is null)
            {
                Log.Error($"{obj.Path} is tagged Enemy but has no EnemyFire in function adjustEnemiesDetail()");
                continue;
            }
            enemies.Add(obj);
        }
        return enemies.ToArray();
    }

    /// <summary>Wakes or puts to sleep every live enemy of <paramref name="record"/>.</summary>
    public static void SetAwake(EnemiesLocationDetail record, bool awake)
    {
        foreach (var enemyObj in record.enemies)
            if (enemyObj.IsAlive()) enemyObj.IsActive = awake;
    }

    /// <summary>The record at <paramref name="index"/>, when there is one.</summary>
    public static bool TryGet(List<EnemiesLocationDetail> records, int index, out EnemiesLocationDetail record)
    {
        if (index >= 0 && index < records.Count)
        {
            record = records[index];
            return true;
        }
        record = null!;
        return false;
    }
}
