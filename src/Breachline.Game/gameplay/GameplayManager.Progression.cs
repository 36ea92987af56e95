using Breachline.Engine.Diagnostics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

// Moving play on from a cleared location: the location check, the run to the next checkpoint
// and the run animation.
public sealed partial class GameplayManager
{
    // The records whose clearing has been acted on: each cleared record moves play on once, however
    // many deaths start a check while its cut-scene plays.
    readonly HashSet<EnemiesLocationDetail> HandledClears = new();

    Routine? runWithWeaponMovementZIE;

    static readonly RightLeftTurnLocation EmptyChoices = new();

    // Set once start-up has picked the location being fought. A check before that (an enemy of the
    // start location killed during the intro) would act on whatever record index 0 holds; it is
    // left to the check of the first arrival, which finds the record cleared.
    bool LocationPicked;

    /// <summary>Checks whether the location being fought is cleared and, if so, moves play on.</summary>
    public IEnumerator<Wait> changeLocationCheck()
    {
        if (!LocationPicked) yield break;
        var index = clearedLocationsIndex;
        if (index < 0 || index >= enemiesDetail.Count) yield break;
        var record = enemiesDetail[index];
        if (!record.isLocationCleared || !HandledClears.Add(record)) yield break;

        if (isCroutching) croutch();
        ClearZoom();
        SetGameplayUIActive(false);
        // The step buttons belong to the row being left; they come back with the next arrival.
        UIManager.Instance?.directionBtnStatus(false);

        var cutScene = record.specialCutScene;
        if (cutScene is { hasCutScene: true })
        {
            Show(cutScene.cutScene, true);
            Show(mainCamera, false);
            yield return Wait.Seconds(cutScene.duration);
            Show(cutScene.cutScene, false);
            Show(mainCamera, true);
            if (clearedLocationsIndex != index) yield break;
        }

        record.locationClearEvent?.Invoke();

        if (currentSceneLevelInfo != null && index == currentSceneLevelInfo.endLocationIndex)
        {
            Log.Info("Level Cleared");
            StartRoutine(startWinAnimation(waitBeforeWinAnim, false));
            yield break;
        }

        var li = getIndexOfLocation(record.location);
        if (li == -1)
        {
            Log.Error("nextLocationIndex is -1 in function changeLocationCheck()");
            yield break;
        }
        var choices = locations[li].choices ?? EmptyChoices;
        var next = choices.nextLocation();
        if (next != null)
        {
            var d = getIndexOfEnemyDetails(next);
            if (d == -1)
            {
                Log.Error("enemyDetailIndex is -1 in function changeLocationCheck()");
                yield break;
            }
            clearedLocationsIndex = d;
            StartRoutine(changeLocation(1f));
            yield break;
        }
        if (choices.hasAnyChoice())
        {
            GiveWeaponInput(0);
            PathChoicePending = true;
            UIManager.Instance?.pathBtnStatus(true);
            yield break;
        }
        Log.Info("Scene Cleared");
        StartRoutine(startWinAnimation(waitBeforeWinAnim, true));
    }

    /// <summary>The run from the current standing point to the checkpoint of the location at <see cref="clearedLocationsIndex"/>.</summary>
    public IEnumerator<Wait> changeLocation(float waitBefore)
    {
        checkNextLocationClearStatus(clearedLocationsIndex);
        fire(false);
        LeaveCoverForRun();
        yield return Wait.Seconds(0.4f);
        GiveWeaponInput(0);
        yield return Wait.Seconds(waitBefore);

        if (!TryGetRecord(clearedLocationsIndex, out var record)) yield break;
        EnableCameraRig(true);
        Show(record.cutSceneCamera, true);
        yield return Wait.Seconds(1f);

        if (!TryGetRecord(clearedLocationsIndex, out record)) yield break;
        if (record.checkpoint is null)
        {
            SkipLocation(record);
            yield break;
        }
        if (characterMotor != null) characterMotor.Enabled = false;
        Show(record.checkpoint, true);
        if (isGameOver || characterNavAgent is null) yield break;
        characterNavAgent.Destination = record.checkpoint.Transform.Position;
        StartRoutine(checkCharacterRotationAndAnimateToRun());
    }

