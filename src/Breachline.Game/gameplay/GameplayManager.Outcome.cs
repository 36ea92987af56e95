using System.Globalization;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Game;

// The ends of an attempt: enemy deaths, the player's death, game over, the win with its unlock,
// and leaving the attempt for a replay or the next level.
public sealed partial class GameplayManager
{
    // Set when the win sequence has got past its first frame: from then on the attempt is won and
    // a death no longer ends it in a game over.
    bool WinStarted;

    PlayerHealthWatch? CharacterWatch;

    // The health bar and the game over answer the character's own health, from the manager's
    // creation on (a manager switched off still ends the attempt) or from the start-up when the
    // character was named later.
    void ListenToCharacter(Health health) => (CharacterWatch ??= new PlayerHealthWatch(updateCharacterHelth, characterDied)).Watch(health);

    protected override void OnInstanceCreated()
    {
        if (character != null) ListenToCharacter(character);
    }

    protected override void OnDestroyed() => CharacterWatch?.Stop();

    /// <summary>True once the win sequence is under way; the attempt can then no longer fail.</summary>
    public bool IsWinStarted => WinStarted;

    /// <summary>An enemy has died: it leaves its record, which is cleared once empty, and the location check runs.</summary>
    public void oneEnemyDied(SceneObject deadEnemy)
    {
        _totalKilledEnemies++;
        // A line a replay or a bug report can be read by: which soldier, and when (frame and real seconds).
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"enemy down: {deadEnemy.Path}, kill {_totalKilledEnemies} of the attempt, frame {Clock.Frame}, {Clock.RealNow:0.000} s"));
        var index = deadEnemy.Find<EnemyFire>()?.locationIndex ?? -1;
        if (TryGetRecord(index, out var record))
        {
            record.enemies.Remove(deadEnemy);
            if (record.enemies.Count == 0) record.isLocationCleared = true;
        }
        else
            Log.Error($"{deadEnemy.Path}: locationIndex {index} names no location record (there are {enemiesDetail.Count}) in function oneEnemyDied(); no location is cleared by this death");
        StartRoutine(changeLocationCheck());
    }

    /// <summary>
    /// The player's character has died: every awake enemy hears of it, and the game-over
    /// sequence starts whether or not one was awake to answer (it starts once).
    /// </summary>
    public void characterDied()
    {
        RaiseCharacterKilled();
        gameover();
    }

    /// <summary>Starts the game-over sequence, once per attempt, unless the attempt is already won.</summary>
    public void gameover()
    {
        if (isGameoverPopupShown || WinStarted) return;
        isGameoverPopupShown = true;
        StartRoutine(_gameover());
    }

    public IEnumerator<Wait> _gameover()
    {
        Halvecor.Timer.Instance?.stopTimer();
        yield return Wait.Seconds(2f);
        UIManager.Instance?.openGameoverPopup("Level Fail!");
        // The jingles are the sound manager's, but nothing else would ever play them: an ending
        // would pass in silence (the effects switch still decides).
        SoundManager.Instance?.playEffect(SoundManager.MusicName.LEVEL_FAIL);
        StopLookTurning();
    }

    /// <summary>
    /// The win sequence after the last location of the attempt is cleared. It waits one frame
    /// first: a death in the same frame as the last kill ends the attempt as a game over, and a
    /// dead player, or a game over already under way, wins nothing.
    /// </summary>
    public IEnumerator<Wait> startWinAnimation(float waitBefore, bool playWinAnimation)
    {
        yield return Wait.Frame;
        if (WinStarted || isGameoverPopupShown || isGameOver) yield break;
        WinStarted = true;
        Halvecor.Timer.Instance?.stopTimer();
        StopLookTurning();
        GiveWeaponInput(0);
        yield return Wait.Seconds(1f);
        if (characterMotor != null) characterMotor.Enabled = false;
        EnableCameraRig(true);
        if (playWinAnimation)
        {
            Show(winGameCutScene, true);
            yield return Wait.Seconds(waitBefore);
            if (CharacterAnimation != null)
            {
                if (gameWinCharacter.Length > 0) CharacterAnimation.Controller = gameWinCharacter;
                CharacterAnimation.Fire("win");
            }
            yield return Wait.Seconds(2f);
        }
        else
        {
            Show(currentSceneLevelInfo?.winLevelCutScene, true);
            yield return Wait.Seconds(2f);
        }
        UnlockAndOpenPopup();
    }

    /// <summary>
    /// Takes the won attempt into the level's best, raises the unlocked-level count to at least
    /// the level after this one, when there is one, and opens the popup: level complete, or
    /// "Congratulations!" after the last level. The count never goes down and is written only
    /// when it grows.
    /// </summary>
    void UnlockAndOpenPopup()
    {
        var c = StaticData.currentLevel;
        BestAttempts.Record(c, totalKilledEnemies, totalHeadshots, Halvecor.Timer.Instance?.time ?? 0f, Scene.Store);
        unlockedLevels ??= PersistedState.UnlockedLevels(Scene.Store);
        var v = unlockedLevels.Value;
        var ui = UIManager.Instance;
        SoundManager.Instance?.playEffect(SoundManager.MusicName.LEVEL_WIN);
        if (Leaving.Exists(c + 1))
        {
            if (c + 1 > v) unlockedLevels.Value = c + 1;
            ui?.openLevelCompletePopup();
        }
        else if (c < v) ui?.openLevelCompletePopup();
        else ui?.openGameoverPopup("Congratulations!");
    }

    /// <summary>
    /// Plays the level after this one; after the last level, this level again. The level
    /// becomes the current one as its scene takes over, so a change that is refused (a level
    /// whose scene is missing) leaves the attempt where it is.
    /// </summary>
    public void nextLevel()
    {
        var c = StaticData.currentLevel;
        var next = Leaving.Exists(c + 1) ? c + 1 : c;
        if (next == c) Log.Info($"level {c} is the last level; nextLevel() plays it again");
        if (Leaving.List().Level(next) is not { } entry)
        {
            Log.Error($"level {next} is not in the level list in function nextLevel(); this scene is played again");
            Leaving.To(Scene, Scene.Name);
            return;
        }
        Leaving.To(Scene, entry.sceneName, next);
    }

    /// <summary>Plays this level again from its start.</summary>
    public void replayLevel() => Leaving.To(Scene, Scene.Name);

    /// <summary>Plays this level again from the location being fought (from the start when that is the first).</summary>
    public void replayLocation()
    {
        var before = StaticData.replayLocation;
        StaticData.replayLocation = clearedLocationsIndex;
        Leaving.To(Scene, Scene.Name);
        // A refused change must not send a later start of the level to this location.
        if (!IsLeaving) StaticData.replayLocation = before;
    }

    void StopLookTurning()
    {
        StopRoutine(setJoyStickNormalIE);
        setJoyStickNormalIE = null;
        updateTargetPosition(0f, 0f);
    }
}
