using System.Numerics;
using Breachline.Engine.Animations;
using Breachline.Engine.Hosting;
using Breachline.Engine.Navigation;
using Breachline.Engine.Physics;
using Breachline.Engine.Rendering;
using Breachline.Engine.Scenes;
using Breachline.Engine.UI;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;
using Breachline.Kit.Control;
using Breachline.Kit.Weapons;
using Breachline.TestSupport;
using Halvecor;

namespace Breachline.Game.Tests;

/// <summary>Declares the character parameters the level play writes, so tests can read them back.</summary>
public sealed class RunnerPoseController : PoseController
{
    public const string ControllerName = "LevelRunnerTest";

    public RunnerPoseController()
    {
        foreach (var flag in new[] { "IsGrounded", "IsUsingWeapon", "IsSprinting", "IsArmed", "appear" }) DeclareBool(flag);
        foreach (var number in new[] { "Speed", "MovementInput", "Rotation", "VerticalVelocity", "LookHeight", "Tool", "JumpLeg", "MovementZ" })
            DeclareFloat(number);
        DeclareTrigger("win");
        AddState("Idle");
    }
}

/// <summary>One location of a fixture level: its volume, standing points with their checkpoint triggers, camera and enemies.</summary>
public sealed class FixtureLocation
{
    public required EnemiesInLocation Volume;
    public required SceneObject Camera;
    public required List<SceneObject> Points;
    public required List<SceneObject> Enemies;

    public SceneObject Trigger(int point) => Points[point].Transform.GetChild(0).Owner;
}

