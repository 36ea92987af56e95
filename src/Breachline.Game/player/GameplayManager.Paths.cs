using Breachline.Engine.Diagnostics;
using Breachline.Engine.Physics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Halvecor;

namespace Breachline.Game;

// Stepping between a location's standing points and choosing a path at a fork.
public sealed partial class GameplayManager
{
    // Set while the path buttons are offered; the first choice takes it, so a double tap runs once.
    bool PathChoicePending;

    /// <summary>Steps one standing point to the right, if there is one.</summary>
    public void rightDirectionBtn() => StepStandingPoint(1);

    /// <summary>Steps one standing point to the left, if there is one.</summary>
    public void leftDirectionBtn() => StepStandingPoint(-1);

    void StepStandingPoint(int step)
    {
        if (!TryGetRecord(clearedLocationsIndex, out var record)) return;
        var next = record.currentStandingPointsIndex + step;
        if (next < 0 || next >= record.standingPoints.Length) return;
        record.currentStandingPointsIndex = next;
        UIManager.Instance?.directionBtnStatus(false);
        StartRoutine(moveToAdjacentCheckpoint(record));
    }

    /// <summary>The run to the record's current standing point.</summary>
    public IEnumerator<Wait> moveToAdjacentCheckpoint(EnemiesLocationDetail enemyLocationDetail)
    {
        if (isCroutching)
        {
            croutch();
            yield return Wait.Seconds(0.25f);
        }
        if (LeaveCoverForRun()) yield return Wait.Frame;
        GiveWeaponInput(0);
        if (characterMotor != null) characterMotor.Enabled = false;
        Show(enemyLocationDetail.checkpoint, true);
        if (isGameOver) yield break;

        var index = enemyLocationDetail.currentStandingPointsIndex;
        if (index < 0 || index >= enemyLocationDetail.standingPoints.Length) yield break;
        var point = enemyLocationDetail.standingPoints[index].current;
        if (!point.IsAlive()) yield break;
        // The point's own object may be inactive (only the first checkpoint is switched on by a run).
        point.Owner.IsActive = true;
        var trigger = point.Owner.FindBelow<CapsuleVolume>(true);
        if (trigger != null) trigger.Enabled = true;
        if (characterNavAgent is null) yield break;
        characterNavAgent.Destination = point.Position;
        StartRoutine(checkCharacterRotationAndAnimateToRun());
    }

    /// <summary>Shows each direction button exactly when the current standing point has a neighbour on that side.</summary>
    public void updateRightLeftBtnStatus()
    {
        if (!TryGetRecord(clearedLocationsIndex, out var record)) return;
        var index = record.currentStandingPointsIndex;
        if (index < 0 || index >= record.standingPoints.Length) return;
        var point = record.standingPoints[index];
        UIManager.Instance?.ShowDirectionButtons(point.left != null, point.right != null);
    }

    public void leftPathChoice() => _turnPathCharacter(Enums.TurnDirection.LEFT);

    public void rightPathChoice() => _turnPathCharacter(Enums.TurnDirection.RIGHT);

    /// <summary>Takes the chosen branch of the fork.</summary>
    public void _turnPathCharacter(Enums.TurnDirection direction)
    {
        if (!PathChoicePending) return;
        PathChoicePending = false;
        UIManager.Instance?.pathBtnStatus(false);
        var li = TryGetRecord(clearedLocationsIndex, out var record) ? getIndexOfLocation(record.location) : -1;
        if (li == -1)
        {
            Log.Error("locationIndex is -1 in function _turnPathCharacter()");
            return;
        }
        var choices = locations[li].choices;
        var target = direction == Enums.TurnDirection.LEFT ? choices?.leftLocation : choices?.rightLocation;
        if (target is null) return;
        var d = getIndexOfEnemyDetails(target);
        if (d == -1)
        {
            Log.Error("enemyDetailIndex is -1 in function _turnPathCharacter()");
            return;
        }
        clearedLocationsIndex = d;
        StartRoutine(changeLocation(1f));
    }
}
