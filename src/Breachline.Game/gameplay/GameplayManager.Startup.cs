using System.Numerics;
using Breachline.Engine.Animations;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Navigation;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;
using Breachline.Kit.Control;
using Halvecor;

namespace Breachline.Game;

// The level start-up: gathering the character's parts, building the records, the intro, and the
// first run; plus the touch subscriptions held while the manager is enabled.
public sealed partial class GameplayManager
{
    Animation? CharacterAnimation;

    int ReplayFrom;

    protected override void OnEnabled()
    {
        GestureSource.FingerHeld -= OnFingerHeld;
        GestureSource.FingerLifted -= OnFingerLifted;
        GestureSource.FingerHeld += OnFingerHeld;
        GestureSource.FingerLifted += OnFingerLifted;
    }

    protected override void OnDisabled()
    {
        GestureSource.FingerHeld -= OnFingerHeld;
        GestureSource.FingerLifted -= OnFingerLifted;
    }

    protected override void OnStarted() => StartRoutine(StartUp());

    IEnumerator<Wait> StartUp()
    {
        TakeReplayLocation();
        FillMissingLists();
        ShowLevelScreen();
        if (character is null)
        {
            Log.Error("character is null in function start()");
            yield break;
        }
        GatherCharacterParts(character);

        yield return Wait.Frame;

        PrepareLevel(character);
        CheckReplayLocation();
        foreach (var wait in PlayIntro()) yield return wait;
        if (!PickStartLocation()) yield break;
        PlaceCharacterAtStart(character);
        enableEnemies(clearedLocationsIndex);
        startGame();
    }

    // The replay location this start-up consumed; the class-wide value is reset as soon as it is read.
    void TakeReplayLocation()
    {
        ReplayFrom = StaticData.replayLocation;
        StaticData.replayLocation = 0;
    }

    // A scene file may write null where a list, record or text belongs; the level then has none.
    void FillMissingLists()
    {
        settings ??= new Settings();
        levelsInfo ??= [];
        locations ??= new List<Locations>();
        gameWinCharacter ??= "";
        activeGuns ??= "";
    }

    void ShowLevelScreen()
    {
        ChangeSceneLoading.Instance?.hideLoadingScreen();
        UIManager.Instance?.setUIStatus(true);
        UIManager.Instance?.hideLoadingScreen();
        unlockedLevels = PersistedState.UnlockedLevels(Scene.Store);
        if (SoundManager.Instance is { bgMusicPlaying: false } sound) sound.playMusic(SoundManager.MusicName.BACKGROUND);
    }

    void GatherCharacterParts(Health health)
    {
        ListenToCharacter(health);
        var characterObj = health.Owner;
        // The player hears the fight from where the character stands, and its own guns and steps as its own.
        if (Scene.Audio.Listener is { } ear) ear.Focus = health.Transform;
        thirdPersonInput = characterObj.Find<PlayerInput>();
        thirdPersonController = characterObj.Find<PlayerHands>();
        characterMotor = characterObj.Find<Motor>();
        CharacterAnimation = characterObj.Find<Animation>();
        GiveStartingGrenades();
        SetGameplayUIActive(false);
    }

    // The blood, the bullets' parent, the hit boxes, the camera's forward marker, the guns and the location records.
    void PrepareLevel(Health health)
    {
        var characterObj = health.Owner;
        if (LevelSetUp.TrySpawnBlood(Scene, characterObj, out var blood)) bloodParticle = blood;
        generatedBullets = Utils.createGameobject("GeneratedBullets").Transform;
        characterNavAgent = characterObj.Find<PathAgent>();
        if (characterNavAgent != null) characterDefaultNavSpeed = characterNavAgent.Speed;
        characterShootingPoints = new List<HitBox>();
        getAllCharacterHitingPoints(characterShootingPoints, health.Transform);
        if (mainCamera.IsAlive()) cameraForwadObj = LevelSetUp.CreateCameraForwardMarker(mainCamera.Transform);
        updateGunsStatus();
        adjustEnemiesDetail();
    }

    void CheckReplayLocation()
    {
        if (ReplayFrom == 0 || (ReplayFrom > 0 && ReplayFrom < enemiesDetail.Count)) return;
        Log.Error($"replayLocation {ReplayFrom} is out of range in function start()");
        ReplayFrom = 0;
    }

