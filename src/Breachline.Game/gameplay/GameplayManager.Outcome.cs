using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

// The ends of an attempt that the level play reaches: enemy deaths, the player's death, game over and the win.
public sealed partial class GameplayManager
{
    /// <summary>An enemy has died: it leaves its record, which is cleared once empty, and the location check runs.</summary>
    public void oneEnemyDied(SceneObject deadEnemy)
    {
        _totalKilledEnemies++;
        var index = deadEnemy.Find<EnemyFire>()?.locationIndex ?? -1;
        if (TryGetRecord(index, out var record))
        {
            record.enemies.Remove(deadEnemy);
            if (record.enemies.Count == 0) record.isLocationCleared = true;
        }
        StartRoutine(changeLocationCheck());
    }

    /// <summary>The player's character has died: every awake enemy hears of it.</summary>
    public void characterDied() => RaiseCharacterKilled();

    /// <summary>Starts the game-over sequence, once per attempt.</summary>
    public void gameover()
    {
        if (isGameoverPopupShown) return;
        isGameoverPopupShown = true;
        StartRoutine(_gameover());
    }

    public IEnumerator<Wait> _gameover()
    {
        Halvecor.Timer.Instance?.stopTimer();
        yield return Wait.Seconds(2f);
        UIManager.Instance?.openGameoverPopup("Level Fail!");
        StopLookTurning();
    }

    /// <summary>The win sequence after the last location of the attempt is cleared.</summary>
    public IEnumerator<Wait> startWinAnimation(float waitBefore, bool playWinAnimation)
    {
        Halvecor.Timer.Instance?.stopTimer();
        StopLookTurning();
        GiveWeaponInput(0);
        yield return Wait.Seconds(1f);
        if (characterMotor != null) characterMotor.Enabled = false;
        EnableCameraRig(true);
        if (playWinAnimation)
        {
            SetActive(winGameCutScene, true);
            yield return Wait.Seconds(waitBefore);
            if (characterAnimation != null)
            {
                if (gameWinCharacter.Length > 0) characterAnimation.Controller = gameWinCharacter;
                characterAnimation.Fire("win");
            }
            yield return Wait.Seconds(2f);
        }
        else
        {
            SetActive(currentSceneLevelInfo?.winLevelCutScene, true);
            yield return Wait.Seconds(2f);
        }
        UIManager.Instance?.openLevelCompletePopup();
    }

    void StopLookTurning()
    {
        StopRoutine(setJoyStickNormalIE);
        setJoyStickNormalIE = null;
        updateTargetPosition(0f, 0f);
    }
}