    // A location with nowhere to stop would hold the character, with its controls hidden, for
    // good: it counts as cleared and the location check moves play on from it, or ends the level.
    void SkipLocation(EnemiesLocationDetail record)
    {
        Log.Error($"{record.location?.Owner.Path ?? "a location"} has no standing point to stop at: it is skipped as cleared");
        record.isLocationCleared = true;
        Show(record.cutSceneCamera, false);
        StartRoutine(changeLocationCheck());
    }

    /// <summary>Marks the location being set out for cleared when it has no enemies left.</summary>
    public void checkNextLocationClearStatus(int nextLocationIndex)
    {
        if (TryGetRecord(clearedLocationsIndex, out var record) && record.enemies.Count == 0)
            record.isLocationCleared = true;
    }

    /// <summary>Turns the character along its new path and starts the run animation.</summary>
    public IEnumerator<Wait> checkCharacterRotationAndAnimateToRun()
    {
        yield return Wait.Frame;
        yield return Wait.Frame;
        if (characterNavAgent != null && characterNavAgent.Corners.Count >= 2 && character != null)
            LookTurning.TurnYawToward(character.Transform, characterNavAgent.Corners[1]);
        StopRoutine(runWithWeaponIE);
        runWithWeaponIE = StartRoutine(_runWithWeapon());
    }

    /// <summary>The run animation: set the running pose, then swing the legs until stopped.</summary>
    public IEnumerator<Wait> _runWithWeapon()
    {
        var anim = CharacterAnimation;
        if (anim is null) yield break;
        anim.Set("IsUsingWeapon", false);
        anim.Set("IsSprinting", false);
        anim.Set("IsArmed", false);
        anim.Set("MovementInput", 1f);
        anim.Set("Rotation", 0f);
        anim.Set("VerticalVelocity", -0.4f);
        anim.Set("LookHeight", 0f);
        anim.Set("Tool", 1f);
        anim.Set("JumpLeg", 1f);
        StopRoutine(runWithWeaponMovementZIE);
        runWithWeaponMovementZIE = StartRoutine(_runWithWeaponMovementZ());
        while (true)
        {
            yield return Wait.Seconds(0.05f);
            anim.Set("JumpLeg", -anim.GetFloat("JumpLeg"));
        }
    }

    /// <summary>Raises "MovementZ" by 0.1 a frame until it reaches 1.</summary>
    public IEnumerator<Wait> _runWithWeaponMovementZ()
    {
        var anim = CharacterAnimation;
        if (anim is null) yield break;
        while (anim.GetFloat("MovementZ") < 1f)
        {
            anim.Set("MovementZ", anim.GetFloat("MovementZ") + 0.1f);
            yield return Wait.Frame;
        }
    }

    /// <summary>The index of the first record built from <paramref name="findingLocation"/>, or -1.</summary>
    public int findIndexOfLocation(EnemiesInLocation? findingLocation) => getIndexOfEnemyDetails(findingLocation);

    /// <summary>The index of the first entry of <see cref="locations"/> whose volume is <paramref name="location"/>, or -1.</summary>
    public int getIndexOfLocation(EnemiesInLocation? location)
    {
        if (location is null) return -1;
        for (var i = 0; i < locations.Count; i++)
            if (locations[i]?.locationCircle == location) return i;
        return -1;
    }

    /// <summary>Whether <paramref name="checkpoint"/> is the current standing point of the location being fought.</summary>
    public bool IsCurrentCheckpoint(EnemiesInLocation volume, SceneObject checkpoint)
    {
        if (!TryGetRecord(clearedLocationsIndex, out var record) || record.location != volume) return false;
        var index = record.currentStandingPointsIndex;
        if (index < 0 || index >= record.standingPoints.Length) return false;
        var point = record.standingPoints[index].current;
        for (var o = checkpoint; o != null; o = o.Parent)
            if (o == point.Owner) return true;
        return false;
    }

    /// <summary>For the level designer to bind to a clear event while testing a level.</summary>
    public void testLocationClearFunction() => Log.Info("testLocationClearFunction()");

    bool TryGetRecord(int index, out EnemiesLocationDetail record) => LocationRecords.TryGet(enemiesDetail, index, out record);

    static void Show(SceneObject? obj, bool status)
    {
        if (obj.IsAlive()) obj.IsActive = status;
    }

    static void SetGameplayUIActive(bool status)
    {
        if (UIManager.Instance is { } ui) Show(ui.gameplayUI, status);
    }
}