    // A replay from a later location starts without the intro.
    IEnumerable<Wait> PlayIntro()
    {
        if (ReplayFrom != 0 || !hasIntroCutSceen) yield break;
        Show(introCutSceen, true);
        yield return WaitForIntro(introCutSceenDuration);
        Show(introCutSceen, false);
    }

    // The level's entry and its start and end records; false (logged) when the level cannot start.
    bool PickStartLocation()
    {
        currentSceneLevelInfo = LevelSetUp.FindLevelEntry(levelsInfo, StaticData.currentLevel);
        if (currentSceneLevelInfo is null)
        {
            Log.Error("currentSceneLevelInfo is null in function start()");
            return false;
        }
        if (currentSceneLevelInfo.startLocation is null) return false;
        currentSceneLevelInfo.startLocationIndex = findIndexOfLocation(currentSceneLevelInfo.startLocation);
        // Without an end location no record completes the level, whatever the scene file held.
        currentSceneLevelInfo.endLocationIndex = currentSceneLevelInfo.endLocation is null
            ? -1
            : findIndexOfLocation(currentSceneLevelInfo.endLocation);
        if (currentSceneLevelInfo.startLocationIndex == -1)
        {
            Log.Error("startLocationIndex is -1 in function start()");
            return false;
        }
        clearedLocationsIndex = currentSceneLevelInfo.startLocationIndex;
        LocationPicked = true;
        return true;
    }

    // The character stands at the start location's own spot, and the locations it hides are put to sleep.
    void PlaceCharacterAtStart(Health health)
    {
        var start = enemiesDetail[clearedLocationsIndex];
        if (start.playerStartingLocation.IsAlive())
        {
            var characterObj = health.Owner;
            characterObj.IsActive = false;
            var p = start.playerStartingLocation!.Position;
            health.Transform.Position = new Vector3(p.X, health.Transform.Position.Y, p.Z);
            characterObj.IsActive = true;
        }
        foreach (var volume in start.hideEnemiesBefore)
            foreach (var record in enemiesDetail)
                if (volume != null && record.location == volume) SetEnemiesActive(record, false);
    }

    /// <summary>The last step of start-up: the first run, the timer and the HUD's readouts.</summary>
    public void startGame()
    {
        if (!TryGetRecord(clearedLocationsIndex, out var record)) return;
        // Without an approach view the run still goes; without a standing point the location is skipped.
        if (record.cutSceneCamera is null && record.checkpoint != null)
            Log.Error($"cutsceen of {record.location?.Owner.Path} is not set: the first run has no approach view");

        StopRoutine(setJoyStickNormalIE);
        setJoyStickNormalIE = StartRoutine(setJoyStickNormal());

        if (ReplayFrom != 0)
        {
            if (characterMotor != null) characterMotor.Enabled = true;
            clearedLocationsIndex = ReplayFrom;
            for (var i = 0; i < clearedLocationsIndex; i++)
            {
                var skipped = enemiesDetail[i];
                skipped.isLocationCleared = true;
                foreach (var enemyObj in skipped.enemies) Scene.Destroy(enemyObj);
                skipped.enemies.Clear();
            }
            var target = enemiesDetail[clearedLocationsIndex];
            ReplayFrom = 0;
            if (target.checkpoint is null) SkipLocation(target);
            else
            {
                character!.Transform.Position = target.standingPoints[target.currentStandingPointsIndex].current.Position;
                if (characterNavAgent != null) characterNavAgent.Destination = target.checkpoint.Transform.Position;
            }
        }
        else if (record.checkpoint is null) SkipLocation(record);
        else
        {
            // As for every run: a start location with nobody left in it is passed on from at the arrival.
            checkNextLocationClearStatus(clearedLocationsIndex);
            EnableCameraRig(true);
            Show(record.cutSceneCamera, true);
            if (character != null && character.CurrentHealth > 0f && characterNavAgent != null)
            {
                characterNavAgent.Destination = record.checkpoint.Transform.Position;
                if (characterMotor != null) characterMotor.Enabled = false;
                CharacterAnimation?.Set("IsGrounded", true);
                CharacterAnimation?.Set("Speed", 1f);
                StopRoutine(runWithWeaponIE);
                runWithWeaponIE = StartRoutine(_runWithWeapon());
                SkipFirstRun(record);
            }
        }
        UpdateAmmoLabel();
        Halvecor.Timer.Instance?.startTimer();
        updateCharacterHelth();
    }

    void EnableCameraRig(bool status)
    {
        if (mainCamera.IsAlive() && mainCamera.Find<CameraRig>() is { } rig) rig.Enabled = status;
    }
}
