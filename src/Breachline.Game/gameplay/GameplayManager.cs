using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Effects;
using Breachline.Engine.Loading;
using Breachline.Engine.Navigation;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Breachline.Kit.Control;
using Halvecor;

namespace Breachline.Game;

/// <summary>The listener type of the character-killed event.</summary>
public delegate void CharacterKilledEvent();

/// <summary>
/// The scene-wide manager of one attempt at a level: it builds the location records, starts the
/// level, moves the character from location to location, turns the camera and hands the player's
/// commands to the character. Its operations live in partial files, one concern each.
/// </summary>
public sealed partial class GameplayManager : Singleton<GameplayManager>
{
    public Health? character;
    public SceneObject? mainCamera;
    public bool hasIntroCutSceen;
    public float introCutSceenDuration = 5f;
    public SceneObject? introCutSceen;
    public float waitBeforeWinAnim = 1f;
    public SceneObject? winGameCutScene;
    public string gameWinCharacter = "";
    public float directionAlpha;
    public float directionAlphaDecreaseRate = 0.1f;
    public Transform? generatedBullets;
    public List<HitBox>? characterShootingPoints;
    public Template? enemy_grenade;
    public Template? enemy_grenadeExplosion;
    public Template? enemy_grenadeExplosionPreview;
    public Settings settings = new();
    public SceneLevel[] levelsInfo = [];
    public List<Locations> locations = new();
    public int clearedLocationsIndex;
    public ParticleEmitter? bloodParticle;
    public SceneObject? enemy;

    /// <summary>Raised once when the player's character dies; every awake enemy listens.</summary>
    public static event CharacterKilledEvent? OnCharacterKilledEvent;

    public bool testUse;
    public int testLevel = 1;
    public PathAgent? characterNavAgent;
    public SceneObject[] allEnemiesInLevel = [];
    public List<EnemiesLocationDetail> enemiesDetail = new();
    public Transform? cameraForwadObj;
    public int currentGunNo = 1;
    public int _totalKilledEnemies;
    public int _totalHeadshots;
    public float characterDefaultNavSpeed = 1f;
    public float characterDefaultNavTime = 1f;
    public float pathCalculatorMultiplier = 2f;
    public bool isCroutching;
    public bool isBombInHand;
    public bool canSetJoysticNormal;
    public bool isGameoverPopupShown;
    public string guiLogs = "";
    public string activeGuns = "1";
    public Vector2 joyStickAxis;
    public Vector3 cameraForwardDirectionVector;
    public Routine? runWithWeaponIE;
    public Routine? updateAmmoStatIE;
    public Routine? setJoyStickNormalIE;
    public PlayerInput? thirdPersonInput;
    public PlayerHands? thirdPersonController;
    public Motor? characterMotor;
    public SceneLevel? currentSceneLevelInfo;
    public PersistentProperty<int>? unlockedLevels;

    /// <summary>True when the character's health is 0 or less.</summary>
    public bool isGameOver => character != null && character.CurrentHealth <= 0f;

    public int totalKilledEnemies => _totalKilledEnemies;

    public int totalHeadshots => _totalHeadshots;

    /// <summary>Drops every listener of the class-wide event (a fresh process, or a test, starts from none).</summary>
    public static void ClearCharacterKilledListeners() => OnCharacterKilledEvent = null;

    /// <summary>The number of listeners the character-killed event has.</summary>
    public static int CharacterKilledListenerCount => OnCharacterKilledEvent?.GetInvocationList().Length ?? 0;

    static void RaiseCharacterKilled()
    {
        var listeners = OnCharacterKilledEvent;
        if (listeners is null) return;
        // The invocation list is a snapshot: listeners remove themselves while it is raised.
        foreach (var listener in listeners.GetInvocationList())
        {
            try { ((CharacterKilledEvent)listener)(); }
            catch (Exception ex) { Log.Error($"character-killed listener threw {ex.GetType().Name}: {ex.Message}"); }
        }
    }
}