/// <summary>
/// A small level built in code: a flat walkable floor, a camera with orbit camera and rig, the
/// player's character, a HUD manager with its buttons' objects, and locations laid along +Z, each
/// with standing points in a row and enemies in front of them.
/// </summary>
public sealed class LevelFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Scene Scene;
    public readonly List<FixtureLocation> Locations = new();
    public SceneObject ManagerObject = null!;
    public GameplayManager Manager = null!;
    public UIManager Ui = null!;
    public SceneObject Character = null!;
    public Health CharacterHealth = null!;
    public Animation CharacterAnimation = null!;
    public SceneObject MainCamera = null!;
    public SceneObject? Intro;
    public Halvecor.Timer Stopwatch = null!;
    public SceneObject LoadingCover = null!;
    /// <summary>A button of the in-play controls, centred at (1152, 360) in a 1280×720 window.</summary>
    public UiButton FireButton = null!;
    /// <summary>The guns in weapon slots 1 and 2 (clips of 30 and 8), when built with guns.</summary>
    public readonly List<Gun> Guns = new();

    public void Dispose() => Host.Dispose();

    /// <param name="store">The device's store the level reads and writes ("unl"); a fresh one in memory when none is given.</param>
    public LevelFixture(Breachline.Engine.Storage.KeyValueStore? store = null)
    {
        // Freed at the test's end like every host a helper hands out.
        Host = TestHosts.Track(new HeadlessHost(seed: 7, store));
        Scene = Host.Scene;
        Scene.MakeCurrent();
        Scene.Navigation.Use(NavMesh.Build(new[] { new NavRectangle(new Vector3(0f, 0f, 30f), new Vector2(60f, 100f)) }));
    }

    /// <summary>
    /// A straight chain of <paramref name="locations"/> locations 15 units apart along +Z, each
    /// leading on to the next, with <paramref name="points"/> standing points and
    /// <paramref name="enemies"/> enemies each; <paramref name="before"/> adjusts the locations
    /// before the level is built. With <paramref name="endsAtLast"/> false the level names no end
    /// location, so clearing the last one is a dead end rather than the win.
    /// </summary>
    public static LevelFixture Chain(int locations, int points = 1, int enemies = 1, float introSeconds = 0f, bool guns = false,
        bool endsAtLast = true, Action<LevelFixture>? before = null)
    {
        var level = new LevelFixture();
        for (var i = 0; i < locations; i++) level.AddLocation(0f, i * 15f, points: points, enemies: enemies);
        before?.Invoke(level);
        level.Build(introSeconds: introSeconds, guns: guns);
        for (var i = 0; i + 1 < locations; i++) level.Link(i, i + 1);
        if (!endsAtLast) level.Manager.levelsInfo[0].endLocation = null;
        return level;
    }

    /// <summary>Adds a location centred at (<paramref name="x"/>, 0, <paramref name="z"/>) with standing points 3 units before it.</summary>
    public FixtureLocation AddLocation(float x, float z, int points = 1, int enemies = 1, float wait = 0f)
    {
        var n = Locations.Count;
        var root = Scene.CreateObject($"Location{n}");
        root.Transform.Position = new Vector3(x, 0f, z);
        var volume = root.AddComponent<EnemiesInLocation>();
        volume.radious = 4f;
        volume.waitBeforeAttack = wait;

        var camera = Scene.CreateObject($"Approach{n}", root.Transform);
        camera.Transform.LocalPosition = new Vector3(0f, 3f, -8f);
        camera.AddComponent<CameraView>().Priority = 10;
        camera.IsActive = false;
        volume.cutsceen = camera;

        var pointObjects = new List<SceneObject>();
        for (var i = 0; i < points; i++)
        {
            var point = Scene.CreateObject($"Point{n}.{i}", root.Transform);
            point.Transform.LocalPosition = new Vector3((i - (points - 1) / 2f) * 3f, 0f, -3f);
            var trigger = Scene.CreateObject($"Checkpoint{n}.{i}", point.Transform);
            trigger.Tag = "Checkpoint";
            var capsule = trigger.AddComponent<CapsuleVolume>();
            capsule.Trigger = true;
            capsule.Radius = 0.4f;
            capsule.Center = new Vector3(0f, 1f, 0f);
            pointObjects.Add(point);
        }
        volume.standingPoints = pointObjects.Select(p => p.Transform).ToArray();

        var enemyObjects = new List<SceneObject>();
        for (var i = 0; i < enemies; i++) enemyObjects.Add(AddEnemy($"Enemy{n}.{i}", new Vector3(x + i * 1.5f - (enemies - 1) * 0.75f, 0f, z + 1f)));

        var location = new FixtureLocation { Volume = volume, Camera = camera, Points = pointObjects, Enemies = enemyObjects };
        Locations.Add(location);
        return location;
    }

    public SceneObject AddEnemy(string name, Vector3 position, bool withEnemyFire = true)
    {
        var enemy = Scene.CreateObject(name);
        enemy.Tag = "Enemy";
        enemy.Transform.Position = position;
        var box = enemy.AddComponent<BoxVolume>();
        box.Center = new Vector3(0f, 1f, 0f);
        enemy.AddComponent<Health>();
        if (withEnemyFire) enemy.AddComponent<EnemyFire>();
        return enemy;
    }

    /// <summary>Adds the camera, the character, the HUD and the manager; call after the locations.</summary>
    public LevelFixture Build(Action<GameplayManager>? configure = null, float introSeconds = 0f, bool guns = false)
    {
        PoseControllers.Register(RunnerPoseController.ControllerName, static () => new RunnerPoseController());

        MainCamera = Scene.CreateObject("Main Camera");
        MainCamera.Transform.Position = new Vector3(0f, 2f, -10f);
        MainCamera.AddComponent<ViewCamera>();
        MainCamera.AddComponent<OrbitCamera>();
        MainCamera.AddComponent<CameraRig>().Enabled = false;

        Character = Scene.CreateObject("Player");
        Character.Tag = "Player";
        Character.Transform.Position = new Vector3(0f, 0f, -12f);
        CharacterHealth = Character.AddComponent<Health>();
        var motor = new Motor();
        if (guns)
        {
            foreach (var (name, clip) in new[] { ("Rifle", 30), ("Pistol", 8) })
            {
                var weapon = Scene.CreateObject(name, Character.Transform);
                weapon.Transform.LocalPosition = new Vector3(0.2f, 1.4f, 0.3f);
                var gun = (Gun)weapon.AddComponent(new Gun { ClipSize = clip, Automatic = true, FireRate = 10f, ShotClip = "", ReloadClip = "" });
                Guns.Add(gun);
                motor.WeaponSlots.Add(new WeaponSlot { Weapon = weapon, InHand = weapon });
            }
        }
        // With its slots filled in first, as the loader does, so its creation step puts the guns away.
        Character.AddComponent(motor);
        var agent = Character.AddComponent<PathAgent>();
        agent.Speed = 8f;
        CharacterAnimation = Character.AddComponent<Animation>();
        CharacterAnimation.Controller = RunnerPoseController.ControllerName;
        var capsule = Character.AddComponent<CapsuleVolume>();
        capsule.Center = new Vector3(0f, 1f, 0f);
        Character.AddComponent<PhysicsBody>().Kind = BodyKind.Kinematic;
        Character.AddComponent<PlayerController>();
        var input = Character.AddComponent<PlayerInput>();
        input.TouchMode = true;
        input.Camera = MainCamera.Find<OrbitCamera>();
        Character.AddComponent<PlayerHands>();
        MainCamera.Find<OrbitCamera>()!.Target = Character.Transform;
        Scene.CreateObject("Gestures").AddComponent<GestureSource>();

        // As in a level scene: the HUD's top-level groups, with the buttons that come and go inside them.
        var hud = Scene.CreateObject("Hud");
        hud.AddComponent<UiRoot>();
        var gameplayUI = Scene.CreateObject("GameplayUI", hud.Transform);
        var directions = Scene.CreateObject("Directions", hud.Transform);
        var paths = Scene.CreateObject("Paths", hud.Transform);
        var direction = Scene.CreateObject("EnemyDirection", hud.Transform);
        SceneObject Hidden(string name, SceneObject group)
        {
            var obj = Scene.CreateObject(name, group.Transform);
            obj.IsActive = false;
            return obj;
        }
        // Along the bottom edge, out of the way of the drags the tests make across the middle.
        SceneObject Button(string name, SceneObject group, float x, Action<UIManager> click)
        {
            var obj = Hidden(name, group);
            var rect = obj.AddComponent<UiRect>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(x, 0.95f);
            rect.Size = new Vector2(100f, 50f);
            obj.AddComponent<UiImage>();
            obj.AddComponent<UiButton>().OnClick.AddListener(() => click(Ui));
            return obj;
        }
        var left = Button("LeftDirection", directions, 0.1f, ui => ui.leftDirectionButton());
        var right = Button("RightDirection", directions, 0.9f, ui => ui.rightDirectionButton());
        var leftPath = Button("LeftPath", paths, 0.3f, ui => ui.leftPathChoice());
        var rightPath = Button("RightPath", paths, 0.7f, ui => ui.rightPathChoice());
        var fire = Scene.CreateObject("Fire", gameplayUI.Transform);
        var fireRect = fire.AddComponent<UiRect>();
        fireRect.AnchorMin = fireRect.AnchorMax = new Vector2(0.9f, 0.5f);
        fireRect.Size = new Vector2(120f, 120f);
        fire.AddComponent<UiImage>();
        FireButton = fire.AddComponent<UiButton>();
        var ammo = Scene.CreateObject("Ammo", gameplayUI.Transform).AddComponent<UiText>();
        var scope = Scene.CreateObject("Scope", hud.Transform).AddComponent<Animation>();
        scope.Controller = RunnerPoseController.ControllerName;
        var popups = Scene.CreateObject("Popups", hud.Transform);
        var popup = Hidden("Popup", popups);
        UiText Label(string name) => Scene.CreateObject(name, popup.Transform).AddComponent<UiText>();
        var title = Label("Title");
        var time = Label("Time");
        var kills = Label("Kills");
        var complete = Hidden("Level Complete Buttons", popups);
        var gameover = Hidden("Gameover Buttons", popups);
        var pause = Hidden("Pause Buttons", popups);
        var loading = Scene.CreateObject("Loading", hud.Transform);
        // Filled in before it is added, as the loader does, so its creation step sees its fields.
        Ui = (UIManager)hud.AddComponent(new UIManager
        {
            gameplayUI = gameplayUI,
            leftDirectionBtn = left,
            rightDirectionBtn = right,
            leftPathBtn = leftPath,
            rightPathBtn = rightPath,
            enemyDirection = direction,
            ammoStat = ammo,
            zoomScopeAnimator = scope,
            popupMain = popup,
            popupTitleText = title,
            popupTimeText = time,
            popupKilledEnemiesText = kills,
            levelCompleteMain = complete,
            gameoverMain = gameover,
            pauseMain = pause,
            loadingMain = loading,
        });
        Stopwatch = Scene.CreateObject("Timer").AddComponent<Halvecor.Timer>();
        var sceneChanges = Scene.CreateObject("Scene Changes").AddComponent<ChangeSceneLoading>();
        // The loading screen is the first child of the object that changes scenes.
        LoadingCover = Scene.CreateObject("Loading Cover", sceneChanges.Owner.Transform);

        if (introSeconds > 0f)
        {
            Intro = Scene.CreateObject("Intro");
            Intro.IsActive = false;
        }

        ManagerObject = Scene.CreateObject("Gameplay");
        Manager = ManagerObject.AddComponent<GameplayManager>();
        Manager.character = CharacterHealth;
        Manager.mainCamera = MainCamera;
        Manager.hasIntroCutSceen = Intro != null;
        Manager.introCutSceen = Intro;
        Manager.introCutSceenDuration = introSeconds;
        foreach (var l in Locations) Manager.locations.Add(new Locations { locationCircle = l.Volume });
        if (Locations.Count > 0)
            Manager.levelsInfo = [new SceneLevel { levelNo = 1, startLocation = Locations[0].Volume, endLocation = Locations[^1].Volume }];
        configure?.Invoke(Manager);
        return this;
    }

    /// <summary>Makes location <paramref name="from"/> lead on to <paramref name="to"/>.</summary>
    public void Link(int from, int to) => Manager.locations[from].choices.rightLocation = Locations[to].Volume;

    public void Fork(int from, int left, int right)
    {
        Manager.locations[from].choices.leftLocation = Locations[left].Volume;
        Manager.locations[from].choices.rightLocation = Locations[right].Volume;
    }

    /// <summary>Kills every living enemy of location <paramref name="index"/> through its health.</summary>
    public void Kill(int index)
    {
        foreach (var enemy in Locations[index].Enemies)
            if (enemy.IsAlive() && enemy.Find<Health>() is { IsDead: false } health) health.DealDamage(1000f);
    }

    public bool RunUntil(Func<bool> condition, float seconds = 20f) => Host.RunUntil(condition, (int)(seconds * 60f));

    /// <summary>Runs until the arrival sequence has handed the controls back.</summary>
    public bool RunUntilControls(float seconds = 20f)
    {
        // The HUD's own creation step shows the controls until the start-up's first frame hides them.
        Host.Step();
        return RunUntil(() => Ui.gameplayUI!.IsActive, seconds);
    }

    /// <summary>Runs until the controls show with the character standing at location <paramref name="location"/>.</summary>
    public bool RunUntilControlsAt(int location, float seconds = 30f) =>
        RunUntil(() => Ui.gameplayUI!.IsActive && LocationOfCharacter() == location, seconds);

    public bool Awake(SceneObject enemy) => enemy.IsActive;

    public int LocationOfCharacter(float tolerance = 1f)
    {
        for (var i = 0; i < Locations.Count; i++)
            foreach (var p in Locations[i].Points)
                if (Vector3.Distance(Flat(p.Transform.Position), Flat(Character.Transform.Position)) < tolerance) return i;
        return -1;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
